/*
 * Checks how the game log turns messages from Log into gamelog.txt in the engine's data folder.
 * Each test calls GameLog.InitGameLog, which queues a header line and moves an existing log to
 * gamelog_prev.txt, then logs messages and calls LaterUpdate or Flush to write the queue. LinesOf
 * reads the file back for comparison. GameLog's queue is static, so the class runs in the
 * process-wide collection, while a new engine and folder per test keep the files apart.
 */
using System.Text;
using Moonhost.Engine;
using Moonhost.Host;

namespace Moonhost.Tests.Host;

[Collection(ProcessWideStateCollection.Name)]
public sealed class GameLogTests : IDisposable
{
    /// <summary>
    /// The UTF-8 byte order mark. A second one later in the file would decode to an extra character
    /// and fail the line comparisons.
    /// </summary>
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];
    /// <summary>
    /// xUnit builds a new test class instance for each test, so each starts with an empty temporary
    /// data folder and no log file.
    /// </summary>
    private readonly HostEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private string LogFile => Path.Combine(_engine.DataPath, "gamelog.txt");
    private string PrevFile => Path.Combine(_engine.DataPath, "gamelog_prev.txt");

    /// <summary>
    /// Checks the file's framing before returning its lines: the mark comes first and the last line
    /// is ended. That final break is cut off so Split yields no empty last entry: "a\nb\n" becomes
    /// "a" and "b". A "\r\n" ending would leave "\r" on a line and fail the callers' comparisons.
    /// </summary>
    private string[] LinesOf(string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        Assert.Equal(Bom, bytes[..3]);
        string text = Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3);
        Assert.EndsWith("\n", text);
        return text[..^1].Split('\n');
    }

    [Fact]
    public void FirstRunCreatesTheFileAtTheFirstFlushAndNoPreviousFile()
    {
        GameLog.InitGameLog();
        Assert.False(File.Exists(LogFile));

        Log.Warning("a warning");
        GameLog.LaterUpdate();

        Assert.Equal(["===================InitGameLog===============", "a warning"], LinesOf(LogFile));
        Assert.False(File.Exists(PrevFile));
    }

    [Fact]
    public void SecondRunKeepsTheFirstRunsFileExactly()
    {
        File.WriteAllBytes(LogFile, [.. Bom, .. "old run\n"u8]);
        byte[] firstRun = File.ReadAllBytes(LogFile);

        GameLog.InitGameLog();
        Log.Info("new run");
        GameLog.LaterUpdate();

        Assert.Equal(firstRun, File.ReadAllBytes(PrevFile));
        Assert.Equal(["===================InitGameLog===============", "new run"], LinesOf(LogFile));
    }

    [Fact]
    public void LinesAreTheTextsOnlyInOrderWithEmbeddedBreaksKept()
    {
        GameLog.InitGameLog();
        Log.Error("an error");
        // The exception is written as its type name without the namespace, a colon and its
        // message.
        Log.Exception(new InvalidOperationException("boom"));
        // The break goes into the file unescaped, so this one message comes back from LinesOf as
        // two entries.
        Log.Info("two\nlines");
        GameLog.LaterUpdate();

        Assert.Equal(
            ["===================InitGameLog===============", "an error", "InvalidOperationException: boom", "two", "lines"],
            LinesOf(LogFile));
    }

    [Fact]
    public void MessagesFromOtherThreadsAreNotCaptured()
    {
        GameLog.InitGameLog();
        var worker = new Thread(() => Log.Info("from a worker"));
        worker.Start();
        // Waiting for the worker ensures its message was logged before the flush, so its absence
        // cannot be a matter of timing.
        worker.Join();
        GameLog.LaterUpdate();

        Assert.DoesNotContain("from a worker", LinesOf(LogFile));
    }

    [Fact]
    public void AFrameWithoutMessagesDoesNotOpenTheFile()
    {
        GameLog.InitGameLog();
        GameLog.LaterUpdate();
        // The header has already been written, so the queue is empty. Opening the file for writing
        // would create it again, which makes its absence the proof that the next frame left it
        // alone.
        File.Delete(LogFile);

        GameLog.LaterUpdate();

        Assert.False(File.Exists(LogFile));
    }

    [Fact]
    public void AFailedWriteKeepsTheLinesInOrderForTheNextFrame()
    {
        GameLog.InitGameLog();
        Log.Info("first");
        Directory.CreateDirectory(LogFile);   // the file cannot be opened while a folder has its name

        // LaterUpdate lets the write failure reach its caller, and the header and "first" must
        // stay queued when it does.
        var failure = Record.Exception(GameLog.LaterUpdate);
        Assert.True(failure is IOException or UnauthorizedAccessException, $"unexpected {failure}");
        Log.Info("second");
        Directory.Delete(LogFile);
        GameLog.LaterUpdate();

        Assert.Equal(["===================InitGameLog===============", "first", "second"], LinesOf(LogFile));
        Assert.Equal(0, GameLog.PendingLineCount);
    }

    [Fact]
    public void ASecondStartInOneRunNeitherRotatesAgainNorDoublesLines()
    {
        File.WriteAllBytes(LogFile, [.. Bom, .. "old run\n"u8]);
        GameLog.InitGameLog();
        Log.Info("one");
        GameLog.LaterUpdate();

        // A second start queues another header but leaves gamelog_prev.txt alone. A second log
        // subscription would show up here as "two" written twice.
        GameLog.InitGameLog();
        Log.Info("two");
        GameLog.LaterUpdate();

        Assert.Equal(["old run"], LinesOf(PrevFile));
        Assert.Equal(
            ["===================InitGameLog===============", "one", "===================InitGameLog===============", "two"],
            LinesOf(LogFile));
    }

    [Fact]
    public void An_error_line_is_on_disk_before_the_frame_ends()
    {
        GameLog.InitGameLog();
        Log.Info("what led to it");
        Log.Error("the error");

        // There is no LaterUpdate call here: logging the error must itself write the queue,
        // including the header and the info line before it.
        Assert.Equal(["===================InitGameLog===============", "what led to it", "the error"], LinesOf(LogFile));
    }

    [Fact]
    public void A_frame_that_logs_costs_only_its_file_handle_and_every_line_reaches_the_file()
    {
        GameLog.InitGameLog();
        const string line = "demo: play hit 3 of 10";
        int frames = 0;
        // One round is 20 frames, so the limit of 20 * 128 = 2560 bytes allows 128 bytes a frame.
        // The frames counter runs across all rounds, so the final comparison holds however often
        // the helper calls the delegate.
        long bytes = SteadyAllocation.BytesPerRound(() =>
        {
            for (int i = 0; i < 20; i++, frames++)
            {
                Log.Info(line);
                GameLog.LaterUpdate();
            }
        });

        // The file is opened and closed for every write; a writer made per write cost about 6 KB a frame.
        Assert.InRange(bytes, 0, 20 * 128);
        Assert.Equal(["===================InitGameLog===============", .. Enumerable.Repeat(line, frames)], LinesOf(LogFile));
    }

    [Fact]
    public void A_log_deleted_while_the_game_runs_is_started_again_by_the_next_write()
    {
        GameLog.InitGameLog();
        Log.Info("before");
        GameLog.LaterUpdate();
        // The header was queued once by InitGameLog and is already written, so the recreated file
        // holds just the new line.
        File.Delete(LogFile);

        Log.Info("after");
        GameLog.LaterUpdate();

        Assert.Equal(["after"], LinesOf(LogFile));
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_reported_once_and_keeps_a_bounded_buffer()
    {
        GameLog.InitGameLog();
        Directory.CreateDirectory(LogFile);   // the file cannot be opened while a folder has its name
        // With the header, this queues at least 11 lines more than the limit.
        for (int i = 0; i < GameLog.MaxPendingLines + 10; i++)
            Log.Info("line " + i);
        GameLog.Flush();
        GameLog.Flush();

        // Two flushes failed, yet one report is expected. Unlike LaterUpdate above, Flush does not
        // throw here.
        Assert.Single(_engine.Messages, m => m.Text.Contains("gamelog.txt' cannot be written"));
        Assert.Equal(GameLog.MaxPendingLines, GameLog.PendingLineCount);
        Directory.Delete(LogFile);
        GameLog.Flush();
        var lines = LinesOf(LogFile);
        // The notice about dropped lines comes before the lines that were kept.
        Assert.StartsWith("(", lines[0]);
        Assert.Contains("earlier lines were dropped while the log could not be written", lines[0]);
        // The numbering starts at 0, so the last message is MaxPendingLines + 9. It must survive,
        // which means room is made at the old end of the queue.
        Assert.Equal("line " + (GameLog.MaxPendingLines + 9), lines.Last(l => l.StartsWith("line ")));
        Assert.Equal(0, GameLog.PendingLineCount);
    }
}

using System.Text;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// Copies the text of every main-thread log message into "gamelog.txt" in the writable data folder,
/// keeping the run before as "gamelog_prev.txt". Lines are buffered and appended once per late frame,
/// and also at once for error lines, when start-up begins and ends, and on the ways out of the
/// process (the quit path, a script's os.exit, a quit signal, an unhandled exception), so the lines
/// that explain a death are on disk. The engine delivers the callback only for main-thread messages;
/// the lock is there for the runtime's exit and crash handlers, which flush from their own threads.
/// Each write opens the file, appends and closes it again, so the file on disk is whole between frames
/// and a file deleted meanwhile is simply started again. A frame that logs costs only the file handle:
/// lines are encoded into one kept buffer and the list nodes of written lines are used again.
/// </summary>
public static class GameLog
{
    public const string LogFileName = "gamelog.txt";
    public const string PrevLogFileName = "gamelog_prev.txt";
    internal const string InitLine = "===================InitGameLog===============";

    /// <summary>Lines kept while the file cannot be written; beyond this the oldest go, counted.</summary>
    internal const int MaxPendingLines = 20000;

    /// <summary>Written lines' nodes kept for later lines; a burst beyond this many leaves the rest to the collector.</summary>
    private const int MaxSpareNodes = 256;

    private static string _sLogPath = "";
    private static readonly LinkedList<string> _sLogCacheText = new();
    private static readonly LinkedList<string> s_spareNodes = new();
    private static byte[] s_bytes = new byte[4096];
    private static readonly object s_sync = new();
    private static int _sDroppedLines;
    private static bool _sFlushing;
    private static bool _sWriteFailureReported;
    private static bool _sExitHooked;

    public static string LogPath => _sLogPath;

    /// <summary>Number of lines received and not yet written.</summary>
    public static int PendingLineCount
    {
        get
        {
            lock (s_sync)
                return _sLogCacheText.Count;
        }
    }

    /// <summary>
    /// Rotates the two files and starts capturing; the first captured line marks the start. A second
    /// call for the same data folder in one process (a second entry component) only logs the start
    /// line again: rotating again would overwrite the previous run's file with this run's, and a
    /// second subscription would write every later line twice.
    /// </summary>
    public static void InitGameLog()
    {
        string folder = Application.DataPath;
        string logPath = Path.Combine(folder, LogFileName);
        if (logPath != _sLogPath)
        {
            FlushBeforeSwitching();
            _sLogPath = logPath;
            string prevPath = Path.Combine(folder, PrevLogFileName);
            if (File.Exists(_sLogPath))
            {
                File.Delete(prevPath);
                File.Copy(_sLogPath, prevPath);
                File.Delete(_sLogPath);
            }
        }
        Log.MessageLogged -= _ReceiveLog;
        Log.MessageLogged += _ReceiveLog;
        HookProcessExit();
        Log.Info(InitLine);
    }

    private static void HookProcessExit()
    {
        if (_sExitHooked)
            return;
        _sExitHooked = true;
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => Flush();
        AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
        {
            if (e.ExceptionObject is Exception exception)
                _ReceiveLog(exception.ToString(), "", LogKind.Exception);
            Flush();
        };
    }

    /// <summary>Lines of the log being left go to its own file; if that fails they move to the new one.</summary>
    private static void FlushBeforeSwitching()
    {
        if (_sLogPath.Length == 0)
            return;
        try
        {
            WriteLog();
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    internal static void _ReceiveLog(string message, string stackTrace, LogKind kind)
    {
        lock (s_sync)
        {
            if (_sLogCacheText.Count >= MaxPendingLines)
            {
                Recycle(_sLogCacheText.First!);
                _sDroppedLines++;
            }
            if (s_spareNodes.First is { } node)
            {
                s_spareNodes.RemoveFirst();
                node.Value = message;
                _sLogCacheText.AddLast(node);
            }
            else
            {
                _sLogCacheText.AddLast(message);
            }
        }
        if (kind is LogKind.Error or LogKind.Exception)
            Flush();
    }

    /// <summary>
    /// Writes the buffered lines now, reporting a file that cannot be written once (as a warning)
    /// instead of throwing: a read-only or full data folder must not stop the game. The lines stay
    /// buffered, up to <see cref="MaxPendingLines"/>, and the next flush tries again.
    /// </summary>
    public static void Flush()
    {
        lock (s_sync)
        {
            // A warning logged from here comes back through _ReceiveLog; it waits for the next flush.
            if (_sFlushing || _sLogPath.Length == 0)
                return;
            _sFlushing = true;
            try
            {
                WriteLog();
                _sWriteFailureReported = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_sWriteFailureReported)
                {
                    _sWriteFailureReported = true;
                    Log.Warning($"The game log '{_sLogPath}' cannot be written ({e.Message}); the game runs on and keeps trying.");
                }
            }
            finally
            {
                _sFlushing = false;
            }
        }
    }

    /// <summary>Called at the end of every late frame.</summary>
    public static void LaterUpdate() => WriteLog();

    /// <summary>
    /// Appends the lines buffered so far. Lines leave the buffer only after the file took them, so a
    /// failing write keeps them, in order, for the next frame; lines logged meanwhile wait for it too.
    /// </summary>
    public static void WriteLog()
    {
        lock (s_sync)
            WriteBuffered();
    }

    private static void WriteBuffered()
    {
        int count = _sLogCacheText.Count;
        if (count == 0)
            return;
        int length = EncodeBuffered(count);
        using (var file = File.OpenHandle(_sLogPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete))
        {
            long end = RandomAccess.GetLength(file);
            // A new file starts with the byte-order mark, as the log has always been written.
            if (end == 0)
            {
                RandomAccess.Write(file, Encoding.UTF8.Preamble, 0);
                end = Encoding.UTF8.Preamble.Length;
            }
            RandomAccess.Write(file, s_bytes.AsSpan(0, length), end);
        }
        _sDroppedLines = 0;
        for (int i = 0; i < count; i++)
            Recycle(_sLogCacheText.First!);
    }

    /// <summary>Encodes the first <paramref name="count"/> buffered lines, one per line, into <see cref="s_bytes"/>; returns the length.</summary>
    private static int EncodeBuffered(int count)
    {
        string? dropped = _sDroppedLines > 0
            ? $"({_sDroppedLines} earlier lines were dropped while the log could not be written)"
            : null;
        int most = dropped is null ? 0 : Encoding.UTF8.GetMaxByteCount(dropped.Length) + 1;
        var line = _sLogCacheText.First;
        for (int i = 0; i < count; i++, line = line.Next)
            most += Encoding.UTF8.GetMaxByteCount(line!.Value.Length) + 1;
        if (s_bytes.Length < most)
            s_bytes = new byte[Math.Max(most, s_bytes.Length * 2)];

        int length = 0;
        if (dropped is not null)
            length += AppendLine(dropped, length);
        line = _sLogCacheText.First;
        for (int i = 0; i < count; i++, line = line.Next)
            length += AppendLine(line!.Value, length);
        return length;
    }

    private static int AppendLine(string text, int at)
    {
        int written = Encoding.UTF8.GetBytes(text, s_bytes.AsSpan(at));
        s_bytes[at + written] = (byte)'\n';
        return written + 1;
    }

    /// <summary>Takes a line's node off the buffer and keeps it, without its text, for a later line.</summary>
    private static void Recycle(LinkedListNode<string> node)
    {
        _sLogCacheText.Remove(node);
        if (s_spareNodes.Count >= MaxSpareNodes)
            return;
        node.Value = "";
        s_spareNodes.AddLast(node);
    }
}

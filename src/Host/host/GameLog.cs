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
/// A frame that logs costs no allocation once the log runs: the file stays open between writes (each
/// write is flushed to the system at once, so a crash loses nothing written) and the list nodes of
/// written lines are used again for later ones.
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
    private static StreamWriter? s_file;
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
        lock (s_sync)
            CloseFile();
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
        try
        {
            // A file deleted while open would take the lines out of sight: the next write starts a new one.
            if (s_file != null && !File.Exists(_sLogPath))
                CloseFile();
            var writer = s_file ??= OpenFile();
            if (_sDroppedLines > 0)
                writer.Write($"({_sDroppedLines} earlier lines were dropped while the log could not be written)\n");
            var line = _sLogCacheText.First;
            for (int i = 0; i < count; i++, line = line.Next)
            {
                writer.Write(line!.Value);
                writer.Write('\n');
            }
            writer.Flush();
        }
        catch
        {
            CloseFile();
            throw;
        }
        _sDroppedLines = 0;
        for (int i = 0; i < count; i++)
            Recycle(_sLogCacheText.First!);
    }

    /// <summary>
    /// Opens the log for appending, creating it when missing (the writer then starts it with the byte-order
    /// mark). Others may read it, and delete it or its folder, while it is open.
    /// </summary>
    private static StreamWriter OpenFile() =>
        new(new FileStream(_sLogPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete), Encoding.UTF8);

    /// <summary>Takes a line's node off the buffer and keeps it, without its text, for a later line.</summary>
    private static void Recycle(LinkedListNode<string> node)
    {
        _sLogCacheText.Remove(node);
        if (s_spareNodes.Count >= MaxSpareNodes)
            return;
        node.Value = "";
        s_spareNodes.AddLast(node);
    }

    /// <summary>Closes the file after a failure (the next write opens it again) or before the log moves to another one.</summary>
    private static void CloseFile()
    {
        var file = s_file;
        s_file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Lines the failed write left in the writer's buffer are still in the line buffer and go again.
        }
    }
}

using System.Text;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// Copies the text of every main-thread log message into "gamelog.txt" in the writable data folder,
/// keeping the run before as "gamelog_prev.txt". Lines are buffered and appended once per late frame.
/// Main thread only: the engine delivers the callback only for main-thread messages, so no lock.
/// </summary>
public static class GameLog
{
    public const string LogFileName = "gamelog.txt";
    public const string PrevLogFileName = "gamelog_prev.txt";
    internal const string InitLine = "===================InitGameLog===============";

    private static string _sLogPath = "";
    private static readonly LinkedList<string> _sLogCacheText = new();

    public static string LogPath => _sLogPath;

    /// <summary>Number of lines received and not yet written.</summary>
    public static int PendingLineCount => _sLogCacheText.Count;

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
        Log.Info(InitLine);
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
        _sLogCacheText.AddLast(message);
    }

    /// <summary>Called at the end of every late frame.</summary>
    public static void LaterUpdate() => WriteLog();

    /// <summary>
    /// Appends the lines buffered so far. Lines leave the buffer only after the file took them, so a
    /// failing write keeps them, in order, for the next frame; lines logged meanwhile wait for it too.
    /// </summary>
    public static void WriteLog()
    {
        int count = _sLogCacheText.Count;
        if (count == 0)
            return;
        using (var writer = new StreamWriter(_sLogPath, append: true, Encoding.UTF8))
        {
            var line = _sLogCacheText.First;
            for (int i = 0; i < count; i++, line = line.Next)
            {
                writer.Write(line!.Value);
                writer.Write('\n');
            }
        }
        for (int i = 0; i < count; i++)
            _sLogCacheText.RemoveFirst();
    }
}

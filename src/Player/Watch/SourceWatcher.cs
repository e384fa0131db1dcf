using System.Diagnostics;
using Moonhost.Engine;

namespace Moonhost.Player;

/// <summary>
/// Watches a game source folder and, once the edits have settled, repacks it incrementally and asks
/// the game over from its first scene, which then loads the new bundles. The file system reports on its
/// own threads; the repack and the restart happen on the main thread, after a frame.
/// </summary>
public sealed class SourceWatcher : IPlayerFeature, IDisposable
{
    public static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(250);

    private readonly GameLocation _location;
    private readonly Action _restart;
    private readonly Action _packFailing;
    private readonly FileSystemWatcher _watcher;
    private readonly string _buildFolder;
    // Timestamp of the newest edit, 0 when none is waiting; written by watcher threads, read by the main thread.
    private long _lastChange;
    // The last repack failed: its error is on screen, so the next good one starts over even when it packs
    // the same content as before the failure.
    private bool _packFailed;

    /// <param name="packFailing">Told just before a failed repack's error is logged (the error panel puts
    /// that error in place of the one it shows).</param>
    public SourceWatcher(GameLocation location, Action restart, Action? packFailing = null)
    {
        _location = location;
        _restart = restart;
        _packFailing = packFailing ?? (() => { });
        _buildFolder = Path.GetFullPath(location.BuildFolder!) + Path.DirectorySeparatorChar;
        _watcher = new FileSystemWatcher(location.SourceFolder!)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        _watcher.Changed += OnChange;
        _watcher.Created += OnChange;
        _watcher.Deleted += OnChange;
        _watcher.Renamed += OnChange;
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>Repacks done so far (each followed by a restart when something changed).</summary>
    public int Repacks { get; private set; }

    private void OnChange(object sender, FileSystemEventArgs e)
    {
        if (IsIgnored(e.FullPath))
            return;
        Interlocked.Exchange(ref _lastChange, Math.Max(1, Stopwatch.GetTimestamp()));
    }

    /// <summary>The packer's own output and editors' scratch files are not edits of the game.</summary>
    private bool IsIgnored(string path)
    {
        if ((path + Path.DirectorySeparatorChar).StartsWith(_buildFolder, StringComparison.Ordinal))
            return true;
        string name = Path.GetFileName(path);
        return name.StartsWith('.') || name.EndsWith('~') || name.EndsWith(".swp", StringComparison.Ordinal) || name.EndsWith(".tmp", StringComparison.Ordinal);
    }

    public void AfterFrame(PlayerSession session)
    {
        long last = Interlocked.Read(ref _lastChange);
        if (last == 0 || Stopwatch.GetElapsedTime(last) < Settle)
            return;
        Interlocked.CompareExchange(ref _lastChange, 0, last);
        Repack();
    }

    private void Repack()
    {
        Repacks++;
        try
        {
            var result = _location.Pack(progress: null);
            bool failedBefore = _packFailed;
            _packFailed = false;
            if (result.Written.Count == 0 && !failedBefore)
            {
                Log.Info("moonhost: the game source changed, but the packed content is the same; no restart");
                return;
            }
            Log.Info(result.Written.Count == 0
                ? "moonhost: the game source packs again, as before the failed repack; starting the game over"
                : $"moonhost: repacked {result.Written.Count} file(s) after a source change; starting the game over");
            _restart();
        }
        catch (PlayerBootException e)
        {
            // A half-saved file must not end the session; the next save packs again.
            _packFailed = true;
            _packFailing();
            Log.Error("moonhost: " + e.Message);
        }
    }

    public void Dispose() => _watcher.Dispose();
}

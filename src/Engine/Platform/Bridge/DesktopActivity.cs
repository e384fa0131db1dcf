using System.Collections.Concurrent;

namespace Moonhost.Engine;

/// <summary>
/// The desktop activity: runnables posted through <see cref="runOnUiThread"/> run in order on its own
/// UI thread, concurrently with the engine's main thread, as on the device. Games' Java-side methods
/// are public methods of a subclass, called by name through <see cref="JavaObject"/>.
/// </summary>
public class DesktopActivity : IDisposable
{
    private readonly BlockingCollection<JavaRunnable> _posted = new();
    private readonly Thread _uiThread;

    public DesktopActivity()
    {
        _uiThread = new Thread(RunUiThread) { IsBackground = true, Name = "Activity UI thread" };
        _uiThread.Start();
    }

    /// <summary>True on the activity's UI thread.</summary>
    public bool IsOnUiThread => Thread.CurrentThread == _uiThread;

    public void runOnUiThread(JavaRunnable runnable) => _posted.Add(runnable);

    /// <summary>Runs what was posted so far, then ends the UI thread.</summary>
    public void Dispose()
    {
        _posted.CompleteAdding();
        _uiThread.Join();
        _posted.Dispose();
        GC.SuppressFinalize(this);
    }

    private void RunUiThread()
    {
        foreach (var runnable in _posted.GetConsumingEnumerable())
        {
            try
            {
                runnable.run();
            }
            catch (Exception e)
            {
                // A failing Java-side call surfaces on the UI thread only; the caller already returned.
                Log.Exception(e);
            }
        }
    }
}

/// <summary>The player class of the Java side; its static field holds the running activity.</summary>
public static class MoonhostPlayer
{
    private static DesktopActivity? sActivity;

    /// <summary>The running activity; created on first read unless the player installed its own.</summary>
    public static DesktopActivity currentActivity
    {
        get
        {
            if (sActivity is { } activity)
                return activity;
            var created = new DesktopActivity();
            var earlier = Interlocked.CompareExchange(ref sActivity, created, null);
            if (earlier is null)
                return created;
            created.Dispose();
            return earlier;
        }
        set => sActivity = value;
    }
}

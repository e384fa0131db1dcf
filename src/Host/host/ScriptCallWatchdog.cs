namespace Moonhost.Host;

/// <summary>
/// Breaks a forwarded script call that has run for more than <see cref="BreakAfterSeconds"/>: a
/// background thread wakes once a period and, while a watched call is in progress and older than
/// the limit, asks the native library to break the script running on the watched state. The signal
/// repeats every period until the call ends.
/// </summary>
public sealed class ScriptCallWatchdog
{
    public const double BreakAfterSeconds = 10.0;

    private readonly Func<double> _clock;
    private readonly Action<IntPtr> _breakSignal;
    private readonly TimeSpan _period;

    // The main thread writes the start time while the watchdog thread reads it; the lock keeps the
    // read and the break decision on one consistent value.
    private readonly object watch_lock = new();
    private double last_enter_lua_time;
    private IntPtr watch_l;
    private WatchRun? watch_thread;

    /// <param name="clock">Wall-clock time stamp in seconds (the watchdog thread reads it too).</param>
    /// <param name="breakSignal">Raises the break flag on a raw Lua state; must be safe from any thread.</param>
    /// <param name="period">Time between two checks.</param>
    public ScriptCallWatchdog(Func<double> clock, Action<IntPtr> breakSignal, TimeSpan period)
    {
        _clock = clock;
        _breakSignal = breakSignal;
        _period = period;
    }

    public bool IsRunning => watch_thread is not null;

    /// <summary>Start time of the watched call in progress, or 0 when none runs.</summary>
    public double LastEnterLuaTime
    {
        get { lock (watch_lock) return last_enter_lua_time; }
    }

    public void StartEnterLua()
    {
        double now = _clock();
        lock (watch_lock) last_enter_lua_time = now;
    }

    public void EndEnterLua()
    {
        lock (watch_lock) last_enter_lua_time = 0;
    }

    /// <summary>Stops a running watch, then watches <paramref name="luaState"/> from a new thread.</summary>
    public void Start(IntPtr luaState)
    {
        Stop();
        watch_l = luaState;
        var run = new WatchRun();
        run.Thread = new Thread(() => Watch(run)) { IsBackground = true, Name = "Script watchdog" };
        watch_thread = run;
        run.Thread.Start();
    }

    /// <summary>Ends the watch thread and waits for it, so no break signal follows this call.</summary>
    public void Stop()
    {
        var run = watch_thread;
        if (run is null)
            return;
        watch_thread = null;
        run.StopRequested = true;
        run.Wake.Set();
        run.Thread!.Join();
        run.Wake.Dispose();
    }

    /// <summary>One watchdog cycle; true when it signalled a break.</summary>
    internal bool CheckOnce()
    {
        lock (watch_lock)
        {
            if (last_enter_lua_time == 0 || _clock() - last_enter_lua_time <= BreakAfterSeconds)
                return false;
            // Signalled under the lock so that a call ending at this moment cannot be followed by a
            // break aimed at the next one.
            _breakSignal(watch_l);
            return true;
        }
    }

    private void Watch(WatchRun run)
    {
        while (!run.StopRequested)
        {
            try
            {
                CheckOnce();
            }
            catch (Exception e)
            {
                // An exception here would end the process; the next cycle tries again.
                Moonhost.Engine.Log.Exception(e);
            }
            run.Wake.WaitOne(_period);
        }
    }

    private sealed class WatchRun
    {
        public Thread? Thread;
        public volatile bool StopRequested;
        public readonly AutoResetEvent Wake = new(false);
    }
}

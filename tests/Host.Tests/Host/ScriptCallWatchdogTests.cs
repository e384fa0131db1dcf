/*
 * Checks that ScriptCallWatchdog signals a script call that has run for more than ten seconds and
 * leaves others alone. StartEnterLua and EndEnterLua mark a call's beginning and end, and
 * CheckOnce compares its age with the clock. Some tests move a fake clock and call CheckOnce
 * directly; others call Start so that a background thread does the checking. Signals land in a
 * queue instead of reaching a real script state.
 */
using System.Collections.Concurrent;
using Moonhost.Host;

namespace Moonhost.Tests.Host;

public class ScriptCallWatchdogTests
{
    /// <summary>A clock the test sets; read from the watchdog thread too.</summary>
    private sealed class FakeClock
    {
        /// <summary>
        /// The double is kept as its 64 bits in a long so that Interlocked can read and write it
        /// whole across threads.
        /// </summary>
        private long _bits = BitConverter.DoubleToInt64Bits(1000.0);
        public double Now
        {
            get => BitConverter.Int64BitsToDouble(Interlocked.Read(ref _bits));
            set => Interlocked.Exchange(ref _bits, BitConverter.DoubleToInt64Bits(value));
        }
    }

    private readonly FakeClock _clock = new();
    /// <summary>
    /// A concurrent queue, because the watchdog thread adds to it while the test reads it.
    /// </summary>
    private readonly ConcurrentQueue<IntPtr> _signals = new();

    private ScriptCallWatchdog Create(TimeSpan period) =>
        new(() => _clock.Now, _signals.Enqueue, period);

    [Theory]
    [InlineData(0.0, false)]
    [InlineData(9.999, false)]
    [InlineData(10.0, false)]
    [InlineData(10.0000001, true)]
    [InlineData(11.5, true)]
    public void BreaksOnlyCallsOlderThanTenSeconds(double elapsed, bool breaks)
    {
        // The limit is exclusive: a call begun at 1000.0 is left alone at 1010.0 and signalled
        // just after.
        var watchdog = Create(TimeSpan.FromHours(1));
        watchdog.StartEnterLua();
        _clock.Now = 1000.0 + elapsed;

        Assert.Equal(breaks, watchdog.CheckOnce());
        Assert.Equal(breaks ? 1 : 0, _signals.Count);
    }

    [Fact]
    public void RepeatsTheSignalEachCycleUntilTheCallEnds()
    {
        var watchdog = Create(TimeSpan.FromHours(1));
        watchdog.StartEnterLua();
        // Ages of 11, 12 and 13 seconds give one signal each, so signalling does not end or
        // restart the call's timing.
        for (int second = 11; second <= 13; second++)
        {
            _clock.Now = 1000.0 + second;
            Assert.True(watchdog.CheckOnce());
        }
        watchdog.EndEnterLua();
        _clock.Now = 1020.0;

        Assert.False(watchdog.CheckOnce());
        Assert.Equal(3, _signals.Count);
        // Zero is the start time that stands for no call in progress.
        Assert.Equal(0, watchdog.LastEnterLuaTime);
    }

    [Fact]
    public void NoCallInProgressIsNeverBroken()
    {
        var watchdog = Create(TimeSpan.FromHours(1));
        // Measured from a start time of zero, this clock would be far past the limit, so the idle
        // state has to be told apart from an old call.
        _clock.Now = 1_000_000.0;

        Assert.False(watchdog.CheckOnce());
    }

    [Fact]
    public void ClockMovedBackDelaysTheBreak()
    {
        var watchdog = Create(TimeSpan.FromHours(1));
        watchdog.StartEnterLua();
        // The age is now -5 seconds, which must not signal. The start time stays at 1000.0, so
        // 1010.5 gives 10.5 seconds and does.
        _clock.Now = 995.0;
        Assert.False(watchdog.CheckOnce());
        _clock.Now = 1010.5;
        Assert.True(watchdog.CheckOnce());
    }

    [Fact]
    public void ThreadSignalsTheWatchedStateAndStopsForGood()
    {
        var watchdog = Create(TimeSpan.FromMilliseconds(5));
        watchdog.StartEnterLua();
        _clock.Now = 1011.0;

        watchdog.Start(new IntPtr(42));
        Assert.True(SpinWait.SpinUntil(() => _signals.Count >= 2, TimeSpan.FromSeconds(10)));
        watchdog.Stop();
        // Counted after Stop returns. The 50 ms sleep spans about ten 5 ms periods, enough for a
        // thread still running to add signals.
        int afterStop = _signals.Count;
        Thread.Sleep(50);

        Assert.False(watchdog.IsRunning);
        Assert.Equal(afterStop, _signals.Count);
        Assert.All(_signals, l => Assert.Equal(new IntPtr(42), l));
    }

    [Fact]
    public void StartingAgainReplacesTheWatchedState()
    {
        var watchdog = Create(TimeSpan.FromMilliseconds(5));
        watchdog.Start(new IntPtr(1));
        watchdog.Start(new IntPtr(2));
        // The call begins after both starts, so a signal carrying 1 would mean the first watch was
        // still active.
        watchdog.StartEnterLua();
        _clock.Now = 1011.0;

        Assert.True(SpinWait.SpinUntil(() => _signals.Count >= 3, TimeSpan.FromSeconds(10)));
        watchdog.Stop();

        Assert.All(_signals, l => Assert.Equal(new IntPtr(2), l));
    }

    [Fact]
    public void StopWithoutStartIsHarmless()
    {
        var watchdog = Create(TimeSpan.FromMilliseconds(5));
        watchdog.Stop();
        Assert.False(watchdog.IsRunning);
    }
}

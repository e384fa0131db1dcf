using System.Diagnostics;

namespace Moonhost.Player;

/// <summary>
/// Holds a headless run to real time (one frame per frame time), so an open-ended headless session
/// such as --watch does not spin a core. Runs bounded by --frames go flat out instead.
/// </summary>
public sealed class FramePacer(float frameSeconds) : IPlayerFeature
{
    private long _next;

    public void AfterFrame(PlayerSession session)
    {
        long now = Stopwatch.GetTimestamp();
        long step = (long)(frameSeconds * Stopwatch.Frequency);
        _next = _next == 0 ? now + step : Math.Max(_next + step, now - step);
        var wait = Stopwatch.GetElapsedTime(now, _next);
        if (wait > TimeSpan.Zero)
            Thread.Sleep(wait);
    }
}

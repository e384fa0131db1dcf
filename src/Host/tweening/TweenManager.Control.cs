namespace Moonhost.Host.Tweening;

public sealed partial class TweenManager
{
    /// <summary>Stops a playing tween and fires its pause callback; false when it was not playing.</summary>
    public static bool Pause(Tween t)
    {
        t.MarkStale();
        if (!t.is_playing_)
        {
            return false;
        }
        t.is_playing_ = false;
        t.onPause?.Invoke();
        return true;
    }

    /// <summary>Resumes a paused tween; false when it is playing already or complete.</summary>
    public static bool Play(Tween t)
    {
        t.MarkStale();
        if (t.is_playing_ || t.is_complete_)
        {
            return false;
        }
        t.is_playing_ = true;
        if (t.is_played_once_ && t.is_complete_delay_)
        {
            t.onPlay?.Invoke();
        }
        return true;
    }

    /// <summary>
    /// Rewinds the tween and plays it again. A <paramref name="changeDelayTo"/> of 0 or more replaces the delay.
    /// </summary>
    public static bool Restart(Tween t, bool includeDelay = true, float changeDelayTo = -1f)
    {
        t.MarkStale();
        bool wasPaused = !t.is_playing_;
        if (changeDelayTo >= 0f)
        {
            t.delay_time_ = changeDelayTo;
        }
        Rewind(t, includeDelay);
        t.is_playing_ = true;
        if (wasPaused && t.is_played_once_ && t.is_complete_delay_)
        {
            t.onPlay?.Invoke();
        }
        return true;
    }

    /// <summary>
    /// Stops the tween and moves it back to its start (and, with <paramref name="includeDelay"/>, to the start
    /// of its delay). A tween already at its start answers whether its delay was reset.
    /// </summary>
    public static bool Rewind(Tween t, bool includeDelay = true)
    {
        t.MarkStale();
        bool wasPlaying = t.is_playing_;
        t.is_playing_ = false;
        bool delayReset = false;
        if (t.delay_time_ > 0f)
        {
            if (includeDelay)
            {
                delayReset = t.cur_delay_time_ > 0f;
                t.cur_delay_time_ = 0f;
                t.is_complete_delay_ = false;
            }
            else
            {
                delayReset = t.cur_delay_time_ < t.delay_time_;
                t.cur_delay_time_ = t.delay_time_;
                t.is_complete_delay_ = true;
            }
        }
        if (t.position_ <= 0f && t.complete_loops_ <= 0 && t.is_startup_)
        {
            return delayReset;
        }
        bool mustKill = t.DoGoto(0f, 0, UpdateMode.Goto);
        if (wasPlaying && !mustKill)
        {
            t.onPause?.Invoke();
        }
        return true;
    }
}

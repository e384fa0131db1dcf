namespace Moonhost.Host.Tweening;

/// <summary>A tween that animates one value from a start to an end value.</summary>
public abstract class Tweener : Tween
{
    /// <summary>A from-call has already set the start value; startup must not read the getter again.</summary>
    internal bool has_manually_set_value;

    /// <summary>Switches to from mode: the tween plays from its end value back to the current value.</summary>
    internal abstract Tweener SetFrom(bool isRelative);

    internal override float UpdateDelay(float elapsed)
    {
        float elapsedDelay = cur_delay_time_ + elapsed;
        if (elapsedDelay > delay_time_)
        {
            cur_delay_time_ = delay_time_;
            is_complete_delay_ = true;
            return elapsedDelay - delay_time_;
        }
        cur_delay_time_ = elapsedDelay;
        return 0f;
    }
}

using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// The clock every effect animation shares: a playhead in seconds that advances each frame at
/// <see cref="speed_"/>, wraps (looping) or stops at <see cref="time_"/>, and is mapped through
/// <see cref="process_"/> to a progress value that <see cref="SetAnim"/> turns into one property.
/// </summary>
[CustomLuaClass]
public class EffectAnimBase : Behaviour
{
    public float time_ = 1f;
    public float start_time_;
    public bool is_loop_ = true;
    public float loop_start_;
    public bool auto_play_ = true;
    public bool use_unscale_time;
    public Curve process_ = Curve.Ramp();
    public bool is_play_;
    public float cur_time_;
    public float speed_ = 1f;

    public virtual void Play()
    {
        is_play_ = true;
        cur_time_ = start_time_;
        SetTime(start_time_);
    }

    /// <summary>Stops the playhead; the property keeps its last value.</summary>
    public virtual void Stop() => is_play_ = false;

    public void SetSpeed(float speed) => speed_ = speed;

    public float GetSpeed() => speed_;

    /// <summary>Moves the playhead to <paramref name="t"/> (wrapped or stopped at the end) and applies it.</summary>
    public void SetTime(float t)
    {
        cur_time_ = t;
        if (is_loop_)
        {
            float span = time_ - loop_start_;
            // A loop of no length would wrap by 0 / 0; it holds at its start instead.
            if (t > loop_start_)
                t = cur_time_ = span > 0f ? loop_start_ + (t - loop_start_) % span : loop_start_;
        }
        else if (t > time_ || time_ <= 0f)
        {
            // An animation of no length has ended as soon as it starts.
            is_play_ = false;
            t = cur_time_ = time_;
        }
        SetAnim(t, process_.Evaluate(time_ > 0f ? t / time_ : 1f));
    }

    /// <summary>Applies the property for playhead <paramref name="time"/> and progress <paramref name="process"/>.</summary>
    public virtual void SetAnim(float time, float process) { }

    protected override void OnEnable()
    {
        if (auto_play_)
            Play();
    }

    protected override void OnDisable()
    {
        if (is_play_)
            Stop();
    }

    protected override void Update()
    {
        if (is_play_)
            SetTime(cur_time_ + FrameTime() * speed_);
    }

    protected float FrameTime() => use_unscale_time ? Time.UnscaledDeltaTime : Time.DeltaTime;
}

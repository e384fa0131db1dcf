using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// Plays one property of its object from a start to an end value over <see cref="time_"/> seconds of scaled
/// time, <see cref="repeat_count"/> times (0: endlessly), and reports the end through <see cref="OnTriggerEvent"/>.
/// Every activation of the component restarts it, and so does showing its object again after it finished.
/// </summary>
/// <remarks>
/// A finished animation goes idle instead of switching its component off: a component that switches itself
/// off stays off when its object is shown again, and the replay on the next showing would never come.
/// Idle costs one flag test per frame.
/// </remarks>
[CustomLuaClass]
public class UIAnimBase : Behaviour
{
    /// <summary>The finish event: listeners from the screen's editor data first, then those added by scripts.</summary>
    public sealed class TriggerEvent : ListenerList
    {
    }

    public TriggerEvent OnTriggerEvent = new();
    public float time_;
    public float repeat_count = 1;
    internal float cur_time_;
    internal float cur_count_;
    internal bool is_finish_;
    private RectTransform? _rect_;

    /// <summary>The object's rectangle transform, fetched on first use.</summary>
    public RectTransform? rect_ => _rect_ ??= SceneObject.GetComponent<RectTransform>();

    /// <summary>Restarts the animation at progress 0 (the activation handler; scripts may call it too).</summary>
    [DoNotToLua]
    public virtual void Restart()
    {
        is_finish_ = false;
        cur_time_ = 0f;
        cur_count_ = 0f;
        UpdateAnim(0f);
    }

    /// <summary>Applies the animated property for a progress in [0, 1].</summary>
    public virtual void UpdateAnim(float process)
    {
    }

    protected override void OnEnable() => Restart();

    protected override void Update()
    {
        if (is_finish_)
            return;
        cur_time_ += Time.DeltaTime;
        if (cur_time_ >= time_)
        {
            cur_count_ += 1f;
            if (repeat_count != 0f && cur_count_ >= repeat_count)
            {
                is_finish_ = true;
                OnTriggerEvent.Invoke();
            }
            else
            {
                // The overshoot is dropped so that every pass starts exactly at progress 0.
                cur_time_ = 0f;
            }
        }
        UpdateAnim(Progress(cur_time_, time_));
    }

    /// <summary>Time into the pass over its length, clamped; a pass of no length is always at its end.</summary>
    internal static float Progress(float time, float length) =>
        length > 0f ? MathUtil.Clamp01(time / length) : 1f;
}

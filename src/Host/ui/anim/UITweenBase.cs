using Moonhost.Engine;
using Moonhost.Host.Tweening;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// Plays one tween on its UI element, from the member's start value to its end value, on every activation
/// when <see cref="is_auto_play_"/> is set. The component owns its tween: it kills the tween when it builds a
/// new one, when it is deactivated and when it is destroyed. With <see cref="is_auto_kill_"/> off the first
/// tween is kept and replayed, so later changes of the settings are not seen until it is dropped.
/// </summary>
[CustomLuaClass]
public abstract class UITweenBase : Behaviour
{
    /// <summary>Plays the tween each time the component becomes active.</summary>
    public bool is_auto_play_ = true;
    /// <summary>Builds a new tween for each play; off, the first one is kept and replayed.</summary>
    public bool is_auto_kill_ = true;
    /// <summary>Seconds from the start value to the end value.</summary>
    public float duration_ = 0.2f;
    /// <summary>Seconds before the tween starts.</summary>
    public float delay_time_;
    /// <summary>How many times the tween runs (0 counts as 1); -1 (or less) repeats it for ever.</summary>
    public int loops_ = 1;
    /// <summary>The easing curve of each run.</summary>
    public Ease ease_type_ = Ease.Linear;
    /// <summary>Restart runs each loop from the start value; Yoyo runs every second loop back to it.</summary>
    public LoopType loop_type_ = LoopType.Restart;
    private RectTransform? _rect_;
    internal Tweener? tweener_;

    /// <summary>The object's rectangle transform, fetched on first use.</summary>
    public RectTransform? rect_ => _rect_ ??= SceneObject.GetComponent<RectTransform>();

    public float GetDurationTime() => duration_;

    public void SetDurationTime(float duration) => duration_ = duration;

    public float GetDelayTime() => delay_time_;

    public void SetDelayTime(float delay) => delay_time_ = delay;

    /// <summary>Sets the start value and plays the tween from there, delay included.</summary>
    public void Play()
    {
        SetStartValue();
        var tween = TweenToPlay();
        tween.Restart(includeDelay: true, newDelayTime: -1f);
    }

    /// <summary>Puts the animated property at the member's start value.</summary>
    protected abstract void SetStartValue();

    /// <summary>The member's tween to its end value over <see cref="duration_"/>.</summary>
    protected abstract Tweener Build();

    protected override void OnEnable()
    {
        if (is_auto_play_)
            Play();
    }

    protected override void OnDisable() => DropTween();

    protected override void OnDestroy() => DropTween();

    private Tweener TweenToPlay()
    {
        if (tweener_ != null)
        {
            if (!is_auto_kill_)
                return tweener_;
            tweener_.Kill();
        }
        tweener_ = Build()
            .SetDelay(delay_time_)
            .SetEase(ease_type_)
            .SetLoops(loops_, loop_type_)
            .SetAutoKill(is_auto_kill_)
            .Pause()!;
        return tweener_;
    }

    private void DropTween()
    {
        if (tweener_ == null)
            return;
        tweener_.Kill();
        tweener_ = null;
    }
}

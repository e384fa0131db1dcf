namespace Moonhost.Host.Tweening;

/// <summary>
/// A tweener of one value type: <typeparamref name="T1"/> is what the getter and setter carry,
/// <typeparamref name="T2"/> the type of the start, end and change values.
/// </summary>
public sealed class TweenCore<T1, T2, TPlugOptions> : Tweener
    where TPlugOptions : struct
{
    internal T2 start_value_ = default!;
    internal T2 end_value_ = default!;
    internal T2 change_value_ = default!;
    internal TPlugOptions plug_options_;
    internal TweenPlugin<T1, T2, TPlugOptions>? tween_plugin_;
    internal DOGetter<T1>? Getter;
    internal DOSetter<T1>? Setter;

    /// <summary>The update pass's way to call <see cref="Setter"/> without its delegate object, or 0 (<see cref="SetterEntry"/>).</summary>
    internal nint setter_entry_;

    internal TweenCore()
    {
        tween_type_ = TweenType.Tweener;
        Reset();
    }

    internal override void Reset()
    {
        base.Reset();
        tween_plugin_?.Reset(this);
        plug_options_ = default;
        Getter = null;
        Setter = null;
        setter_entry_ = 0;
        has_manually_set_value = false;
    }

    internal override Tweener SetFrom(bool isRelative)
    {
        is_from_ = true;
        tween_plugin_!.SetFrom(this, isRelative);
        has_manually_set_value = true;
        return this;
    }

    internal override void Startup()
    {
        is_startup_ = true;
        TweenPlugin<T1, T2, TPlugOptions> plugin = tween_plugin_!;
        if (!has_manually_set_value)
        {
            start_value_ = plugin.ConvertToStartValue(this, Getter!());
        }
        if (is_relative_)
        {
            plugin.SetRelativeEndValue(this);
        }
        plugin.SetChangeValue(this);
    }

    internal override bool ApplyTween(float prevPosition, int prevCompletedLoops, int completedSteps, bool isInverse)
    {
        float elapsed = isInverse ? duration_ - position_ : position_;
        tween_plugin_!.EvaluateAndApply(
            plug_options_, this, is_relative_, Getter!, Setter!, elapsed, start_value_, change_value_, duration_, isInverse);
        return false;
    }
}

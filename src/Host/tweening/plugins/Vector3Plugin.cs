/*
 * Computes 3-vector tween values directly with VectorPluginMath, with no conversion. The setup
 * methods keep start, end and change in the tween, and EvaluateAndApply reads the live vector when
 * an axis is constrained, replaces that one component and hands the result to the setter.
 */
using System.Numerics;

namespace Moonhost.Host.Tweening;

/// <summary>Values of 3-vector tweens, optionally restricted to the X, Y or Z component.</summary>
public sealed class Vector3Plugin : TweenPlugin<Vector3, Vector3, VectorOptions>
{
    private const int Dimensions = 3;

    public override void Reset(TweenCore<Vector3, Vector3, VectorOptions> t)
    {
    }

    public override void SetFrom(TweenCore<Vector3, Vector3, VectorOptions> t, bool isRelative)
    {
        // Taken before the write at the end, since it serves as the new end value and fills the
        // components a constraint leaves alone.
        Vector3 current = t.Getter!();
        Vector3 from = isRelative ? t.end_value_ + current : t.end_value_;
        t.start_value_ = from;
        t.end_value_ = current;
        int axis = VectorPluginMath.ConstrainedAxis(t.plug_options_.axis_constraint_, Dimensions);
        t.Setter!(VectorPluginMath.FromValue(from, current, axis, t.plug_options_.snapping_));
    }

    public override Vector3 ConvertToStartValue(TweenCore<Vector3, Vector3, VectorOptions> t, Vector3 value) => value;

    /// <summary>
    /// The offset is added on all three components; a constraint takes effect only in
    /// SetChangeValue and on writing.
    /// </summary>
    public override void SetRelativeEndValue(TweenCore<Vector3, Vector3, VectorOptions> t) =>
        t.end_value_ = t.start_value_ + t.end_value_;

    public override void SetChangeValue(TweenCore<Vector3, Vector3, VectorOptions> t)
    {
        int axis = VectorPluginMath.ConstrainedAxis(t.plug_options_.axis_constraint_, Dimensions);
        // Uses the start and end as they stand now, so it must follow SetFrom or
        // SetRelativeEndValue.
        t.change_value_ = VectorPluginMath.ChangeValue(t.start_value_, t.end_value_, axis);
    }

    public override void EvaluateAndApply(
        VectorOptions options,
        Tween t,
        bool isRelative,
        DOGetter<Vector3> getter,
        DOSetter<Vector3> setter,
        float elapsed,
        Vector3 startValue,
        Vector3 changeValue,
        float duration,
        bool isInverse)
    {
        float eased = Ease(t, elapsed, duration);
        int axis = VectorPluginMath.ConstrainedAxis(options.axis_constraint_, Dimensions);
        // Reading afresh on every evaluation lets something else move the free components while
        // the tween runs; the default vector is never used in the result.
        Vector3 current = axis < 0 ? default : getter();
        setter(VectorPluginMath.Evaluate(current, startValue, changeValue, eased, axis, options.snapping_));
    }
}

/*
 * Computes 2-vector tween values by widening them to 3-vectors, using VectorPluginMath and
 * dropping z again. The setup methods write start, end and change into the tween; EvaluateAndApply
 * combines them with the eased time and calls the setter. Each step derives the axis index afresh
 * from the options, with −1 meaning both components move.
 */
using System.Numerics;

namespace Moonhost.Host.Tweening;

/// <summary>Values of 2-vector tweens, optionally restricted to the X or Y component.</summary>
public sealed class Vector2Plugin : TweenPlugin<Vector2, Vector2, VectorOptions>
{
    private const int Dimensions = 2;

    public override void Reset(TweenCore<Vector2, Vector2, VectorOptions> t)
    {
    }

    public override void SetFrom(TweenCore<Vector2, Vector2, VectorOptions> t, bool isRelative)
    {
        Vector2 current = t.Getter!();
        Vector2 from = isRelative ? t.end_value_ + current : t.end_value_;
        t.start_value_ = from;
        // The end becomes the whole current vector, even under a constraint; SetChangeValue later
        // zeroes the component that must not move.
        t.end_value_ = current;
        int axis = VectorPluginMath.ConstrainedAxis(t.plug_options_.axis_constraint_, Dimensions);
        // With from (3, 4), current (1, 2) and an X constraint, the setter receives (3, 2).
        t.Setter!(Narrow(VectorPluginMath.FromValue(Widen(from), Widen(current), axis, t.plug_options_.snapping_)));
    }

    public override Vector2 ConvertToStartValue(TweenCore<Vector2, Vector2, VectorOptions> t, Vector2 value) => value;

    public override void SetRelativeEndValue(TweenCore<Vector2, Vector2, VectorOptions> t) =>
        t.end_value_ = t.start_value_ + t.end_value_;

    public override void SetChangeValue(TweenCore<Vector2, Vector2, VectorOptions> t)
    {
        int axis = VectorPluginMath.ConstrainedAxis(t.plug_options_.axis_constraint_, Dimensions);
        // From (1, 2) to (5, 8) with a Y constraint the change is (0, 6).
        t.change_value_ = Narrow(VectorPluginMath.ChangeValue(Widen(t.start_value_), Widen(t.end_value_), axis));
    }

    public override void EvaluateAndApply(
        VectorOptions options,
        Tween t,
        bool isRelative,
        DOGetter<Vector2> getter,
        DOSetter<Vector2> setter,
        float elapsed,
        Vector2 startValue,
        Vector2 changeValue,
        float duration,
        bool isInverse)
    {
        float eased = Ease(t, elapsed, duration);
        int axis = VectorPluginMath.ConstrainedAxis(options.axis_constraint_, Dimensions);
        // The getter is called only under a constraint, where the free component must be passed
        // through as it is now; otherwise Evaluate ignores this argument.
        Vector2 current = axis < 0 ? default : getter();
        setter(Value(current, startValue, changeValue, eased, axis, options.snapping_));
    }

    /// <summary><see cref="VectorPluginMath.Evaluate"/> on 2-vectors.</summary>
    internal static Vector2 Value(Vector2 current, Vector2 start, Vector2 change, float eased, int axis, bool snapping) =>
        Narrow(VectorPluginMath.Evaluate(Widen(current), Widen(start), Widen(change), eased, axis, snapping));

    /// <summary>
    /// The added z stays out of the result because Narrow discards it.
    /// </summary>
    private static Vector3 Widen(Vector2 v) => new(v, 0f);

    private static Vector2 Narrow(Vector3 v) => new(v.X, v.Y);
}

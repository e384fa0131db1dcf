/*
 * Computes float tween values as start plus change times the eased fraction. The setup methods
 * fill the start, end and change values stored in the tween, and EvaluateAndApply later turns
 * elapsed time into a value for the setter. The change value is derived from the other two, so
 * SetChangeValue has to run after any step that alters them.
 */
namespace Moonhost.Host.Tweening;

/// <summary>Values of float tweens.</summary>
public sealed class FloatPlugin : TweenPlugin<float, float, FloatOptions>
{
    public override void Reset(TweenCore<float, float, FloatOptions> t)
    {
    }

    public override void SetFrom(TweenCore<float, float, FloatOptions> t, bool isRelative)
    {
        // Read before the setter runs below, which would overwrite it. With current 10 and end
        // value 4, a relative call starts at 14 and ends at 10.
        float current = t.Getter!();
        float from = isRelative ? t.end_value_ + current : t.end_value_;
        t.start_value_ = from;
        t.end_value_ = current;
        // Only the written value is rounded; the stored start keeps its fraction.
        t.Setter!(t.plug_options_.snapping ? Snapping.Round(from) : from);
    }

    public override float ConvertToStartValue(TweenCore<float, float, FloatOptions> t, float value) => value;

    /// <summary>
    /// Adds the start value on each call, so the start must be known first and a second call would
    /// shift the end again.
    /// </summary>
    public override void SetRelativeEndValue(TweenCore<float, float, FloatOptions> t) =>
        t.end_value_ = t.start_value_ + t.end_value_;

    public override void SetChangeValue(TweenCore<float, float, FloatOptions> t) =>
        t.change_value_ = t.end_value_ - t.start_value_;

    public override void EvaluateAndApply(
        FloatOptions options,
        Tween t,
        bool isRelative,
        DOGetter<float> getter,
        DOSetter<float> setter,
        float elapsed,
        float startValue,
        float changeValue,
        float duration,
        bool isInverse)
    {
        setter(Value(startValue, changeValue, Ease(t, elapsed, duration), options.snapping));
    }

    /// <summary>The value at the eased fraction <paramref name="eased"/>, rounded when <paramref name="snapping"/>.</summary>
    internal static float Value(float start, float change, float eased, bool snapping)
    {
        float value = start + change * eased;
        return snapping ? Snapping.Round(value) : value;
    }
}

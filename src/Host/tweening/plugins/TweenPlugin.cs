namespace Moonhost.Host.Tweening;

/// <summary>
/// Turns the eased fraction of a tween into a value of its type and keeps its start, end and change
/// values consistent. Plugins hold no per-tween state: one instance serves every tween of its type.
/// </summary>
/// <typeparam name="T1">The type the getter and setter carry.</typeparam>
/// <typeparam name="T2">The type of the start, end and change values.</typeparam>
/// <typeparam name="TPlugOptions">The options record stored in the tween.</typeparam>
public abstract class TweenPlugin<T1, T2, TPlugOptions>
    where TPlugOptions : struct
{
    /// <summary>Drops whatever the plugin keeps in the tween when the tween is reset.</summary>
    public abstract void Reset(TweenCore<T1, T2, TPlugOptions> t);

    /// <summary>
    /// Swaps the values for from mode: the current value becomes the end, the former end (plus the
    /// current value when <paramref name="isRelative"/>) becomes the start and is written at once.
    /// </summary>
    public abstract void SetFrom(TweenCore<T1, T2, TPlugOptions> t, bool isRelative);

    /// <summary>The start value for a value read through the getter.</summary>
    public abstract T2 ConvertToStartValue(TweenCore<T1, T2, TPlugOptions> t, T1 value);

    /// <summary>Turns the end value from an offset into an absolute value.</summary>
    public abstract void SetRelativeEndValue(TweenCore<T1, T2, TPlugOptions> t);

    /// <summary>Computes the change value from the start and end values.</summary>
    public abstract void SetChangeValue(TweenCore<T1, T2, TPlugOptions> t);

    /// <summary>Eases <paramref name="elapsed"/> and hands the resulting value to the setter.</summary>
    public abstract void EvaluateAndApply(
        TPlugOptions options,
        Tween t,
        bool isRelative,
        DOGetter<T1> getter,
        DOSetter<T1> setter,
        float elapsed,
        T2 startValue,
        T2 changeValue,
        float duration,
        bool isInverse);

    /// <summary>The eased fraction of the tween's curve at <paramref name="elapsed"/>.</summary>
    protected static float Ease(Tween t, float elapsed, float duration) =>
        EaseManager.Evaluate(t.ease_type_, elapsed, duration, t.ease_overshoot_or_amplitude_, t.ease_period_);
}

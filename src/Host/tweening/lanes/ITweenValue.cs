using Moonhost.Engine;

namespace Moonhost.Host.Tweening;

/// <summary>
/// The arithmetic and the element properties of one value type, as static members so that the code
/// using them is compiled once per value type with every call inlined.
/// </summary>
internal interface ITweenValue<T>
    where T : struct
{
    /// <summary>Reads <paramref name="property"/> of a live element of the type the property belongs to.</summary>
    static abstract T Read(TargetProperty property, EngineObject element);

    /// <summary>Writes <paramref name="property"/> of a live element of the type the property belongs to.</summary>
    static abstract void Write(TargetProperty property, EngineObject element, T value);

    /// <summary>
    /// The value at the eased fraction <paramref name="eased"/>; with an <paramref name="axis"/> of 0 or
    /// more only that component changes in <paramref name="current"/>.
    /// </summary>
    static abstract T Value(T current, T start, T change, float eased, int axis, bool snapping);
}

/// <summary>A value type together with the options record its tweens carry.</summary>
internal interface ITweenValue<T, TOptions> : ITweenValue<T>
    where T : struct
    where TOptions : struct
{
    /// <summary>The one component the options restrict the tween to, or −1 for all.</summary>
    static abstract int Axis(in TOptions options);

    static abstract bool Snapping(in TOptions options);
}

using Moonhost.Engine;

namespace Moonhost.Host.Tweening;

/// <summary>
/// What a shortcut tween captures: its element, the property it animates and its end value. While the
/// element lives the getter and setter read and write the property; once it is destroyed the getter
/// answers the end value and the setter does nothing, so the tween runs on harmlessly until it completes
/// or is killed. The update pass recognises this setter and writes the property itself (<see cref="TweenLane{T, TOptions, TValue}"/>).
/// </summary>
internal sealed class ShortcutTarget<T, TValue>
    where T : struct
    where TValue : struct, ITweenValue<T>
{
    private readonly T end_value_;

    public ShortcutTarget(EngineObject element, TargetProperty property, T endValue)
    {
        ArgumentNullException.ThrowIfNull(element);
        Element = element;
        Property = property;
        end_value_ = endValue;
    }

    public EngineObject Element { get; }

    public TargetProperty Property { get; }

    public T Get() => Element.IsAlive ? TValue.Read(Property, Element) : end_value_;

    public void Set(T value)
    {
        if (Element.IsAlive)
        {
            TValue.Write(Property, Element, value);
        }
    }
}

using Moonhost.Engine;

namespace Moonhost.Host.Tweening;

/// <summary>
/// What a shortcut tween captures: its target and its end value. While the target lives the getter and
/// setter read and write the property; once it is destroyed the getter answers the end value and the
/// setter does nothing, so the tween runs on harmlessly until it completes or is killed.
/// </summary>
internal sealed class ShortcutTarget<TTarget, T>
    where TTarget : EngineObject
{
    private readonly TTarget target_;
    private readonly T end_value_;
    private readonly Func<TTarget, T> read_;
    private readonly Action<TTarget, T> write_;

    public ShortcutTarget(TTarget target, T endValue, Func<TTarget, T> read, Action<TTarget, T> write)
    {
        ArgumentNullException.ThrowIfNull(target);
        target_ = target;
        end_value_ = endValue;
        read_ = read;
        write_ = write;
    }

    public T Get() => target_.IsAlive ? read_(target_) : end_value_;

    public void Set(T value)
    {
        if (target_.IsAlive)
        {
            write_(target_, value);
        }
    }
}

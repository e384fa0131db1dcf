namespace Moonhost.Host.Tweening;

/// <summary>Anything the scheduler can run: its kind and the callback fired when it first starts.</summary>
public abstract class Sequentiable
{
    internal TweenType tween_type_;
    internal TweenCallback? onStart;
}

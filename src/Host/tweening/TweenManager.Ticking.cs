namespace Moonhost.Host.Tweening;

public sealed partial class TweenManager
{
    internal TweenComponent? tween_comp_;
    internal bool is_init_;

    /// <summary>
    /// Creates the ticking component on the first tween of this manager, and again when its object was
    /// destroyed (a host that empties the scene to start over), since otherwise no tween would move again.
    /// </summary>
    internal void CheckTweenComp()
    {
        if (is_init_ && Moonhost.Engine.EngineObject.IsLive(tween_comp_))
        {
            return;
        }
        tween_comp_ = TweenComponent.Create(this);
        is_init_ = true;
    }
}

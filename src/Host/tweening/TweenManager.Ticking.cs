using Moonhost.Engine;

namespace Moonhost.Host.Tweening;

public sealed partial class TweenManager
{
    internal TweenComponent? tween_comp_;
    internal bool is_init_;

    /// <summary>
    /// Creates the ticking component on the first tween of this manager, and again after its object was
    /// destroyed (a start-over unloads everything, survivors of scene loads included), so tweens made
    /// afterwards still tick.
    /// </summary>
    internal void CheckTweenComp()
    {
        if (is_init_ && EngineObject.IsLive(tween_comp_))
        {
            return;
        }
        tween_comp_ = TweenComponent.Create(this);
        is_init_ = true;
    }
}

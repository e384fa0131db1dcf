namespace Moonhost.Host.Tweening;

public sealed partial class TweenManager
{
    internal TweenComponent? tween_comp_;
    internal bool is_init_;

    /// <summary>Creates the ticking component on the first tween of this manager.</summary>
    internal void CheckTweenComp()
    {
        if (is_init_)
        {
            return;
        }
        tween_comp_ = TweenComponent.Create(this);
        is_init_ = true;
    }
}

using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>Fades the group opacity of its object along <see cref="curve_"/>; the curve value is used
/// unclamped, so a curve that overshoots 1 overshoots the opacity (the group clamps it when drawing).</summary>
[CustomLuaClass]
public sealed class UIAnimAlpha : UIAnimBase
{
    public Curve curve_ = Curve.Ramp();
    [DoNotToLua] public CanvasGroup? cavas_group_;

    public override void Restart()
    {
        cavas_group_ = SceneObject.GetComponent<CanvasGroup>();
        base.Restart();
    }

    public override void UpdateAnim(float process)
    {
        if (cavas_group_ != null)
            cavas_group_.Alpha = curve_.Evaluate(process);
    }
}

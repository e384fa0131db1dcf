using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host.Tweening;

namespace Moonhost.Host;

/// <summary>Grows a button while it is pressed and shrinks it back on release, with a scale tween.</summary>
public sealed class UIButtonScale : Behaviour, IPointerDownReceiver, IPointerUpReceiver
{
    public float duration_ = 0.2f;
    public Ease ease_type_ = Ease.Linear;
    public Vector3 press_scale_ = new(1.2f, 1.2f, 1.2f);
    internal Transform? rect_comp_;
    internal Vector3 start_scale_;
    internal Tweener? tweener_;

    protected override void OnCreate()
    {
        rect_comp_ = Transform;
        start_scale_ = Transform.LocalScale;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (SceneObject.GetComponent<Button>() is { } button && !button.IsInteractable())
            return;
        TweenTo(press_scale_);
    }

    // The release always scales back: a button made non-interactable while held would otherwise
    // stay at the pressed scale.
    public void OnPointerUp(PointerEvent e) => TweenTo(start_scale_);

    void TweenTo(Vector3 scale)
    {
        tweener_?.Kill();
        tweener_ = (rect_comp_ ?? Transform).DOScale(scale, duration_).SetEase(ease_type_);
    }

    protected override void OnDestroy()
    {
        tweener_?.Kill();
        tweener_ = null;
    }
}

using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// Rescales the children of a UI element (effects, which do not follow layout) by the element's size
/// against its design size. Children added after creation have no recorded scale and are left alone.
/// </summary>
public sealed class UIEffectScale : Behaviour
{
    public float default_width_;
    public float default_height_;
    internal readonly List<Vector3> scale_list_ = [];
    internal RectTransform? rect_;

    protected override void OnCreate()
    {
        rect_ = SceneObject.GetComponent<RectTransform>();
        for (int i = 0; i < Transform.ChildCount; i++)
            scale_list_.Add(Transform.GetChild(i).LocalScale);
    }

    protected override void OnRectSizeChanged()
    {
        // A design size of 0 has no ratio; the children keep their scales rather than turn infinite.
        if (rect_ == null || default_width_ <= 0f || default_height_ <= 0f)
            return;
        var size = rect_.Rect.Size;
        int count = Math.Min(scale_list_.Count, Transform.ChildCount);
        for (int i = 0; i < count; i++)
        {
            var b = scale_list_[i];
            Transform.GetChild(i).LocalScale = new Vector3(size.X / default_width_ * b.X, size.Y / default_height_ * b.Y, b.Z);
        }
    }
}

using System.Numerics;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// Keeps a UI element over a scene object inside its parent rectangle, through the interface camera;
/// while the object is behind the main camera the element stays where it was.
/// </summary>
[CustomLuaClass]
public sealed class UIFollowTarget2D : Behaviour
{
    internal Transform? target_point_;
    internal Vector2 offset_;
    internal Camera? ui_camera_;
    internal RectTransform? parent_rect_;
    internal RectTransform? rect_;

    /// <summary>Follows <paramref name="target"/> with the local offset (x, y); no target, no change.</summary>
    public void SetTarget(SceneObject? target, float x, float y)
    {
        if (target == null)
            return;
        target_point_ = target.Transform;
        offset_ = new Vector2(x, y);
        ui_camera_ = UiCameraLookup.Find();
        rect_ = SceneObject.GetComponent<RectTransform>();
        parent_rect_ = Transform.Parent as RectTransform;
        Place();
    }

    protected override void Update()
    {
        if (target_point_ is { IsAlive: true } && Camera.Main != null)
            Place();
    }

    void Place()
    {
        if (target_point_ is not { IsAlive: true } target || Camera.Main is not { } main)
            return;
        if (main.WorldToViewportPoint(target.Position).Z <= 0f)
            return;
        if (ui_camera_ is not { IsAlive: true } camera || parent_rect_ == null)
            throw new InvalidOperationException($"UIFollowTarget2D '{SceneObject.Name}' needs a camera on '{UiCameraLookup.Path}' and a parent rectangle.");
        var screen = camera.WorldToScreenPoint(target.Position);
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(parent_rect_, new Vector2(screen.X, screen.Y), camera, out var local))
            Transform.LocalPosition = new Vector3(local + offset_, 0f);
    }
}

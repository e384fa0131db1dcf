using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host.Events;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// The tutorial overlay: a tinted graphic over the whole area with a rectangular hole over one target
/// control. Touches inside the target's rectangle fall through to it; everywhere else the mask takes
/// them. A click (event type 1) or each drag (event type 2) on the target fires the
/// <see cref="CustomEventTrigger"/> of the mask's object with an empty name, so a tutorial step can
/// advance. The hole follows the target's world position and size, checked every frame.
/// </summary>
[CustomLuaClass]
public sealed class GuideMask : MaskableGraphic, IRaycastFilter
{
    const float SameSquared = 1e-10f;

    [DoNotToLua] public RectTransform? target_rect_comp_;
    [DoNotToLua] public Camera? ui_camera_;
    [DoNotToLua] public CustomEventTrigger? event_trigger_;
    [DoNotToLua] public Vector3 target_pos_;
    [DoNotToLua] public Vector2 target_size_;
    [DoNotToLua] public bool is_valid_;
    [DoNotToLua] public readonly Vector3[] world_corners_ = new Vector3[4];
    [DoNotToLua] public readonly Vector2[] ui_corners_ = new Vector2[4];

    protected override void OnCreate()
    {
        ui_camera_ = SceneObject.Find("/UICamera")?.GetComponent<Camera>();
        event_trigger_ = SceneObject.GetComponent<CustomEventTrigger>();
    }

    /// <summary>
    /// Frames <paramref name="go"/> (none clears the target) and sets the mask's opacity. The previous
    /// target's listener loses both slots, whoever filled them.
    /// </summary>
    public void SetTarget(SceneObject? go, int event_type, float _alpha)
    {
        var c = Color;
        Color = new Color(c.R, c.G, c.B, Math.Clamp(_alpha, 0f, 1f));
        // A target destroyed since it was set has no listener left to clear.
        if (target_rect_comp_ is { IsAlive: true } previous && previous.SceneObject.IsAlive)
            previous.SceneObject.GetComponent<UIEventListener>()?.ClearAll();
        if (go is null)
        {
            target_rect_comp_ = null;
            return;
        }
        target_rect_comp_ = go.RectTransform;
        var listener = go.GetComponent<UIEventListener>() ?? go.AddComponent<UIEventListener>();
        if (event_type == 1)
            listener.onClick = OnTargetTriggered;
        else if (event_type == 2)
            listener.onDrag = OnTargetTriggered;
    }

    void OnTargetTriggered(SceneObject target)
    {
        if (event_trigger_ is { IsAlive: true } trigger)
            trigger.TriggerEvent("");
    }

    bool TargetShown => target_rect_comp_ is { IsAlive: true } t && t.SceneObject.IsAlive && t.SceneObject.ActiveInHierarchy;

    protected override void Update()
    {
        bool present = ui_camera_ is { IsAlive: true } cam && cam.SceneObject.IsAlive && TargetShown;
        if (!present)
        {
            if (is_valid_)
            {
                is_valid_ = false;
                MarkDirty();
            }
            return;
        }
        if (!is_valid_)
        {
            is_valid_ = true;
            MarkDirty();
        }
        var target = target_rect_comp_!;
        var position = target.Position;
        var size = target.Rect.Size;
        if ((position - target_pos_).LengthSquared() < SameSquared && (size - target_size_).LengthSquared() < SameSquared)
            return;
        target_pos_ = position;
        target_size_ = size;
        target.GetWorldCorners(world_corners_);
        for (int i = 0; i < 4; i++)
        {
            var screen = RectTransformUtility.WorldToScreenPoint(ui_camera_, world_corners_[i]);
            RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screen, ui_camera_, out ui_corners_[i]);
        }
        MarkDirty();
    }

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        if (!is_valid_)
            return;
        var r = RectTransform.Rect;
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        float hx0 = ui_corners_[0].X, hy0 = ui_corners_[0].Y, hx1 = ui_corners_[2].X, hy1 = ui_corners_[2].Y;
        Color32 c = Color;
        AddStrip(mesh, c, (x0, y0), (x0, y1), (hx0, y1), (hx0, y0));
        AddStrip(mesh, c, (hx0, hy1), (hx0, y1), (hx1, y1), (hx1, hy1));
        AddStrip(mesh, c, (hx1, y0), (hx1, y1), (x1, y1), (x1, y0));
        AddStrip(mesh, c, (hx0, y0), (hx0, hy0), (hx1, hy0), (hx1, y0));
    }

    static void AddStrip(UiMesh mesh, Color32 c, (float X, float Y) a, (float X, float Y) b, (float X, float Y) d, (float X, float Y) e)
    {
        int first = mesh.VertexCount;
        foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[a, b, d, e])
        {
            var v = UiVertex.Default;
            v.Position = new Vector3(x, y, 0);
            v.Color = c;
            mesh.AddVertex(v);
        }
        mesh.AddTriangle(first, first + 1, first + 2);
        mesh.AddTriangle(first + 2, first + 3, first);
    }

    /// <summary>True where the mask takes a touch: anywhere outside a shown target's rectangle; false everywhere without one.</summary>
    public bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera) =>
        TargetShown && !RectTransformUtility.RectangleContainsScreenPoint(target_rect_comp_!, sp, eventCamera);
}

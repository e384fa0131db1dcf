using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// Keeps a UI element over a scene object as the main camera sees it, scaled so that it keeps its
/// apparent size at any depth, and fades it in over <see cref="ANIM_TIME"/> seconds on activation.
/// </summary>
public sealed class UIFollowTarget : Behaviour
{
    public const float ANIM_TIME = 0.4f;

    public Canvas? canvas_;
    public CanvasGroup? canvas_group_;
    public Transform? target_point_;
    public Vector2 offset_;
    internal float cur_time_;

    /// <summary>Follows <paramref name="target"/> with the screen offset (x, y) in canvas units and places at once.</summary>
    public void SetTarget(SceneObject? target, float x, float y)
    {
        if (target == null)
            return;
        target_point_ = target.Transform;
        offset_ = new Vector2(x, y);
        Place();
    }

    protected override void OnEnable()
    {
        if (canvas_group_ != null)
        {
            cur_time_ = ANIM_TIME;
            canvas_group_.Alpha = 0f;
        }
        if (target_point_ != null)
            Place();
    }

    protected override void Update()
    {
        if (cur_time_ <= 0f)
            return;
        cur_time_ = MathF.Max(0f, cur_time_ - Time.DeltaTime);
        if (canvas_group_ != null)
            canvas_group_.Alpha = (ANIM_TIME - cur_time_) / ANIM_TIME;
    }

    protected override void OnGui() => Place();

    void Place()
    {
        if (target_point_ is not { IsAlive: true } target || Camera.Main is not { } main)
            return;
        float factor = canvas_?.ScaleFactor ?? 1f;
        var s = main.WorldToScreenPoint(target.Position);
        float sx = s.X + offset_.X * factor;
        float sy = s.Y + offset_.Y * factor;
        var position = main.ScreenToWorldPoint(new Vector3(sx, sy, s.Z));
        Transform.Position = position;
        var above = main.ScreenToWorldPoint(new Vector3(sx, sy + Screen.Height, s.Z));
        float k = main.FieldOfView > 0f ? 60f / main.FieldOfView : 60f;
        Transform.LocalScale = new Vector3(k * Vector3.Distance(position, above));
    }
}

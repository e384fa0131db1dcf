using System.Numerics;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// Moves its rectangle's anchored 3D position from <see cref="start_pos_"/> to <see cref="end_pos_"/> along
/// <see cref="curve_"/> (clamped to [0, 1]). A negative <see cref="arc_height_"/> bends the path sideways,
/// to the left of the direction of travel, highest at progress <see cref="arc_pct_"/>; a positive one is
/// ignored and the path stays straight.
/// </summary>
[CustomLuaClass]
public sealed class UIAnimPosition : UIAnimBase
{
    // Single precision, as every other step here.
    private const float HalfPi = 3.1415927f / 2f;

    public Vector3 start_pos_;
    public Vector3 end_pos_;
    public Curve curve_ = Curve.Ramp();
    public float arc_height_;
    public float arc_pct_;
    internal Vector2 anim_dir_;
    internal Vector2 arc_dir_;

    public void SetStartPos(Vector3 pos)
    {
        start_pos_ = pos;
        ComputeArcDirection();
    }

    public void SetEndPos(Vector3 pos)
    {
        end_pos_ = pos;
        ComputeArcDirection();
    }

    public override void Restart()
    {
        ComputeArcDirection();
        base.Restart();
    }

    public override void UpdateAnim(float process)
    {
        float s = MathUtil.Clamp01(curve_.Evaluate(process));
        // The arc follows the raw progress, not the curve: the bend peaks at arc_pct_ of the time.
        // A peak at the very start (arc_pct_ 0) would make the start 0 / 0; the tent's value just after it, 1, stands in.
        float tent = process <= arc_pct_ ? (arc_pct_ > 0f ? process / arc_pct_ : 1f) : (1f - process) / (1f - arc_pct_);
        Vector2 offset = arc_height_ < 0f ? arc_dir_ * arc_height_ * MathF.Sin(tent * HalfPi) : Vector2.Zero;
        if (rect_ is not { } rect)
            return;
        var delta = end_pos_ - start_pos_;
        rect.AnchoredPosition3D = new Vector3(
            start_pos_.X + delta.X * s + offset.X,
            start_pos_.Y + delta.Y * s + offset.Y,
            start_pos_.Z + delta.Z * s);
    }

    private void ComputeArcDirection()
    {
        anim_dir_ = new Vector2(end_pos_.X - start_pos_.X, end_pos_.Y - start_pos_.Y);
        // A quarter turn about the axis pointing away from the viewer: (x, y) -> (y, -x).
        var side = new Vector2(anim_dir_.Y, -anim_dir_.X);
        float length = side.Length();
        arc_dir_ = length > 0f ? side / length : Vector2.Zero;
    }
}

using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>Scales its rectangle from <see cref="start_scale_"/> to <see cref="end_scale_"/> along
/// <see cref="curve_"/>, clamped to [0, 1].</summary>
public sealed class UIAnimScale : UIAnimBase
{
    public Vector3 start_scale_;
    public Vector3 end_scale_;
    public Curve curve_ = Curve.Ramp();

    public override void UpdateAnim(float process)
    {
        float s = MathUtil.Clamp01(curve_.Evaluate(process));
        if (rect_ is { } rect)
            rect.LocalScale = start_scale_ + (end_scale_ - start_scale_) * s;
    }
}

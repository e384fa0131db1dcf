using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// Turns a card over: rotates its object's world Euler angles from <see cref="start_euler_"/> to
/// <see cref="target_euler_"/> along <see cref="curve_"/> (clamped to [0, 1]) and hides
/// <see cref="back_image_"/> once the y angle has turned below 90 degrees, when the front faces the viewer.
/// The curve comes from the screen's editor data; there is no default.
/// </summary>
public sealed class UIAnimTurnBack : UIAnimBase
{
    public Vector3 target_euler_;
    public Vector3 start_euler_;
    public Curve curve_ = new();
    public SceneObject? back_image_;

    public override void Restart()
    {
        base.Restart();
        back_image_?.SetActive(true);
        Transform.EulerAngles = start_euler_;
    }

    public override void UpdateAnim(float process)
    {
        float s = MathUtil.Clamp01(curve_.Evaluate(process));
        Transform.EulerAngles = start_euler_ + (target_euler_ - start_euler_) * s;
        if (back_image_ != null && Transform.EulerAngles.Y < 90f)
            back_image_.SetActive(false);
    }
}

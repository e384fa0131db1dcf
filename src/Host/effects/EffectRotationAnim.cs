using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>Turns the object between two sets of Euler angles (degrees).</summary>
public sealed class EffectRotationAnim : EffectAnimBase
{
    public Vector3 start_rotation_ = Vector3.Zero;
    public Vector3 end_rotation_ = new(0f, 360f, 0f);

    public override void SetAnim(float time, float process) =>
        Transform.LocalRotation = MathUtil.FromEuler(Vector3.Lerp(start_rotation_, end_rotation_, Math.Clamp(process, 0f, 1f)));
}

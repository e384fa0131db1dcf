using System.Numerics;

namespace Moonhost.Host;

/// <summary>Scales the object between two factors of the scale it had when the component was created.</summary>
public sealed class EffectScaleAnim : EffectAnimBase
{
    public Vector3 start_scale_ = Vector3.One;
    public Vector3 end_scale_ = new(2f, 2f, 2f);
    Vector3 base_sacle = Vector3.One;

    protected override void OnCreate() => base_sacle = Transform.LocalScale;

    public override void SetAnim(float time, float process) =>
        Transform.LocalScale = Vector3.Lerp(start_scale_, end_scale_, Math.Clamp(process, 0f, 1f)) * base_sacle;
}

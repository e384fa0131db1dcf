using System.Numerics;

namespace Moonhost.Host;

/// <summary>Moves the object by the change of an animated offset, so other motion of the object adds to it.</summary>
public sealed class EffectPositionAnim : EffectAnimBase
{
    public Vector3 start_posotion_ = Vector3.Zero;
    public Vector3 end_posotion_ = Vector3.UnitX;
    // Not reset by Play: a replay first moves the object back by the previous run's displacement.
    Vector3 last_pos;

    public override void SetAnim(float time, float process)
    {
        var a = Vector3.Lerp(start_posotion_, end_posotion_, Math.Clamp(process, 0f, 1f));
        Transform.LocalPosition += a - last_pos;
        last_pos = a;
    }
}

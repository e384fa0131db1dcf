using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>Turns its object every frame to look along the main camera's view, then by <see cref="offset_"/>
/// (Euler degrees).</summary>
public sealed class EffectBillboard : Behaviour
{
    public Vector3 offset_ = Vector3.Zero;

    protected override void Update()
    {
        var camera = Camera.Main;
        if (camera == null)
            return;
        var forward = Vector3.Transform(-Vector3.UnitZ, camera.Transform.Rotation);
        Transform.Rotation = MathUtil.RotationLookingAlong(forward, Vector3.UnitY) * MathUtil.FromEuler(offset_);
    }
}

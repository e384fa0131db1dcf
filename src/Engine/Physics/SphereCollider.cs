using System.Numerics;
using Jitter2.Collision;

namespace Moonhost.Engine;

/// <summary>A sphere; its radius grows with the largest scale axis of its object.</summary>
public sealed class SphereCollider : ConvexCollider<SupportPrimitives.Sphere>
{
    [EditorField] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    private protected override (SupportPrimitives.Sphere, Quaternion) ShapeFor(Vector3 scale) =>
        (new SupportPrimitives.Sphere(Positive(MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)))), Quaternion.Identity);
}

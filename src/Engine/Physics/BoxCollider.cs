using System.Numerics;
using Jitter2.Collision;

namespace Moonhost.Engine;

/// <summary>An oriented box of <see cref="Size"/> around <see cref="ConvexCollider{TShape}.Center"/>, scaled and turned with its object.</summary>
public sealed class BoxCollider : ConvexCollider<SupportPrimitives.Box>
{
    [EditorField] private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    private protected override (SupportPrimitives.Box, Quaternion) ShapeFor(Vector3 scale)
    {
        var half = Vector3.Abs(size * scale) * 0.5f;
        return (new SupportPrimitives.Box(new Vector3(Positive(half.X), Positive(half.Y), Positive(half.Z))), Quaternion.Identity);
    }
}

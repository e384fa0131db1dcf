using System.Numerics;
using Jitter2.Collision;

namespace Moonhost.Engine;

/// <summary>
/// A capsule of total <see cref="Height"/> (end caps included) along the local axis <see cref="Direction"/>
/// (0 = x, 1 = y, 2 = z). A height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : ConvexCollider<SupportPrimitives.Capsule>
{
    [EditorField] private float radius = 0.5f;
    [EditorField] private float height = 2f;
    [EditorField] private int direction = 1;

    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    public float Height { get => height; set { height = value; ShapeChanged(); } }

    public int Direction
    {
        get => direction;
        set
        {
            if ((uint)value > 2)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The capsule axis of '{Name}' must be 0 (x), 1 (y) or 2 (z).");
            direction = value;
            ShapeChanged();
        }
    }

    private protected override (SupportPrimitives.Capsule, Quaternion) ShapeFor(Vector3 scale)
    {
        int axis = Math.Clamp(direction, 0, 2);
        float along = axis == 0 ? scale.X : axis == 1 ? scale.Y : scale.Z;
        float across = axis == 0 ? MathF.Max(scale.Y, scale.Z) : axis == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        float r = Positive(MathF.Abs(radius) * across);
        float halfLength = MathF.Max(0f, MathF.Abs(height) * along * 0.5f - r);
        // The query shape's own axis is y; turn it onto the chosen local axis.
        var turn = axis switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        return (new SupportPrimitives.Capsule(r, halfLength), turn);
    }
}

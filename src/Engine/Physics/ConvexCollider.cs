using System.Numerics;

namespace Moonhost.Engine;

/// <summary>A collider that is one convex shape placed at <see cref="Center"/> in its object's space.</summary>
public abstract class ConvexCollider<TShape> : Collider where TShape : struct, Jitter2.Collision.ISupportMappable
{
    [EditorField] private Vector3 center;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    internal override void BuildProxies()
    {
        proxies.Clear();
        proxies.Add(new ConvexProxy<TShape>(this));
    }

    internal override void Place()
    {
        var t = Transform;
        var (shape, localRotation) = ShapeFor(Abs(t.LossyScale));
        ((ConvexProxy<TShape>)proxies[0]).Place(shape, t.Rotation * localRotation, t.TransformPoint(center));
    }

    /// <summary>The shape for a world scale and its rotation in the object's space.</summary>
    private protected abstract (TShape Shape, Quaternion LocalRotation) ShapeFor(Vector3 scale);

    private protected static float Positive(float value) => MathF.Max(value, 1e-4f);

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}

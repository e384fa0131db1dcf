using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Moonhost.Engine;

/// <summary>
/// One entry of the query tree: a convex piece of a collider in world space. Convex colliders have one,
/// mesh and height-field colliders one per triangle. Casts that start inside a piece do not report it,
/// so a ray or sweep from within a collider finds what lies beyond.
/// </summary>
internal abstract class ColliderProxy : IDynamicTreeProxy, IRayCastable, ISweepTestable
{
    protected ColliderProxy(Collider collider) => Collider = collider;

    public Collider Collider { get; }

    public int NodePtr { get; set; }

    // The tree's own bookkeeping slot.
    int Jitter2.DataStructures.IPartitionedSetIndex.SetIndex { get; set; } = -1;

    // Colliders never move on their own; a moved transform re-poses them between queries.
    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; protected set; }

    public abstract bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda);

    public abstract bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable;

    public abstract bool Overlaps<T>(in T support, in JQuaternion orientation, in JVector position) where T : ISupportMappable;

    /// <summary>The point of this piece nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    /// <summary>A zero normal is how the narrow phase reports shapes that already overlap at the start.</summary>
    protected static bool StartsInside(in JVector normal) => normal.LengthSquared() < 1e-12f;
}

/// <summary>A box, sphere or capsule placed in the world.</summary>
internal sealed class ConvexProxy<TShape> : ColliderProxy where TShape : struct, ISupportMappable
{
    private TShape _shape;
    private JQuaternion _orientation = JQuaternion.Identity;
    private JVector _position;

    public ConvexProxy(Collider collider) : base(collider) { }

    public void Place(in TShape shape, Quaternion orientation, Vector3 position)
    {
        _shape = shape;
        _orientation = orientation;
        _position = position;
        WorldBoundingBox = SupportBounds.Of(_shape, _orientation, _position);
    }

    public override bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        NarrowPhase.RayCast(_shape, _orientation, _position, origin, direction, out lambda, out normal) && !StartsInside(normal);

    public override bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) =>
        NarrowPhase.Sweep(support, _shape, orientation, _orientation, position, _position, sweep, JVector.Zero,
            out pointA, out pointB, out normal, out lambda) && !StartsInside(normal);

    public override bool Overlaps<T>(in T support, in JQuaternion orientation, in JVector position) =>
        NarrowPhase.Overlap(support, _shape, orientation, _orientation, position, _position);

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var p = SupportPrimitives.CreatePoint();
        JVector at = point;
        if (NarrowPhase.Overlap(p, _shape, JQuaternion.Identity, _orientation, at, _position)) return point;
        NarrowPhase.Distance(p, _shape, JQuaternion.Identity, _orientation, at, _position, out _, out var onShape, out _, out _);
        return onShape;
    }
}

/// <summary>One triangle of a mesh or height field, in world space; rays hit either face.</summary>
internal sealed class TriangleProxy : ColliderProxy
{
    private Vector3 _a, _b, _c;
    private TriangleSupport _support;
    private JVector _centre;

    public TriangleProxy(Collider collider) : base(collider) { }

    public void Place(Vector3 a, Vector3 b, Vector3 c)
    {
        (_a, _b, _c) = (a, b, c);
        var centre = (a + b + c) / 3f;
        _centre = centre;
        _support = new TriangleSupport(a - centre, b - centre, c - centre);
        var min = Vector3.Min(a, Vector3.Min(b, c));
        var max = Vector3.Max(a, Vector3.Max(b, c));
        WorldBoundingBox = new JBoundingBox(min, max);
    }

    public override bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        // Möller–Trumbore, two-sided; the normal faces the ray's origin.
        Vector3 o = origin, d = direction;
        Vector3 e1 = _b - _a, e2 = _c - _a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        normal = JVector.Zero;
        lambda = 0;
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - _a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        float t = Vector3.Dot(e2, q) * inv;
        if (t <= 0f) return false;
        var n = Vector3.Normalize(Vector3.Cross(e1, e2));
        if (Vector3.Dot(n, d) > 0) n = -n;
        normal = n;
        lambda = t;
        return true;
    }

    public override bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda)
    {
        if (!NarrowPhase.Sweep(support, _support, orientation, JQuaternion.Identity, position, _centre, sweep, JVector.Zero,
                out pointA, out pointB, out normal, out lambda) || StartsInside(normal))
            return false;
        // A contact on the face itself has the face's normal; the solver's estimate is only close to it,
        // and slope limits compare that normal against a fixed bound.
        var face = Vector3.Normalize(Vector3.Cross(_b - _a, _c - _a));
        float along = Vector3.Dot(face, Vector3.Normalize(normal));
        if (MathF.Abs(along) > 0.999f) normal = along > 0 ? face : -face;
        return true;
    }

    public override bool Overlaps<T>(in T support, in JQuaternion orientation, in JVector position) =>
        NarrowPhase.Overlap(support, _support, orientation, JQuaternion.Identity, position, _centre);

    public override Vector3 ClosestPoint(Vector3 point) => TriangleMath.ClosestPoint(point, _a, _b, _c);
}

/// <summary>Support map of a triangle given around its centre.</summary>
internal readonly struct TriangleSupport(Vector3 a, Vector3 b, Vector3 c) : ISupportMappable
{
    public void SupportMap(in JVector direction, out JVector result)
    {
        Vector3 d = direction;
        float da = Vector3.Dot(a, d), db = Vector3.Dot(b, d), dc = Vector3.Dot(c, d);
        result = da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}

internal static class SupportBounds
{
    /// <summary>World bounds of a support-mapped shape: its extreme points along the six axis directions.</summary>
    public static JBoundingBox Of<T>(in T shape, in JQuaternion orientation, in JVector position) where T : ISupportMappable
    {
        Quaternion rotation = orientation;
        var inverse = Quaternion.Conjugate(rotation);
        Vector3 min = default, max = default;
        for (int axis = 0; axis < 3; axis++)
        {
            var unit = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
            shape.SupportMap(Vector3.Transform(unit, inverse), out var hi);
            shape.SupportMap(Vector3.Transform(-unit, inverse), out var lo);
            float hiValue = Vector3.Dot(Vector3.Transform((Vector3)hi, rotation), unit);
            float loValue = Vector3.Dot(Vector3.Transform((Vector3)lo, rotation), unit);
            SetAxis(ref max, axis, hiValue);
            SetAxis(ref min, axis, loValue);
        }
        Vector3 p = position;
        return new JBoundingBox(min + p, max + p);
    }

    private static void SetAxis(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }
}

/*
 * Holds one world-space triangle and answers ray, sweep, overlap and closest-point queries on it.
 * Place must run before any query: it stores the corners, which rays and closest points use
 * directly, and the centred support shape with its centre, which the narrow phase uses. It also
 * sets the bounding box, so a tree holding the proxy must be updated after a move.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Moonhost.Engine;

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
        // The determinant nears zero when the ray runs parallel to the plane or the triangle has
        // no area; leaving here also keeps the division below finite.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - _a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        // u and v weight _b and _c, leaving 1 - u - v for _a: u = 0.7 with v = 0.5 makes 1.2,
        // beyond the edge opposite _a, so the ray misses.
        if (v < 0f || u + v > 1f) return false;
        float t = Vector3.Dot(e2, q) * inv;
        // t counts multiples of the direction, so it is a world distance only for a unit
        // direction.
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
        // 0.999 is the cosine of about 2.6 degrees; contacts tilted further, as on an edge or
        // corner, keep the solver's normal.
        if (MathF.Abs(along) > 0.999f) normal = along > 0 ? face : -face;
        return true;
    }

    public override bool Overlaps<T>(in T support, in JQuaternion orientation, in JVector position) =>
        NarrowPhase.Overlap(support, _support, orientation, JQuaternion.Identity, position, _centre);

    public override Vector3 ClosestPoint(Vector3 point) => TriangleMath.ClosestPoint(point, _a, _b, _c);
}

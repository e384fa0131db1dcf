/*
 * Holds one convex shape with its world pose and answers ray, sweep, overlap and nearest-point
 * queries by passing both to Jitter2's narrow phase. ConvexCollider creates it and calls Place
 * before queries can use it, since until then the shape is only its default value.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Moonhost.Engine;

/// <summary>A box, sphere or capsule placed in the world.</summary>
internal sealed class ConvexProxy<TShape> : ColliderProxy where TShape : struct, ISupportMappable
{
    private TShape _shape;
    private JQuaternion _orientation = JQuaternion.Identity;
    private JVector _position;

    public ConvexProxy(Collider collider) : base(collider) { }

    public void Place(in TShape shape, Quaternion orientation, Vector3 position)
    {
        // Store all three before computing the box, which is built from these fields; a box left
        // from an older pose would make tree queries miss the shape.
        _shape = shape;
        _orientation = orientation;
        _position = position;
        WorldBoundingBox = SupportBounds.Of(_shape, _orientation, _position);
    }

    public override bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        NarrowPhase.RayCast(_shape, _orientation, _position, origin, direction, out lambda, out normal) && !StartsInside(normal);

    /// <summary>
    /// The other shape moves by the sweep while this one gets zero motion, so A is the moving shape
    /// and B this piece.
    /// </summary>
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
        // Overlap is tested first so that a point inside comes back unchanged; the distance query
        // then only sees separated shapes.
        if (NarrowPhase.Overlap(p, _shape, JQuaternion.Identity, _orientation, at, _position)) return point;
        NarrowPhase.Distance(p, _shape, JQuaternion.Identity, _orientation, at, _position, out _, out var onShape, out _, out _);
        return onShape;
    }
}

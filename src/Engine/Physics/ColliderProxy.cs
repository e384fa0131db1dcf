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

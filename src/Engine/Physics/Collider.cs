using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// A shape that collision queries can hit. It follows its object's transform (the next query sees a
/// move), takes part while it is enabled and its object is active, and sits on its object's layer.
/// </summary>
public abstract class Collider : Behaviour
{
    internal readonly List<ColliderProxy> proxies = [];
    // Slot in the world's collider list while taking part, else −1.
    internal int worldIndex = -1;
    // The transform whose moves re-place this collider while it takes part.
    internal Transform? watchedTransform;
    private PhysicsWorld? _world;

    /// <summary>The point of the collider nearest to <paramref name="point"/>; the point itself when it lies
    /// inside; <paramref name="point"/> unchanged when the collider is not taking part.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        _world?.Sync();
        Vector3 best = point;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < proxies.Count; i++)
        {
            var candidate = proxies[i].ClosestPoint(point);
            float d = Vector3.DistanceSquared(candidate, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        return best;
    }

    /// <summary>The nearest hit of the ray on this collider alone, within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity)
    {
        hitInfo = default;
        if (!PhysicsWorld.Usable(ref direction, maxDistance)) return false;
        _world?.Sync();
        Jitter2.LinearMath.JVector o = origin, d = direction;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < proxies.Count; i++)
        {
            if (!proxies[i].RayCast(o, d, out var normal, out float lambda) || lambda > best) continue;
            best = lambda;
            hitInfo = new RaycastHit(origin + direction * lambda, normal, lambda, this);
            found = true;
        }
        return found;
    }

    protected internal override void OnEnable()
    {
        _world = PhysicsWorld.For(Context);
        _world.Add(this);
    }

    protected internal override void OnDisable()
    {
        _world?.Remove(this);
        _world = null;
    }

    /// <summary>Re-places the collider after a change of its shape settings.</summary>
    protected void ShapeChanged() => _world?.Replace(this);

    /// <summary>Fills <see cref="proxies"/> for the current shape settings (called when the collider joins
    /// the world and when its settings change).</summary>
    internal abstract void BuildProxies();

    /// <summary>Places every proxy for the transform's current world placement.</summary>
    internal abstract void Place();
}

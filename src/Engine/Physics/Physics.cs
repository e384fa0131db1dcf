using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Collision queries against the enabled colliders of the current context's scene. Directions need
/// not be unit length; distances are world units along them. A layer mask selects the colliders whose
/// objects sit on its layers (see <see cref="Layers.MaskOf"/>). Casts that start inside a collider do
/// not report that collider. The forms that fill a caller's span allocate nothing.
/// </summary>
public static class Physics
{
    /// <summary>A mask of every layer.</summary>
    public const int AllLayers = ~0;

    private static PhysicsWorld World => PhysicsWorld.For(EngineContext.Current);

    /// <summary>Whether the ray hits any collider within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Raycast(origin, direction, maxDistance, layerMask, out _);

    /// <summary>The nearest hit of the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Raycast(origin, direction, maxDistance, layerMask, out hitInfo);

    /// <summary>Every collider the ray hits, nearest first, one hit per collider.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask);

    /// <summary><see cref="RaycastAll"/> into the caller's buffer; when it is too short the nearest hits are
    /// kept. Returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, results);

    /// <summary>Whether anything lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = AllLayers) =>
        World.Raycast(start, end - start, (end - start).Length(), layerMask, out _);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = AllLayers) =>
        World.Raycast(start, end - start, (end - start).Length(), layerMask, out hitInfo);

    /// <summary>Sweeps a sphere of <paramref name="radius"/> centred at <paramref name="origin"/>; the hit's
    /// distance is how far the centre travels before the contact.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.SphereCast(origin, radius, direction, maxDistance, layerMask, out hitInfo);

    /// <summary>Sweeps a capsule whose end spheres of <paramref name="radius"/> are centred at the two points.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.CapsuleCast(point1, point2, radius, direction, maxDistance, layerMask, out hitInfo);

    /// <summary>The colliders touching or inside the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers) =>
        World.OverlapSphere(position, radius, layerMask);

    /// <summary><see cref="OverlapSphere"/> into the caller's buffer (as many as fit); returns how many were written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Span<Collider> results, int layerMask = AllLayers) =>
        World.OverlapSphere(position, radius, layerMask, results);

    /// <summary>The point of <paramref name="collider"/> nearest to <paramref name="point"/>.</summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        return collider.ClosestPoint(point);
    }
}

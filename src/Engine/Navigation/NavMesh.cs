using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Queries on the navigation mesh of the current context: the walkable triangles of every enabled
/// <see cref="NavMeshSurface"/>, with vertices closer than a millimetre welded so surfaces that meet connect.
/// </summary>
public static class NavMesh
{
    /// <summary>Called without arguments before the mesh is rebuilt from changed surfaces (at the first query
    /// after the change), so a script can adjust surfaces first.</summary>
    public delegate void OnNavMeshPreUpdate();

    /// <summary>How far from the mesh a path may start (farther, there is no path) and its target may be
    /// (farther, the path is partial).</summary>
    public const float StartDistance = 1f;

    /// <summary>Runs before every rebuild of a context's mesh.</summary>
    public static OnNavMeshPreUpdate? onPreUpdate;

    /// <summary>
    /// The shortest path over the mesh from <paramref name="sourcePosition"/> to <paramref name="targetPosition"/>,
    /// both taken to their nearest point on the mesh, into <paramref name="path"/>. True when there is a path,
    /// complete or partial (see <see cref="NavMeshPath.Status"/>); false when the start is more than
    /// <see cref="StartDistance"/> from the mesh.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        var (mesh, pathfinder) = NavigationSystem.For(EngineContext.Current).Current();
        if (!mesh.TryNearest(sourcePosition, 0, out int start, out var from) || Vector3.Distance(from, sourcePosition) > StartDistance)
            return false;
        // The target counts as reached when its own nearest mesh point is on the start's island and near it;
        // otherwise the path goes to the point of the start's island nearest to the target.
        int island = mesh[start].Island;
        mesh.TryNearest(targetPosition, 0, out int goal, out var to);
        bool complete = mesh[goal].Island == island && Vector3.Distance(to, targetPosition) <= StartDistance;
        if (mesh[goal].Island != island)
            mesh.TryNearest(targetPosition, island, out goal, out to);
        pathfinder.PullString(pathfinder.Corridor(start, from, goal, to), from, to, path.CornerList);
        path.Status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    /// <summary>The nearest point of the mesh to <paramref name="sourcePosition"/> when it lies within
    /// <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, float maxDistance, out Vector3 position)
    {
        var (mesh, _) = NavigationSystem.For(EngineContext.Current).Current();
        if (mesh.TryNearest(sourcePosition, 0, out _, out position) && Vector3.Distance(position, sourcePosition) <= maxDistance)
            return true;
        position = sourcePosition;
        return false;
    }

    /// <summary>Triangles in the current mesh (after welding, without degenerate ones).</summary>
    public static int TriangleCount => NavigationSystem.For(EngineContext.Current).Current().Mesh.Count;
}

using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Paths over a <see cref="NavMeshTriangles"/>: A* over the triangles (a triangle is entered at the middle of
/// the edge crossed, costs are straight distances between those points), then the corridor of crossed edges
/// is pulled tight with the funnel algorithm, so the corners are the mesh vertices the path bends around.
/// The search buffers are kept between queries.
/// </summary>
internal sealed class NavMeshPathfinder(NavMeshTriangles mesh)
{
    private readonly PriorityQueue<int, float> open = new();
    private readonly Dictionary<int, (int From, float Cost, Vector3 Entry)> visited = [];
    private readonly List<int> corridor = [];
    private readonly List<(Vector3 Left, Vector3 Right)> portals = [];

    /// <summary>Triangles from <paramref name="start"/> to <paramref name="goal"/>, which must be on the same island.</summary>
    public List<int> Corridor(int start, Vector3 from, int goal, Vector3 to)
    {
        open.Clear();
        visited.Clear();
        corridor.Clear();
        visited[start] = (-1, 0f, from);
        open.Enqueue(start, Vector3.Distance(from, to));
        while (open.TryDequeue(out int t, out _) && t != goal)
        {
            var (_, cost, entry) = visited[t];
            var tri = mesh[t];
            for (int k = 0; k < 3; k++)
            {
                int n = tri.Neighbour(k);
                if (n < 0) continue;
                var middle = (mesh.Corner(t, k) + mesh.Corner(t, (k + 1) % 3)) * 0.5f;
                float g = cost + Vector3.Distance(entry, middle);
                if (visited.TryGetValue(n, out var seen) && seen.Cost <= g) continue;
                visited[n] = (t, g, middle);
                open.Enqueue(n, g + Vector3.Distance(middle, to));
            }
        }
        for (int t = goal; t >= 0; t = visited[t].From)
            corridor.Add(t);
        corridor.Reverse();
        return corridor;
    }

    /// <summary>The corners of the tightest path from <paramref name="from"/> to <paramref name="to"/> through
    /// the corridor's triangles, both ends included.</summary>
    public void PullString(List<int> triangles, Vector3 from, Vector3 to, List<Vector3> corners)
    {
        portals.Clear();
        portals.Add((from, from));
        for (int i = 0; i + 1 < triangles.Count; i++)
            portals.Add(Portal(triangles[i], triangles[i + 1]));
        portals.Add((to, to));

        corners.Clear();
        corners.Add(from);
        Vector3 apex = from, left = from, right = from;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < portals.Count; i++)
        {
            var (l, r) = portals[i];
            // The right side may move in while it does not cross the left side, and the other way round;
            // when it would cross, the side it would cross becomes a corner and the funnel starts again there.
            if (NavMeshTriangles.Cross(apex, right, r) >= 0f)
            {
                if (Same(apex, right) || NavMeshTriangles.Cross(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(corners, left);
                    apex = right = left;
                    apexIndex = rightIndex = leftIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (NavMeshTriangles.Cross(apex, left, l) <= 0f)
            {
                if (Same(apex, left) || NavMeshTriangles.Cross(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(corners, right);
                    apex = left = right;
                    apexIndex = leftIndex = rightIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        AddCorner(corners, to);
    }

    /// <summary>The edge between two neighbouring triangles as seen when crossing it from the first:
    /// its left and its right end.</summary>
    private (Vector3 Left, Vector3 Right) Portal(int from, int to)
    {
        var tri = mesh[from];
        for (int k = 0; k < 3; k++)
        {
            if (tri.Neighbour(k) != to) continue;
            Vector3 p = mesh.Corner(from, k), q = mesh.Corner(from, (k + 1) % 3), behind = mesh.Corner(from, (k + 2) % 3);
            var middle = (p + q) * 0.5f;
            return NavMeshTriangles.Cross(behind, middle, p) > 0f ? (p, q) : (q, p);
        }
        throw new InvalidOperationException("Path corridor triangles are not neighbours.");
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (!Same(corners[^1], p)) corners.Add(p);
    }

    private static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-12f;
}

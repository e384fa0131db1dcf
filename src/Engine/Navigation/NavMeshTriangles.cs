using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// The walkable triangles of a navigation mesh with their neighbours. Vertices closer than
/// <see cref="WeldDistance"/> are merged, so triangles of different surfaces that meet along an edge
/// connect. Walkable ground faces up (+y): triangles that are vertical seen from above are left out, and
/// paths are worked out in the ground plane (x, z) while their heights follow the mesh.
/// </summary>
internal sealed class NavMeshTriangles
{
    public const float WeldDistance = 1e-3f;

    private readonly List<Vector3> vertices = [];
    private readonly List<Triangle> triangles = [];

    /// <summary>Three vertex indices; neighbour k is across the edge from vertex k to vertex k+1 (or -1), and
    /// island is the connected part of the mesh the triangle belongs to.</summary>
    internal record struct Triangle(int A, int B, int C)
    {
        public int N0 = -1, N1 = -1, N2 = -1;
        public int Island;

        public readonly int Vertex(int k) => k == 0 ? A : k == 1 ? B : C;
        public readonly int Neighbour(int k) => k == 0 ? N0 : k == 1 ? N1 : N2;

        public void SetNeighbour(int k, int t)
        {
            if (k == 0) N0 = t;
            else if (k == 1) N1 = t;
            else N2 = t;
        }
    }

    public int Count => triangles.Count;

    public Triangle this[int t] => triangles[t];

    public Vector3 Vertex(int v) => vertices[v];

    public Vector3 Corner(int t, int k) => vertices[triangles[t].Vertex(k)];

    /// <summary>Builds the mesh from world-space triangle lists (index triples into their vertex arrays).</summary>
    public static NavMeshTriangles Build(IEnumerable<(Vector3[] Vertices, int[] Triangles)> parts)
    {
        var mesh = new NavMeshTriangles();
        var welded = new Dictionary<(long, long, long), int>();
        foreach (var (points, indices) in parts)
        {
            var map = new int[points.Length];
            for (int i = 0; i < points.Length; i++)
                map[i] = mesh.Weld(welded, points[i]);
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = map[indices[i]], b = map[indices[i + 1]], c = map[indices[i + 2]];
                if (a == b || b == c || a == c || MathF.Abs(Cross(mesh.vertices[a], mesh.vertices[b], mesh.vertices[c])) < 1e-9f)
                    continue;
                mesh.triangles.Add(new Triangle(a, b, c));
            }
        }
        mesh.Connect();
        return mesh;
    }

    private int Weld(Dictionary<(long, long, long), int> welded, Vector3 p)
    {
        // Points in the same cell of a WeldDistance grid merge (a point next to a cell border may stay apart
        // from its neighbour across it; meshes made from shared corners weld exactly).
        var key = ((long)MathF.Round(p.X / WeldDistance), (long)MathF.Round(p.Y / WeldDistance), (long)MathF.Round(p.Z / WeldDistance));
        if (welded.TryGetValue(key, out int index))
            return index;
        vertices.Add(p);
        welded[key] = vertices.Count - 1;
        return vertices.Count - 1;
    }

    private void Connect()
    {
        var open = new Dictionary<(int, int), (int Triangle, int Edge)>();
        for (int t = 0; t < triangles.Count; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                int u = triangles[t].Vertex(k), v = triangles[t].Vertex((k + 1) % 3);
                var key = (Math.Min(u, v), Math.Max(u, v));
                // An edge joins triangles in pairs, in order; on a well-formed mesh no edge has more than two.
                if (open.Remove(key, out var other))
                {
                    Link(t, k, other.Triangle);
                    Link(other.Triangle, other.Edge, t);
                }
                else
                {
                    open[key] = (t, k);
                }
            }
        }
        int island = 0;
        var stack = new Stack<int>();
        var seen = new bool[triangles.Count];
        for (int t = 0; t < triangles.Count; t++)
        {
            if (seen[t]) continue;
            island++;
            seen[t] = true;
            stack.Push(t);
            while (stack.Count > 0)
            {
                int at = stack.Pop();
                var tri = triangles[at];
                tri.Island = island;
                triangles[at] = tri;
                for (int k = 0; k < 3; k++)
                {
                    int n = tri.Neighbour(k);
                    if (n >= 0 && !seen[n])
                    {
                        seen[n] = true;
                        stack.Push(n);
                    }
                }
            }
        }
    }

    private void Link(int t, int edge, int neighbour)
    {
        var tri = triangles[t];
        tri.SetNeighbour(edge, neighbour);
        triangles[t] = tri;
    }

    /// <summary>The closest point of the mesh to <paramref name="p"/> (in 3D), optionally only on one island.</summary>
    public bool TryNearest(Vector3 p, int island, out int triangle, out Vector3 point)
    {
        triangle = -1;
        point = default;
        float best = float.PositiveInfinity;
        for (int t = 0; t < triangles.Count; t++)
        {
            if (island != 0 && triangles[t].Island != island) continue;
            var q = TriangleMath.ClosestPoint(p, Corner(t, 0), Corner(t, 1), Corner(t, 2));
            float d = Vector3.DistanceSquared(p, q);
            if (d < best)
            {
                best = d;
                triangle = t;
                point = q;
            }
        }
        return triangle >= 0;
    }

    /// <summary>Twice the signed area of (a, b, c) seen from above: positive when c lies left of a → b.</summary>
    public static float Cross(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);
}

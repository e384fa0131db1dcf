using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// Two shared four-vertex meshes, built on first request: the unit rectangle (0, 0)–(1, 1) and the quad
/// (−1, −1)–(1, 1). Vertex order and texture coordinates (v runs against y, so the image maps upside down
/// relative to a y-up mapping):
/// <code>
///   2 (u0,v0) ── 3 (u1,v0)
///   │        ╲   │        triangles (0, 1, 2) and (2, 1, 3)
///   0 (u0,v1) ── 1 (u1,v1)
/// </code>
/// </summary>
public static class MeshUtil
{
    // Several engines may run side by side in one process (tests); the lock keeps each mesh built once.
    static readonly Lock gate = new();
    static Mesh? rect_mesh;
    static Mesh? quad_mesh;

    static readonly Vector2[] uv = [new(0, 1), new(1, 1), new(0, 0), new(1, 0)];
    static readonly int[] triangles = [0, 1, 2, 2, 1, 3];

    public static Mesh GetRectMesh()
    {
        lock (gate)
            return Build(ref rect_mesh, "RectMesh", 0f, 1f);
    }

    public static Mesh GetQuadMesh()
    {
        lock (gate)
            return Build(ref quad_mesh, "QuadMesh", -1f, 1f);
    }

    static Mesh Build(ref Mesh? cached, string name, float low, float high)
    {
        // A mesh destroyed by a caller is rebuilt rather than handed out dead.
        if (cached is { IsAlive: true })
            return cached;
        cached = new Mesh
        {
            Name = name,
            Vertices = [new(low, low, 0), new(high, low, 0), new(low, high, 0), new(high, high, 0)],
            Uv = uv,
            Triangles = triangles,
        };
        return cached;
    }
}

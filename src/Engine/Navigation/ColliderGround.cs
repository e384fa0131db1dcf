using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// The walkable ground of colliders: the faces of boxes and the triangles of meshes and height fields
/// that face up steeply enough to stand on (slopes up to 60°), in world space. Spheres and capsules give none.
/// </summary>
internal static class ColliderGround
{
    /// <summary>The least upward part of a unit normal that still counts as ground (cos 60°).</summary>
    public const float MinUp = 0.5f;

    public static void Add(Collider collider, List<(Vector3[] Vertices, int[] Triangles)> parts)
    {
        var matrix = collider.Transform.LocalToWorldMatrix;
        switch (collider)
        {
            case BoxCollider box:
                parts.Add(Box(box.Center, box.Size, matrix));
                break;
            case TriangleCollider mesh:
                (Vector3[] Vertices, int[] Triangles) local;
                try
                {
                    local = mesh.LocalTriangles();
                }
                catch (InvalidOperationException e)
                {
                    Log.Error($"The collider on '{collider.SceneObject.Name}' is left out of the navigation mesh: {e.Message}", collider);
                    return;
                }
                parts.Add(Level(Transformed(local.Vertices, matrix), local.Triangles));
                break;
        }
    }

    /// <summary>The up-facing faces of a box; corner i has bit 0, 1, 2 set for the high side in x, y, z.</summary>
    private static (Vector3[], int[]) Box(Vector3 center, Vector3 size, Matrix4x4 matrix)
    {
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var sign = new Vector3((i & 1) != 0 ? 0.5f : -0.5f, (i & 2) != 0 ? 0.5f : -0.5f, (i & 4) != 0 ? 0.5f : -0.5f);
            corners[i] = Vector3.Transform(center + sign * size, matrix);
        }
        var middle = Vector3.Transform(center, matrix);
        var triangles = new List<int>();
        for (int axis = 0; axis < 3; axis++)
        {
            int u = 1 << ((axis + 1) % 3), v = 1 << ((axis + 2) % 3);
            for (int side = 0; side < 2; side++)
            {
                int a = side << axis, b = a | u, c = a | u | v, d = a | v;
                // Outward is away from the box's middle, whatever the winding of the quad.
                var normal = Vector3.Cross(corners[b] - corners[a], corners[d] - corners[a]);
                if (Vector3.Dot(normal, corners[a] - middle) < 0) normal = -normal;
                if (Up(normal)) triangles.AddRange([a, b, c, a, c, d]);
            }
        }
        return (corners, [.. triangles]);
    }

    /// <summary>The triangles that lie level enough; meshes may be wound either way, so either side counts.</summary>
    private static (Vector3[], int[]) Level(Vector3[] vertices, int[] triangles)
    {
        var kept = new List<int>();
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            var normal = Vector3.Cross(vertices[triangles[i + 1]] - vertices[triangles[i]], vertices[triangles[i + 2]] - vertices[triangles[i]]);
            if (Up(normal) || Up(-normal)) kept.AddRange([triangles[i], triangles[i + 1], triangles[i + 2]]);
        }
        return (vertices, [.. kept]);
    }

    private static bool Up(Vector3 normal)
    {
        float length = normal.Length();
        return length > 1e-12f && normal.Y / length >= MinUp;
    }

    private static Vector3[] Transformed(Vector3[] local, Matrix4x4 matrix)
    {
        var world = new Vector3[local.Length];
        for (int i = 0; i < world.Length; i++)
            world[i] = Vector3.Transform(local[i], matrix);
        return world;
    }
}

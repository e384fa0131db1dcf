using System.Numerics;

namespace Moonhost.Engine;

/// <summary>A collider made of triangles given in its object's local space (meshes, height fields).</summary>
public abstract class TriangleCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];

    /// <summary>The local triangles: vertex positions and three vertex indices per triangle.</summary>
    private protected abstract (Vector3[] Vertices, int[] Triangles) BuildTriangles();

    /// <summary>The local triangles as they are now (the navigation mesh reads walkable ground from them).</summary>
    internal (Vector3[] Vertices, int[] Triangles) LocalTriangles() => BuildTriangles();

    internal override void BuildProxies()
    {
        (_vertices, _triangles) = BuildTriangles();
        if (_triangles.Length % 3 != 0)
            throw new InvalidOperationException($"The triangle list of collider '{Name}' has {_triangles.Length} indices, not a multiple of 3.");
        foreach (int index in _triangles)
        {
            if ((uint)index >= (uint)_vertices.Length)
                throw new InvalidOperationException($"The triangle list of collider '{Name}' uses vertex {index}, but there are {_vertices.Length} vertices.");
        }
        proxies.Clear();
        for (int i = 0; i < _triangles.Length; i += 3) proxies.Add(new TriangleProxy(this));
    }

    internal override void Place()
    {
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0, p = 0; i < _triangles.Length; i += 3, p++)
        {
            ((TriangleProxy)proxies[p]).Place(
                Vector3.Transform(_vertices[_triangles[i]], m),
                Vector3.Transform(_vertices[_triangles[i + 1]], m),
                Vector3.Transform(_vertices[_triangles[i + 2]], m));
        }
    }
}

using System.Numerics;

namespace Moonhost.Engine;

/// <summary>The triangles of a mesh: <see cref="SharedMesh"/>, or the mesh of the object's mesh filter when none is set.</summary>
public sealed class MeshCollider : TriangleCollider
{
    [EditorField] private Mesh? sharedMesh;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            ShapeChanged();
        }
    }

    private protected override (Vector3[], int[]) BuildTriangles()
    {
        var mesh = sharedMesh ?? GetComponent<MeshFilter>()?.SharedMesh;
        return mesh is null ? ([], []) : (mesh.Vertices, mesh.Triangles);
    }
}

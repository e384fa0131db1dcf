namespace Moonhost.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [EditorField] Mesh? mesh;
    bool _ownsCopy;

    public Mesh? SharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            _ownsCopy = false;
        }
    }

    /// <summary>This filter's own mesh (a copy of the shared one, made on first access).</summary>
    public Mesh Mesh
    {
        get
        {
            if (!_ownsCopy || mesh == null)
            {
                var copy = new Mesh { Name = (mesh?.Name ?? "Mesh") + " (Instance)" };
                if (mesh != null)
                {
                    copy.Vertices = mesh.Vertices;
                    copy.Uv = mesh.Uv;
                    copy.Colors32 = mesh.Colors32;
                    copy.Triangles = mesh.Triangles;
                }
                mesh = copy;
                _ownsCopy = true;
            }
            return mesh;
        }
        set => SharedMesh = value;
    }
}

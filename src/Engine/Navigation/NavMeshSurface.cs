using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Walkable ground from editor data: triangles (index triples into <see cref="Vertices"/>, in the object's
/// local space) that become part of the navigation mesh while the surface is active and enabled, and,
/// with <see cref="UseColliders"/>, the ground of the colliders on its object and below. The mesh follows
/// the object and those colliders when they move, are switched on or off, or objects are added.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    [EditorField] Vector3[] vertices = [];
    [EditorField] int[] triangles = [];
    [EditorField] bool useColliders;

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? [];
            Changed();
        }
    }

    /// <summary>Index triples into <see cref="Vertices"/>; a count that is not a multiple of three, or an
    /// index out of range, is refused when the mesh is next built (with the object named in the log).</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            triangles = value ?? [];
            Changed();
        }
    }

    /// <summary>Replaces both lists at once (so no half-changed mesh is ever built).</summary>
    public void SetGeometry(Vector3[] newVertices, int[] newTriangles)
    {
        vertices = newVertices ?? [];
        triangles = newTriangles ?? [];
        Changed();
    }

    /// <summary>Also walk on the up-facing faces of the enabled box, mesh and height-field colliders of this
    /// object and its descendants (slopes up to 60°).</summary>
    public bool UseColliders
    {
        get => useColliders;
        set
        {
            useColliders = value;
            Changed();
        }
    }

    /// <summary>Has the mesh rebuilt at the next query: needed after changing the shape of a collider it walks on
    /// (moves and switching are seen by themselves).</summary>
    public void MarkChanged() => Changed();

    protected internal override void OnEnable() => NavigationSystem.For(Context).Add(this);

    protected internal override void OnDisable() => NavigationSystem.For(Context).Remove(this);

    private void Changed()
    {
        if (IsActiveAndEnabled) NavigationSystem.For(Context).MarkDirty();
    }

    /// <summary>Adds the surface's ground in world space to <paramref name="parts"/>, and the colliders it took
    /// ground from to <paramref name="colliders"/>.</summary>
    internal void CollectGround(List<(Vector3[] Vertices, int[] Triangles)> parts, List<Collider> colliders)
    {
        if (OwnTriangles() is { } own)
            parts.Add(own);
        if (!useColliders)
            return;
        foreach (var collider in SceneObject.GetComponentsInChildren<Collider>())
        {
            if (!collider.IsActiveAndEnabled) continue;
            ColliderGround.Add(collider, parts);
            colliders.Add(collider);
        }
    }

    /// <summary>The own triangles in world space, or null (with an error logged) when they do not fit the vertices.</summary>
    private (Vector3[] Vertices, int[] Triangles)? OwnTriangles()
    {
        if (triangles.Length % 3 != 0)
        {
            Log.Error($"The navigation surface on '{SceneObject.Name}' has {triangles.Length} triangle indices, which is not a multiple of three; it is left out of the navigation mesh.", this);
            return null;
        }
        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                Log.Error($"The navigation surface on '{SceneObject.Name}' refers to vertex {index} of {vertices.Length}; it is left out of the navigation mesh.", this);
                return null;
            }
        }
        var matrix = Transform.LocalToWorldMatrix;
        var world = new Vector3[vertices.Length];
        for (int i = 0; i < world.Length; i++)
            world[i] = Vector3.Transform(vertices[i], matrix);
        return (world, triangles);
    }
}

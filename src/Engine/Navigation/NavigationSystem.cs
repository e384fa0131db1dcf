namespace Moonhost.Engine;

/// <summary>
/// The navigation mesh of one engine context, made from its enabled <see cref="NavMeshSurface"/>s. It is
/// rebuilt lazily: the first query after a surface was added, removed, changed or moved rebuilds it (and,
/// for surfaces on colliders, after a collider moved or the scene's structure changed), after calling
/// <see cref="NavMesh.onPreUpdate"/>. Main thread only.
/// </summary>
internal sealed class NavigationSystem : IEngineSubsystem
{
    private readonly EngineContext context;
    private readonly List<NavMeshSurface> surfaces = [];
    /// <summary>The colliders the current mesh took ground from.</summary>
    private readonly List<Collider> colliders = [];
    private int structureAtBuild;
    private NavMeshTriangles? mesh;
    private NavMeshPathfinder? pathfinder;
    private int builtAt;
    private bool dirty = true;
    private bool rebuilding;

    internal NavigationSystem(EngineContext context) => this.context = context;

    /// <summary>Nothing runs per frame: queries rebuild what changed.</summary>
    void IEngineSubsystem.RegisterPhases(EngineContext context) { }

    public static NavigationSystem For(EngineContext context) => context.Subsystem<NavigationSystem>();

    public void Add(NavMeshSurface surface)
    {
        surfaces.Add(surface);
        dirty = true;
    }

    public void Remove(NavMeshSurface surface)
    {
        if (surfaces.Remove(surface)) dirty = true;
    }

    public void MarkDirty() => dirty = true;

    /// <summary>The current mesh, rebuilt first when its surfaces changed.</summary>
    public (NavMeshTriangles Mesh, NavMeshPathfinder Pathfinder) Current()
    {
        if (!dirty)
            dirty = Moved();
        // A query from inside the pre-update callback sees the mesh as it was (empty before the first build).
        if ((dirty || mesh is null) && !rebuilding)
        {
            rebuilding = true;
            try { NavMesh.onPreUpdate?.Invoke(); }
            catch (Exception e) { Log.Exception(e); }
            finally { rebuilding = false; }
            var parts = new List<(System.Numerics.Vector3[], int[])>();
            colliders.Clear();
            foreach (var surface in surfaces)
                surface.CollectGround(parts, colliders);
            mesh = NavMeshTriangles.Build(parts);
            pathfinder = new NavMeshPathfinder(mesh);
            builtAt = context.Scene.Version;
            structureAtBuild = context.Scene.StructureVersion;
            dirty = false;
        }
        mesh ??= NavMeshTriangles.Build([]);
        pathfinder ??= new NavMeshPathfinder(mesh);
        return (mesh, pathfinder);
    }

    private bool Moved()
    {
        bool onColliders = false;
        foreach (var surface in surfaces)
        {
            if (surface.Transform.ChangedSince(builtAt)) return true;
            onColliders |= surface.UseColliders;
        }
        // Colliders come and go with objects and components; any such change may add or remove ground.
        if (onColliders && context.Scene.StructureVersion != structureAtBuild) return true;
        foreach (var collider in colliders)
            if (!collider.IsAlive || collider.Transform.ChangedSince(builtAt)) return true;
        return false;
    }
}

using System.Buffers;

namespace Moonhost.Engine;

/// <summary>
/// A named object of the scene: a transform (plain or rectangle), ordered components and children, a layer
/// and an own active flag. It is active in the hierarchy when it and all its ancestors are active.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool destroying;
    /// <summary>For roots: part of the live scene (false for prefab templates and objects being built).</summary>
    internal bool inScene;
    private int layer;

    /// <summary>Creates an active root object in the current context's scene.</summary>
    public SceneObject(string name) : this(name, EngineContext.Current, inScene: true) { }

    /// <summary>Creates an active root object and adds the given components in order.</summary>
    public SceneObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var type in componentTypes) AddComponent(type);
    }

    internal SceneObject(string name, EngineContext context, bool inScene)
    {
        Context = context;
        base.Name = name ?? "";
        var transform = new Transform();
        transform.Attach(this);
        transform.created = true;
        components.Add(transform);
        Transform = transform;
        this.inScene = inScene;
        if (inScene) context.Scene.AddRoot(transform);
        activeInHierarchy = inScene;
    }

    internal EngineContext Context { get; }

    internal override EngineContext? OwningContext => Context;

    public override string Name
    {
        get
        {
            ThrowIfDead();
            return base.Name;
        }
        set
        {
            ThrowIfDead();
            base.Name = value;
            foreach (var c in components) c.Attach(this);
            // Lookups by name (the UI camera object) decide what canvases draw through.
            Context.Scene.Changed();
        }
    }

    /// <summary>The object's place in the hierarchy and the scene (a RectTransform on UI objects).</summary>
    public Transform Transform { get; internal set; }

    /// <summary>The rectangle transform, or null when the object has a plain one.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Layer 0..31; see <see cref="Layers"/> for names.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Name}' must be between 0 and 31.");
            layer = value;
            // Culling masks select world canvases and renderers by layer.
            Context.Scene.Changed();
        }
    }

    /// <summary>The object's own active flag, as SetActive left it.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Whether the object takes part in the scene: it and every ancestor are active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True when the root was marked with <see cref="EngineObject.SurviveSceneLoads"/>.</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    /// <summary>Name of the scene the object's root was loaded into (the empty name for objects made in code).</summary>
    public string SceneName => Transform.Root.SceneObject.sceneName;

    internal string sceneName = "";

    /// <summary>Sets the object's own active flag; the object and its children are hidden and stop updating while it is false.</summary>
    public void SetActive(bool active)
    {
        ThrowIfDead();
        if (activeSelf == active) return;
        activeSelf = active;
        RefreshActivation();
    }

    /// <summary>Re-evaluates "active in the hierarchy" for this object and its subtree, running created,
    /// enabled and disabled hooks for every transition. Hooks may change activation again; each step re-checks.</summary>
    internal void RefreshActivation()
    {
        if (!IsAlive || destroying) return;
        var parent = Transform.parent;
        bool want = activeSelf && (parent is null ? inScene : parent.SceneObject.activeInHierarchy);
        if (want == activeInHierarchy) return;
        activeInHierarchy = want;
        Context.Scene.Changed();
        // Pooled snapshots: widgets toggle pooled objects every frame, which must not allocate.
        int componentCount = components.Count;
        var snapshot = ArrayPool<Component>.Shared.Rent(componentCount);
        components.CopyTo(snapshot);
        try
        {
            for (int i = 1; i < componentCount; i++)
            {
                var c = snapshot[i];
                if (!IsAlive || activeInHierarchy != want) return;
                if (!c.IsAlive || c.owner != this) continue;
                if (want) c.OnHierarchyActivated();
                else c.RefreshRunState();
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
        }
        int childCount = Transform.children.Count;
        if (childCount == 0) return;
        var children = ArrayPool<Transform>.Shared.Rent(childCount);
        Transform.children.CopyTo(children);
        try
        {
            for (int i = 0; i < childCount; i++)
            {
                var child = children[i];
                if (!IsAlive || activeInHierarchy != want) return;
                if (child.IsAlive && child.parent == Transform) child.SceneObject.RefreshActivation();
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    /// <summary>
    /// Finds an object: "/Name" or "/A/B" is a path from a root (inactive objects included); "A/B" finds an
    /// active object named A anywhere, then the path below it; a plain name finds the first active object with
    /// that name in hierarchy order across loaded scenes. Null when nothing matches.
    /// </summary>
    public static SceneObject? Find(string name) => EngineContext.Current.Scene.Find(name);

    /// <summary>The path from the root, "Root/Child/Leaf".</summary>
    public string Path => Transform.Path;

    internal override void DestroyNow() => Context.Scene.DestroyObjectNow(this);

    protected internal override EngineObject CreateClone(Transform? parent) => SceneCloner.Clone(this, parent);
}

namespace Moonhost.Engine;

/// <summary>
/// Rebuilds layout where it was marked dirty, once per frame in the canvas update, before the
/// graphics rebuild their meshes. A pass runs per layout root (the topmost object of a chain of
/// nested groups): for each axis, horizontal first (heights may depend on widths), sizes are
/// computed bottom-up and then applied top-down.
/// </summary>
public sealed class LayoutRebuilder : IEngineSubsystem
{

    private readonly HashSet<RectTransform> _dirty = new();
    private readonly List<RectTransform> _roots = new();
    private readonly List<LayoutGroup> _groups = new();

    internal LayoutRebuilder(EngineContext context) { }

    /// <summary>The rebuilder of a context, run in its canvas update just before meshes rebuild.</summary>
    public static LayoutRebuilder For(EngineContext context) => context.Subsystem<LayoutRebuilder>();

    // Not a phase of its own: layout belongs between the canvases' placement and the mesh rebuild.
    void IEngineSubsystem.RegisterPhases(EngineContext context) => RenderSystem.For(context).BeforeMeshRebuild += RebuildDirty;

    /// <summary>Marks the layout that <paramref name="rect"/> takes part in for the next canvas update.</summary>
    public static void MarkDirty(RectTransform rect)
    {
        if (EngineContext.CurrentOrNull is { } context)
            For(context)._dirty.Add(rect);
    }

    /// <summary>Marks the layout of <paramref name="component"/>'s object, when it is alive and a UI object.</summary>
    public static void MarkDirty(Component component)
    {
        if (component.IsAlive && component.SceneObject.RectTransform is { } rect)
            MarkDirty(rect);
    }

    /// <summary>Sets a layout input and marks the layout when the value changes.</summary>
    internal static void Set<T>(Component owner, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        MarkDirty(owner);
    }

    /// <summary>Lays out the layout root of <paramref name="rect"/> now, so its sizes can be read at once.</summary>
    public static void RebuildImmediate(RectTransform rect) => Rebuild(FindRoot(rect));

    /// <summary>Runs the pending rebuilds; called in the canvas update.</summary>
    public void RebuildDirty()
    {
        CollectChangedGroups();
        if (_dirty.Count == 0)
            return;
        _roots.Clear();
        foreach (var marked in _dirty)
        {
            // An object switched off still changes its parent's layout.
            var rect = marked.IsAlive && !marked.SceneObject.ActiveInHierarchy ? marked.Parent as RectTransform : marked;
            if (rect is null || !rect.IsAlive || !rect.SceneObject.ActiveInHierarchy)
                continue;
            var root = FindRoot(rect);
            if (!_roots.Contains(root))
                _roots.Add(root);
        }
        _dirty.Clear();
        // Outer roots first: their pass may resize an inner root, which then lays out with the new size.
        _roots.Sort(static (a, b) => Depth(a).CompareTo(Depth(b)));
        foreach (var root in _roots)
            Rebuild(root);
        _roots.Clear();
    }

    /// <summary>Enabled groups are watched for changes among their children (see <see cref="LayoutGroup.ChildrenChanged"/>).</summary>
    internal static void Watch(LayoutGroup group, bool watch)
    {
        if (EngineContext.CurrentOrNull is not { } context)
            return;
        var groups = For(context)._groups;
        if (watch && !groups.Contains(group))
            groups.Add(group);
        else if (!watch)
            groups.Remove(group);
    }

    private void CollectChangedGroups()
    {
        for (int i = _groups.Count - 1; i >= 0; i--)
        {
            var group = _groups[i];
            if (!group.IsAlive)
                _groups.RemoveAt(i);
            else if (group.IsActiveAndEnabled && group.ChildrenChanged())
                _dirty.Add(UIRect.Require(group));
        }
    }

    private static void Rebuild(RectTransform root)
    {
        for (int axis = 0; axis < 2; axis++)
        {
            ComputeInput(root, axis);
            Apply(root, axis);
        }
    }

    // Bottom-up: a group's children are measured before the group sums them.
    private static void ComputeInput(RectTransform rect, int axis)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
            return;
        if (HasActive<ILayoutGroup>(rect))
        {
            for (int i = 0; i < rect.ChildCount; i++)
            {
                if (rect.GetChild(i) is RectTransform child)
                    ComputeInput(child, axis);
            }
        }
        var sources = ScratchList<ILayoutSizeSource>.Rent();
        try
        {
            rect.SceneObject.GetComponents(sources);
            foreach (var source in sources)
            {
                if (source is not Behaviour { IsActiveAndEnabled: false })
                    source.ComputeLayoutInput(axis);
            }
        }
        finally
        {
            ScratchList<ILayoutSizeSource>.Return(sources);
        }
    }

    // Top-down: an object sizes itself (fitters) before its group places the children; then the
    // children, which may be groups themselves, follow with their new sizes.
    private static void Apply(RectTransform rect, int axis)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
            return;
        var controllers = ScratchList<ILayoutController>.Rent();
        bool any = false;
        try
        {
            rect.SceneObject.GetComponents(controllers);
            foreach (var c in controllers)
            {
                if (c is not ILayoutGroup && IsActive(c))
                {
                    c.ApplyLayout(axis);
                    any = true;
                }
            }
            foreach (var c in controllers)
            {
                if (c is ILayoutGroup && IsActive(c))
                {
                    c.ApplyLayout(axis);
                    any = true;
                }
            }
        }
        finally
        {
            ScratchList<ILayoutController>.Return(controllers);
        }
        if (!any)
            return;
        for (int i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child)
                Apply(child, axis);
        }
    }

    private static RectTransform FindRoot(RectTransform rect)
    {
        var root = rect;
        for (var p = rect.Parent as RectTransform; p is not null && HasActive<ILayoutGroup>(p); p = p.Parent as RectTransform)
            root = p;
        return root;
    }

    private static bool HasActive<T>(RectTransform rect)
        where T : class
    {
        var list = ScratchList<T>.Rent();
        try
        {
            rect.SceneObject.GetComponents(list);
            foreach (var item in list)
            {
                if (IsActive(item))
                    return true;
            }
            return false;
        }
        finally
        {
            ScratchList<T>.Return(list);
        }
    }

    private static bool IsActive(object component) => component is not Behaviour b || b.IsActiveAndEnabled;

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
            depth++;
        return depth;
    }
}

namespace Moonhost.Engine;

/// <summary>The live objects of one context: the ordered roots, lookup and destruction.</summary>
internal sealed class SceneGraph
{
    internal readonly List<Transform> roots = [];

    public IReadOnlyList<Transform> Roots => roots;

    /// <summary>
    /// Grows with every change that can move, show, hide, reorder or restyle something: transforms,
    /// hierarchy and sibling order, activation, enabling, components, names and the UI and camera
    /// settings. Caches derived from the scene (hit-test bounds, canvas batches) compare it instead of
    /// re-reading what they were built from; an unchanged value means nothing they read has changed.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>
    /// Grows with every change counted by <see cref="Version"/> except a transform's placement:
    /// while it holds, the same objects are shown in the same order with the same settings, and
    /// only transforms stamped after a cache was built can have moved.
    /// </summary>
    public int StructureVersion { get; private set; }

    /// <summary>Transforms with colliders that moved since the collision queries last looked, each once.</summary>
    public List<Transform> CollidersMoved { get; } = [];

    public void Changed()
    {
        Version++;
        StructureVersion++;
    }

    /// <summary>A transform's placement changed (position, rotation, scale, rectangle); the caller stamps the transform.</summary>
    public void Moved() => Version++;

    public void AddRoot(Transform t)
    {
        roots.Add(t);
        Changed();
    }

    public void RemoveRoot(Transform t)
    {
        roots.Remove(t);
        Changed();
    }

    public SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.StartsWith('/'))
        {
            // Compared in place: hosts look roots up by path every frame, which must not allocate.
            var path = name.AsSpan(1);
            int slash = path.IndexOf('/');
            var rootName = slash < 0 ? path : path[..slash];
            foreach (var root in roots)
            {
                if (!rootName.SequenceEqual(root.SceneObject.Name)) continue;
                if (slash < 0) return root.SceneObject;
                var found = root.Find(name[(slash + 2)..]);
                if (found is not null) return found.SceneObject;
            }
            return null;
        }
        int firstSlash = name.IndexOf('/');
        string head = firstSlash < 0 ? name : name[..firstSlash];
        foreach (var root in roots)
        {
            var found = FindActive(root, head, firstSlash < 0 ? null : name[(firstSlash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindActive(Transform t, string head, string? rest)
    {
        var o = t.SceneObject;
        if (!o.activeInHierarchy) return null;
        if (o.Name == head)
        {
            if (rest is null) return o;
            var below = t.Find(rest);
            if (below is not null && below.SceneObject.activeInHierarchy) return below.SceneObject;
        }
        foreach (var child in t.children)
        {
            var found = FindActive(child, head, rest);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Destroys an object and its subtree now: disabled hooks across the subtree first, then destroyed hooks
    /// (parents before children), then the objects leave the hierarchy and are dead.
    /// </summary>
    public void DestroyObjectNow(SceneObject o)
    {
        if (!o.IsAlive || o.destroying) return;
        var subtree = new List<SceneObject>();
        Collect(o, subtree);
        foreach (var x in subtree) x.destroying = true;
        foreach (var x in subtree)
            foreach (var c in x.components.ToArray())
                if (c.IsAlive) c.BeginDestroy();
        foreach (var x in subtree)
            foreach (var c in x.components.ToArray())
                if (c.IsAlive && c is not Transform) c.FinishDestroy();
        var t = o.Transform;
        if (t.parent is { } parent) parent.RemoveChild(t);
        else if (o.inScene) RemoveRoot(t);
        t.parent = null;
        Changed();
        foreach (var x in subtree)
        {
            x.activeInHierarchy = false;
            x.Transform.FinishDestroy();
            x.MarkDead();
        }
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        if (!o.IsAlive || o.destroying) return;
        into.Add(o);
        foreach (var child in o.Transform.children) Collect(child.SceneObject, into);
    }
}

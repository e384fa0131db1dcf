using System.Numerics;

namespace Moonhost.Engine;

public partial class Transform
{
    /// <summary>The parent; setting keeps the world placement (like <c>SetParent(value, true)</c>).</summary>
    public Transform? Parent
    {
        get
        {
            ThrowIfDead();
            return parent;
        }
        set => SetParent(value, keepWorld: true);
    }

    public int ChildCount
    {
        get
        {
            ThrowIfDead();
            return children.Count;
        }
    }

    public Transform Root
    {
        get
        {
            ThrowIfDead();
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    /// <summary>"Root/Child/Leaf".</summary>
    public string Path => parent is null ? SceneObject.Name : parent.Path + "/" + SceneObject.Name;

    public Transform GetChild(int index)
    {
        ThrowIfDead();
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index,
                $"'{SceneObject.Name}' has {children.Count} children; child index {index} is out of range.");
        return children[index];
    }

    /// <summary>Follows a relative path "a/b/c" of direct-child names (inactive children count; the first
    /// child in order with a name wins). Null when a step is missing.</summary>
    public Transform? Find(string relativePath)
    {
        ThrowIfDead();
        ArgumentNullException.ThrowIfNull(relativePath);
        var t = this;
        // Split in place: scripts look objects up by path while a game runs, which must not allocate.
        ReadOnlySpan<char> path = relativePath;
        foreach (var range in path.Split('/'))
        {
            var segment = path[range];
            if (segment.IsEmpty) continue;
            Transform? next = null;
            foreach (var child in t.children)
            {
                if (segment.SequenceEqual(child.SceneObject.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsDescendantOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>Moves this transform under <paramref name="newParent"/> (null: a root), as its last child.
    /// With <paramref name="keepWorld"/> the world placement stays; otherwise the local values stay.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        ThrowIfDead();
        newParent?.ThrowIfDead();
        if (newParent == parent && (newParent is not null || SceneObject.inScene)) return;
        if (newParent is not null && newParent.IsDescendantOf(this))
            throw new InvalidOperationException(
                $"Cannot parent '{SceneObject.Name}' to '{newParent.SceneObject.Name}': that is itself or one of its descendants.");
        if (newParent is not null && newParent.Context != Context)
            throw new InvalidOperationException(
                $"Cannot parent '{SceneObject.Name}' to '{newParent.SceneObject.Name}': they belong to different engine contexts.");
        Vector3 worldPosition = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorld)
        {
            worldPosition = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        var scene = Context.Scene;
        var o = SceneObject;
        if (parent is not null) parent.RemoveChild(this);
        else if (o.inScene) scene.RemoveRoot(this);
        parent = newParent;
        if (newParent is not null) newParent.children.Add(this);
        else
        {
            o.inScene = true;
            scene.AddRoot(this);
        }
        scene.Changed();
        if (keepWorld) PlaceInWorld(worldPosition, worldRot, worldScale);
        else InvalidateFromParent();
        OnParentChanged();
        o.RefreshActivation();
    }

    /// <summary>Sets local values so that the world placement becomes the given one under the current parent.</summary>
    internal virtual void PlaceInWorld(Vector3 worldPosition, Quaternion worldRot, Vector3 worldScale)
    {
        if (parent is null)
        {
            localRotation = worldRot;
            localScale = worldScale;
        }
        else
        {
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            localScale = MathUtil.SafeDivide(worldScale, parent.LossyScale);
        }
        eulerHintValid = false;
        Position = worldPosition;
        Invalidate();
    }

    internal virtual void OnParentChanged() { }

    internal void RemoveChild(Transform child) => children.Remove(child);

    /// <summary>Moves every child to the root level, keeping world placement.</summary>
    public void UnparentChildren()
    {
        ThrowIfDead();
        foreach (var child in children.ToArray()) child.SetParent(null, keepWorld: true);
    }

    private List<Transform> Siblings => parent?.children ?? Context.Scene.roots;

    public int GetSiblingIndex()
    {
        ThrowIfDead();
        return Siblings.IndexOf(this);
    }

    /// <summary>Moves to <paramref name="index"/> among its siblings (clamped), shifting the others.</summary>
    public void SetSiblingIndex(int index)
    {
        ThrowIfDead();
        var siblings = Siblings;
        int current = siblings.IndexOf(this);
        if (current < 0) return;
        siblings.RemoveAt(current);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        Context.Scene.Changed();
        // Draw and hit-test order follow sibling order, so the parent counts as changed.
        if (parent is not null) parent.HasChanged = true;
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
}

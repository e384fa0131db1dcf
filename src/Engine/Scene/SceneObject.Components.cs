namespace Moonhost.Engine;

public sealed partial class SceneObject
{
    /// <summary>Adds a component. On an active object its created and enabled hooks run before this returns.
    /// Adding a <see cref="RectTransform"/> upgrades the plain transform (the same one comes back if it is one).</summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <inheritdoc cref="AddComponent{T}"/>
    public Component AddComponent(Type type)
    {
        ThrowIfDead();
        var component = AddComponentUnactivated(type);
        if (activeInHierarchy && component != Transform) component.OnHierarchyActivated();
        return component;
    }

    /// <summary>Adds a component without running hooks (loaders and the cloner activate whole trees afterwards).</summary>
    internal Component AddComponentUnactivated(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException(
                $"Cannot add '{type.Name}' to '{base.Name}': components must be non-abstract types deriving from Component.",
                nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type == typeof(RectTransform)) return UpgradeToRectTransform();
            if (type == typeof(Transform)) return Transform;
            throw new ArgumentException($"Cannot add '{type.Name}' to '{base.Name}': only RectTransform can replace the transform.", nameof(type));
        }
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"Could not create a '{type.Name}' for '{base.Name}'."));
        component.Attach(this);
        components.Add(component);
        Context.Scene.Changed();
        return component;
    }

    private RectTransform UpgradeToRectTransform()
    {
        if (Transform is RectTransform existing) return existing;
        var plain = Transform;
        var rect = new RectTransform();
        rect.Attach(this);
        rect.created = true;
        rect.TakeOver(plain);
        components[0] = rect;
        Transform = rect;
        plain.MarkDead();
        Context.Scene.Changed();
        return rect;
    }

    /// <summary>The first component of type <typeparamref name="T"/> (base types and interfaces count), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        ThrowIfDead();
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T match) return match;
        return null;
    }

    /// <summary>The first component of <paramref name="type"/> (or derived from it); null when there is none.</summary>
    public Component? GetComponent(Type type)
    {
        ThrowIfDead();
        foreach (var c in components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    /// <summary>The first component whose type's short name (or full name) is <paramref name="typeName"/>.</summary>
    public Component? GetComponent(string typeName)
    {
        ThrowIfDead();
        foreach (var c in components)
            if (IsNamed(c.GetType(), typeName)) return c;
        return null;
    }

    /// <summary>True when <paramref name="type"/> or one of its bases below Component has this short or full name.</summary>
    internal static bool IsNamed(Type type, string typeName)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            if (t.Name == typeName || t.FullName == typeName) return true;
        return false;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> to <paramref name="results"/> (cleared first).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ThrowIfDead();
        results.Clear();
        foreach (var c in components)
            if (c is T match) results.Add(match);
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return [.. results];
    }

    /// <summary>Components of this object and its subtree in depth-first order; inactive objects only when asked.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDead();
        var results = new List<T>();
        CollectInChildren(this, includeInactive, results);
        return [.. results];
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        ThrowIfDead();
        results.Clear();
        CollectInChildren(this, includeInactive, results);
    }

    private static void CollectInChildren<T>(SceneObject o, bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !o.activeInHierarchy) return;
        foreach (var c in o.components)
            if (c is T match) results.Add(match);
        foreach (var child in o.Transform.children)
            CollectInChildren(child.SceneObject, includeInactive, results);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var all = GetComponentsInChildren<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its nearest ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDead();
        for (var t = Transform; t is not null; t = t.parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.activeInHierarchy) continue;
            var match = o.GetComponent<T>();
            if (match is not null) return match;
        }
        return null;
    }

    /// <summary>The number of components, the transform included.</summary>
    public int ComponentCount => components.Count;

    /// <summary>Destroys one component now (the transform cannot be destroyed on its own).</summary>
    internal void RemoveComponentNow(Component c)
    {
        if (c is Transform)
            throw new InvalidOperationException(
                $"The transform of '{base.Name}' cannot be destroyed on its own; destroy the scene object instead.");
        if (!c.IsAlive) return;
        c.BeginDestroy();
        c.FinishDestroy();
        components.Remove(c);
        Context.Scene.Changed();
    }
}

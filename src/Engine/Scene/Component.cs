namespace Moonhost.Engine;

/// <summary>
/// A part of a scene object. Components are made by <see cref="SceneObject.AddComponent{T}"/> (never with
/// <c>new</c> on their own) and need a parameterless constructor.
/// </summary>
public abstract class Component : EngineObject
{
    internal SceneObject? owner;
    internal bool created;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject
    {
        get
        {
            ThrowIfDead();
            return owner ?? throw new InvalidOperationException(
                $"{GetType().Name} is not attached to a scene object; create components with SceneObject.AddComponent.");
        }
    }

    public Transform Transform => SceneObject.Transform;

    /// <summary>The name of the scene object.</summary>
    public override string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public void GetComponents<T>(List<T> results) where T : class => SceneObject.GetComponents(results);

    internal override EngineContext? OwningContext => owner?.Context;

    internal EngineContext Context => owner!.Context;

    /// <summary>Records a change of a setting that moves, shows, hides or reorders something (see <see cref="SceneGraph.Version"/>).</summary>
    internal void SceneChanged() => owner?.Context.Scene.Changed();

    internal void Attach(SceneObject o)
    {
        owner = o;
        base.Name = o.Name;
    }

    /// <summary>Runs the created hook the first time the component's object is active in the hierarchy, then
    /// lets behaviours re-evaluate their enabled state.</summary>
    internal void OnHierarchyActivated()
    {
        if (!created)
        {
            created = true;
            OnCreated();
            if (!IsAlive || owner is null || !owner.activeInHierarchy) return;
        }
        RefreshRunState();
    }

    internal virtual void OnCreated() { }

    internal virtual void RefreshRunState() { }

    /// <summary>Destruction, step one of two across a subtree: leave the running state (disabled hook).</summary>
    internal virtual void BeginDestroy() { }

    /// <summary>Destruction, step two: destroyed hook, then the component is dead.</summary>
    internal virtual void FinishDestroy()
    {
        MarkDead();
        ReleaseResources();
    }

    internal override void DestroyNow() => owner!.RemoveComponentNow(this);

    protected internal override EngineObject CreateClone(Transform? parent)
    {
        var o = SceneObject;
        int index = o.components.IndexOf(this);
        var copy = (SceneObject)o.CreateClone(parent);
        return copy.components[index];
    }
}

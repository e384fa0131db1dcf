namespace Moonhost.Engine;

/// <summary>
/// Base of every engine object (scene objects, components, assets): a process-unique instance id that is
/// never reused, a name, and an explicit alive test. A destroyed object stays a valid C# reference, but
/// using it throws <see cref="MissingObjectException"/>.
/// </summary>
public abstract class EngineObject
{
    private static int lastInstanceId;

    private string name = "";

    protected EngineObject() => InstanceId = Interlocked.Increment(ref lastInstanceId);

    /// <summary>Unique in the process and never reused: the tag of every UI event of a scene object.</summary>
    public int InstanceId { get; }

    /// <summary>False once the object was destroyed; using it then is an error.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>The object's name; a scene object's is what paths and SceneObject.Find look for.</summary>
    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>Destroys the object at the end of the current frame (or <paramref name="delaySeconds"/> of scaled
    /// time later). Destroying a dead object does nothing.</summary>
    public static void Destroy(EngineObject o, float delaySeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (!o.IsAlive) return;
        var context = o.OwningContext ?? EngineContext.CurrentOrNull;
        if (context is null) o.DestroyNow();
        else context.QueueDestroy(o, delaySeconds);
    }

    /// <summary>Destroys the object now, running its hooks before returning.</summary>
    public static void DestroyImmediate(EngineObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (o.IsAlive) o.DestroyNow();
    }

    /// <summary>
    /// Clones a scene object with its subtree, or a component's scene object (returning the copy's matching
    /// component), or an asset that supports copies. References inside the cloned subtree point to the copies;
    /// references outside it and assets are shared. With a parent the copy keeps the original's local values
    /// under it; without one it becomes a root at the original's world placement.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        original.ThrowIfDead();
        return (T)original.CreateClone(parent);
    }

    /// <summary>Marks the root of <paramref name="root"/> so single scene loads keep it.</summary>
    public static void SurviveSceneLoads(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.ThrowIfDead();
        root.Transform.Root.SceneObject.SurvivesSceneLoads = true;
    }

    /// <summary>The engine context that owns the object's lifetime, if any.</summary>
    internal virtual EngineContext? OwningContext => null;

    /// <summary>Makes a copy of this object for <see cref="Instantiate{T}"/>. Assets that can be copied override it.</summary>
    protected internal virtual EngineObject CreateClone(Transform? parent) =>
        throw new NotSupportedException($"{GetType().Name} '{Name}' cannot be cloned; only scene objects, components and copyable assets can.");

    /// <summary>Runs the object's destruction (hooks, detaching) and marks it dead.</summary>
    internal virtual void DestroyNow()
    {
        MarkDead();
        ReleaseResources();
    }

    /// <summary>Frees what the object holds outside managed memory (GPU resources, native handles). Runs once,
    /// on the main thread, when the object is destroyed.</summary>
    protected virtual void ReleaseResources() { }

    internal void MarkDead() => IsAlive = false;

    /// <summary>Throws <see cref="MissingObjectException"/> when the object was destroyed.</summary>
    protected internal void ThrowIfDead()
    {
        if (!IsAlive) throw new MissingObjectException(GetType().Name, name);
    }

    /// <summary>True when <paramref name="o"/> is a live object (not null and not destroyed).</summary>
    public static bool IsLive(EngineObject? o) => o is not null && o.IsAlive;

    public override string ToString() => IsAlive ? $"{Name} ({GetType().Name})" : $"{Name} ({GetType().Name}, destroyed)";
}

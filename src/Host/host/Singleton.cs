using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// Gives the component type <typeparamref name="T"/> one process-wide instance whose scene object
/// survives scene loads. A later duplicate stays disabled and unregistered.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? sInstance;

    /// <summary>The registered instance, or null.</summary>
    public static T? Instance => sInstance;

    /// <summary>True when a live instance is registered; otherwise logs an error and answers false.</summary>
    public static bool CheckExist() => SingletonRegistration.CheckExist(sInstance);

    /// <summary>Registers this component. A type that overrides it calls it last.</summary>
    protected override void OnCreate()
    {
        if (!PreAwake())
            return;
        if (!SingletonRegistration.TryRegister(ref sInstance, (T)this))
            return;
        SurviveSceneLoads(SceneObject.Transform.Root.SceneObject);
        DoAwake();
    }

    protected override void OnDestroy()
    {
        DoDestroy();
        SingletonRegistration.Unregister(ref sInstance, (T)this);
    }

    /// <summary>Returning false skips the registration.</summary>
    protected virtual bool PreAwake() => true;

    /// <summary>Runs once this component is the registered instance.</summary>
    protected virtual void DoAwake() { }

    protected virtual void DoDestroy() { }
}

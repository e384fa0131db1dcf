/*
 * Holds one registered component per type T, claimed in OnCreate and released in OnDestroy; both
 * are sealed, so subclasses act through the hooks.
 */
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>As <see cref="Singleton{T}"/>, but the instance goes with its scene.</summary>
public abstract class SingletonCanDestroy<T> : Behaviour where T : SingletonCanDestroy<T>
{
    private static T? sInstance;

    public static T? Instance => sInstance;

    public static bool CheckExist() => SingletonRegistration.CheckExist(sInstance);

    protected sealed override void OnCreate()
    {
        // A false PreAwake skips registration, and a rejected duplicate never reaches DoAwake.
        if (PreAwake() && SingletonRegistration.TryRegister(ref sInstance, (T)this))
            DoAwake();
    }

    protected sealed override void OnDestroy()
    {
        // Not conditional on registration, so a duplicate's DoDestroy must not tear down state the
        // registered instance uses.
        DoDestroy();
        // Clears the field only if it holds this very component.
        SingletonRegistration.Unregister(ref sInstance, (T)this);
    }

    protected virtual bool PreAwake() => true;

    protected virtual void DoAwake() { }

    protected virtual void DoDestroy() { }
}

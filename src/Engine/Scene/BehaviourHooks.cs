/*
 * Works out by reflection which engine hooks a Behaviour subclass overrides, and keeps the answer
 * per type as a set of flags. The Behaviour constructor calls For; the first request for a type
 * runs Detect over the hookMethods table, and later ones read the cache. BehaviourRegistry uses
 * the flags to choose the lists a behaviour joins and whether its Start is called.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Moonhost.Engine;

/// <summary>The hooks a behaviour type overrides; the engine calls (and lists the behaviour for) only those.</summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Start = 1 << 0,
    Update = 1 << 1,
    FixedUpdate = 1 << 2,
    LateUpdate = 1 << 3,
    OnGui = 1 << 4,
    OnRectSizeChanged = 1 << 5,
    OnBeforeRender = 1 << 6,
    OnAfterRender = 1 << 7,
    OnApplicationFocus = 1 << 8,
    OnApplicationPause = 1 << 9,
    OnApplicationQuit = 1 << 10,
}

internal static class BehaviourHookCache
{
    // Process-wide: the answer depends only on the type, and parallel tests build types on many threads.
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> cache = new();

    /// <summary>
    /// A hook without a row here is never flagged. Each parameter list must match the virtual's
    /// signature, because the lookup selects the overload by it.
    /// </summary>
    private static readonly (BehaviourHooks Hook, string Method, Type[] Parameters)[] hookMethods =
    [
        (BehaviourHooks.Start, nameof(Behaviour.Start), []),
        (BehaviourHooks.Update, nameof(Behaviour.Update), []),
        (BehaviourHooks.FixedUpdate, nameof(Behaviour.FixedUpdate), []),
        (BehaviourHooks.LateUpdate, nameof(Behaviour.LateUpdate), []),
        (BehaviourHooks.OnGui, nameof(Behaviour.OnGui), []),
        (BehaviourHooks.OnRectSizeChanged, nameof(Behaviour.OnRectSizeChanged), []),
        (BehaviourHooks.OnBeforeRender, nameof(Behaviour.OnBeforeRender), [typeof(Camera)]),
        (BehaviourHooks.OnAfterRender, nameof(Behaviour.OnAfterRender), [typeof(Camera)]),
        (BehaviourHooks.OnApplicationFocus, nameof(Behaviour.OnApplicationFocus), [typeof(bool)]),
        (BehaviourHooks.OnApplicationPause, nameof(Behaviour.OnApplicationPause), [typeof(bool)]),
        (BehaviourHooks.OnApplicationQuit, nameof(Behaviour.OnApplicationQuit), []),
    ];

    /// <summary>
    /// Threads racing on a new type may both run Detect, but they compute equal flags and one
    /// result is kept.
    /// </summary>
    public static BehaviourHooks For(Type type) => cache.GetOrAdd(type, Detect);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = RootedTypes.Components)]
    private static BehaviourHooks Detect(Type type)
    {
        var hooks = BehaviourHooks.None;
        foreach (var (hook, name, parameters) in hookMethods)
        {
            // NonPublic is needed because the hooks are protected internal.
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                binder: null, parameters, modifiers: null);
            // An override inherited from an intermediate class counts too. A method that hides the
            // hook with "new" is its own base definition, so it is left out, as a virtual call
            // would not reach it.
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour)
                && method.DeclaringType != typeof(Behaviour))
                hooks |= hook;
        }
        return hooks;
    }
}

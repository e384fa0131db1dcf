using System.Collections.Concurrent;
using System.Reflection;

namespace Moonhost.Engine;

/// <summary>
/// Calls from outside the frame loop ("send this text to method M of scene object O"), queued from any thread
/// and delivered on the main thread between frames, in the order queued.
/// </summary>
internal sealed class CallIns
{
    private readonly record struct CallIn(string ObjectName, string Method, string? Text);

    // Process-wide: receivers depend only on the component type and the method name.
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> receivers = new();

    // Filled by other threads (the mobile-bridge stand-in, the player's outside feed); the lock guards it.
    private readonly Lock gate = new();
    private List<CallIn> queued = [];
    private List<CallIn> delivering = [];

    public void Queue(string objectName, string method, string? text)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(method);
        lock (gate) queued.Add(new CallIn(objectName, method, text));
    }

    public void Deliver(EngineContext context)
    {
        lock (gate)
        {
            if (queued.Count == 0) return;
            (queued, delivering) = (delivering, queued);
        }
        foreach (var call in delivering)
        {
            try { DeliverOne(context, call); }
            catch (Exception e) { Log.Exception(e); }
        }
        delivering.Clear();
    }

    private static void DeliverOne(EngineContext context, CallIn call)
    {
        var target = context.Scene.Find(call.ObjectName);
        if (target is null)
        {
            Log.Warning($"Call-in '{call.Method}' for scene object '{call.ObjectName}' was dropped: no active scene object has that name.");
            return;
        }
        bool received = false;
        foreach (var component in target.components.ToArray())
        {
            if (!component.IsAlive) continue;
            var method = receivers.GetOrAdd((component.GetType(), call.Method), static key => FindReceiver(key.Item1, key.Item2));
            if (method is null) continue;
            received = true;
            try { method.Invoke(component, method.GetParameters().Length == 1 ? [call.Text] : null); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, component); }
        }
        if (!received)
            Log.Warning($"Call-in '{call.Method}' for scene object '{call.ObjectName}' was dropped: none of its components has a method of that name taking one text or nothing.");
    }

    private static MethodInfo? FindReceiver(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        return type.GetMethod(name, flags, binder: null, [typeof(string)], modifiers: null)
               ?? type.GetMethod(name, flags, binder: null, Type.EmptyTypes, modifiers: null);
    }
}

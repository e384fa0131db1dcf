namespace Moonhost.Engine;

/// <summary>
/// Delivery of UI events to the receivers on objects: on one object (its own receivers only), or to
/// the nearest object upward that has a receiver of the kind.
/// </summary>
public static class UIEvents
{
    /// <summary>
    /// Runs every active, enabled receiver of the kind on <paramref name="target"/>, in component
    /// order; an exception in one is logged and the next still runs. Returns whether any ran.
    /// </summary>
    public static bool Execute<TReceiver, TData>(SceneObject? target, TData data, UIEventKind<TReceiver, TData> kind)
        where TReceiver : class
    {
        if (target is null || !target.IsAlive)
            return false;
        var receivers = ScratchList<TReceiver>.Rent();
        try
        {
            target.GetComponents(receivers);
            bool any = false;
            for (int i = 0; i < receivers.Count; i++)
            {
                var receiver = receivers[i];
                if (!IsLive(receiver))
                    continue;
                any = true;
                try
                {
                    kind.Call(receiver, data);
                }
                catch (Exception e)
                {
                    Log.Exception(e, receiver as EngineObject);
                }
            }
            return any;
        }
        finally
        {
            ScratchList<TReceiver>.Return(receivers);
        }
    }

    /// <summary>Delivers to the nearest object from <paramref name="start"/> upward with a receiver; returns that object or null.</summary>
    public static SceneObject? ExecuteUpward<TReceiver, TData>(SceneObject? start, TData data, UIEventKind<TReceiver, TData> kind)
        where TReceiver : class
    {
        var target = FindReceiver<TReceiver>(start);
        Execute(target, data, kind);
        return target;
    }

    /// <summary>The nearest object from <paramref name="start"/> upward that has an active, enabled receiver of the type.</summary>
    public static SceneObject? FindReceiver<TReceiver>(SceneObject? start)
        where TReceiver : class
    {
        if (start is null || !start.IsAlive)
            return null;
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            if (HasReceiver<TReceiver>(t.SceneObject))
                return t.SceneObject;
        }
        return null;
    }

    public static bool HasReceiver<TReceiver>(SceneObject target)
        where TReceiver : class
    {
        var receivers = ScratchList<TReceiver>.Rent();
        try
        {
            target.GetComponents(receivers);
            for (int i = 0; i < receivers.Count; i++)
            {
                if (IsLive(receivers[i]))
                    return true;
            }
            return false;
        }
        finally
        {
            ScratchList<TReceiver>.Return(receivers);
        }
    }

    private static bool IsLive(object receiver) => receiver switch
    {
        Behaviour b => b.IsAlive && b.IsActiveAndEnabled,
        Component c => c.IsAlive && c.SceneObject.ActiveInHierarchy,
        _ => false,
    };
}

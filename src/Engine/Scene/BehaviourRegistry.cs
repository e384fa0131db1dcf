namespace Moonhost.Engine;

/// <summary>
/// The running behaviours of one context, one list per hook kind (only types that override the hook are
/// listed), and the loops that call them. Every loop walks a snapshot and re-checks "alive, active and
/// enabled" before each call; an exception in a hook is logged and the loop goes on.
/// </summary>
internal sealed class BehaviourRegistry
{
    private readonly BehaviourList starting = new();
    private readonly BehaviourList update = new();
    private readonly BehaviourList fixedUpdate = new();
    private readonly BehaviourList lateUpdate = new();
    private readonly BehaviourList gui = new();
    private readonly BehaviourList beforeRender = new();
    private readonly BehaviourList afterRender = new();
    private readonly BehaviourList focus = new();
    private readonly BehaviourList pause = new();
    private readonly BehaviourList quit = new();

    public int UpdateCount => update.Count;

    public void Register(Behaviour b)
    {
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            starting.Add(b);
        }
        Each(b.hooks, b, static (list, x) => list.Add(x));
    }

    public void Unregister(Behaviour b) => Each(b.hooks, b, static (list, x) => list.Remove(x));

    private void Each(BehaviourHooks hooks, Behaviour b, Action<BehaviourList, Behaviour> apply)
    {
        if ((hooks & BehaviourHooks.Update) != 0) apply(update, b);
        if ((hooks & BehaviourHooks.FixedUpdate) != 0) apply(fixedUpdate, b);
        if ((hooks & BehaviourHooks.LateUpdate) != 0) apply(lateUpdate, b);
        if ((hooks & BehaviourHooks.OnGui) != 0) apply(gui, b);
        if ((hooks & BehaviourHooks.OnBeforeRender) != 0) apply(beforeRender, b);
        if ((hooks & BehaviourHooks.OnAfterRender) != 0) apply(afterRender, b);
        if ((hooks & BehaviourHooks.OnApplicationFocus) != 0) apply(focus, b);
        if ((hooks & BehaviourHooks.OnApplicationPause) != 0) apply(pause, b);
        if ((hooks & BehaviourHooks.OnApplicationQuit) != 0) apply(quit, b);
    }

    /// <summary>Start hooks of behaviours that became active and enabled since the last pass.</summary>
    public void RunStarts()
    {
        var span = starting.Snapshot();
        if (span.Length == 0) return;
        starting.Clear();
        foreach (var b in span)
        {
            b.startQueued = false;
            if (!b.running || b.started) continue;
            b.started = true;
            if ((b.hooks & BehaviourHooks.Start) == 0) continue;
            try { b.Start(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }

    public void RunUpdate()
    {
        foreach (var b in update.Snapshot())
        {
            if (!b.running || !b.started) continue;
            try { b.Update(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }

    public void RunFixedUpdate()
    {
        foreach (var b in fixedUpdate.Snapshot())
        {
            if (!b.running || !b.started) continue;
            try { b.FixedUpdate(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }

    public void RunLateUpdate()
    {
        foreach (var b in lateUpdate.Snapshot())
        {
            if (!b.running || !b.started) continue;
            try { b.LateUpdate(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }

    public void RunGui()
    {
        foreach (var b in gui.Snapshot())
        {
            if (!b.running || !b.started) continue;
            try { b.OnGui(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }

    public void RunBeforeRender(Camera camera)
    {
        foreach (var b in beforeRender.Snapshot())
        {
            if (!b.running) continue;
            try { b.OnBeforeRender(camera); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }

    public void RunAfterRender(Camera camera)
    {
        foreach (var b in afterRender.Snapshot())
        {
            if (!b.running) continue;
            try { b.OnAfterRender(camera); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }

    public void RunFocus(bool focused)
    {
        foreach (var b in focus.Snapshot())
        {
            if (!b.running) continue;
            try { b.OnApplicationFocus(focused); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }

    public void RunPause(bool paused)
    {
        foreach (var b in pause.Snapshot())
        {
            if (!b.running) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }

    public void RunQuit()
    {
        foreach (var b in quit.Snapshot())
        {
            if (!b.running) continue;
            try { b.OnApplicationQuit(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }
}

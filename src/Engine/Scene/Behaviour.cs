using System.Collections;

namespace Moonhost.Engine;

/// <summary>
/// A component with an enabled flag and engine hooks. Override only the hooks you need: the engine lists a
/// behaviour for a per-frame phase only when its type overrides that hook.
/// </summary>
/// <remarks>
/// Hook order for one behaviour: <see cref="OnCreate"/> once (when its object is first active in the hierarchy,
/// whatever the enabled flag), <see cref="OnEnable"/> on every transition into "active and enabled",
/// <see cref="Start"/> once before its first per-frame hook, then <see cref="FixedUpdate"/>,
/// <see cref="Update"/>, <see cref="LateUpdate"/>, <see cref="OnGui"/> per frame, <see cref="OnDisable"/> on
/// every transition out (also before destruction) and <see cref="OnDestroy"/> last (only if it was created).
/// </remarks>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool running;
    internal bool started;
    /// <summary>Running and started: ready for per-frame hooks (one flag for the hot loops).</summary>
    internal bool ticking;
    internal bool startQueued;
    internal BehaviourHooks hooks;

    protected Behaviour() => hooks = BehaviourHookCache.For(GetType());

    /// <summary>Whether the behaviour wants to run. A behaviour that disables itself stays disabled when its
    /// object is re-activated.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            ThrowIfDead();
            if (enabled == value) return;
            enabled = value;
            if (created) RefreshRunState();
        }
    }

    /// <summary>Sets the flag without running hooks (objects that are not live yet: loading, cloning).</summary>
    internal void SetEnabledSilently(bool value) => enabled = value;

    /// <summary>True while the object is active in the hierarchy and the behaviour is enabled.</summary>
    public bool IsActiveAndEnabled => running;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGui() { }
    protected internal virtual void OnRectSizeChanged() { }
    protected internal virtual void OnBeforeRender(Camera camera) { }
    protected internal virtual void OnAfterRender(Camera camera) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    internal override void OnCreated()
    {
        try { OnCreate(); }
        catch (Exception e) { Log.Exception(e, this); }
    }

    internal override void RefreshRunState()
    {
        bool want = IsAlive && enabled && owner is { activeInHierarchy: true, destroying: false };
        if (want == running) return;
        running = want;
        ticking = want && started;
        var context = Context;
        context.Scene.Changed();
        if (want)
        {
            context.Behaviours.Register(this);
            try { OnEnable(); }
            catch (Exception e) { Log.Exception(e, this); }
        }
        else
        {
            context.Behaviours.Unregister(this);
            try { OnDisable(); }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }

    internal override void BeginDestroy()
    {
        if (!running) return;
        running = false;
        ticking = false;
        Context.Scene.Changed();
        Context.Behaviours.Unregister(this);
        try { OnDisable(); }
        catch (Exception e) { Log.Exception(e, this); }
    }

    internal override void FinishDestroy()
    {
        var context = Context;
        if (running)
        {
            running = false;
            ticking = false;
            context.Scene.Changed();
            context.Behaviours.Unregister(this);
        }
        context.DelayedCalls.CancelAll(this);
        context.Routines.StopAll(this);
        if (created)
        {
            try { OnDestroy(); }
            catch (Exception e) { Log.Exception(e, this); }
        }
        // Routines or delayed calls started by the destroyed hook die with the behaviour too.
        context.DelayedCalls.CancelAll(this);
        context.Routines.StopAll(this);
        base.FinishDestroy();
    }

    /// <summary>Calls the parameterless method <paramref name="method"/> of this behaviour after
    /// <paramref name="delay"/> seconds of scaled time. Keeps running while the object is inactive.</summary>
    public void Invoke(string method, float delay) => Context.DelayedCalls.Schedule(this, method, delay, 0f);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/> seconds, then every
    /// <paramref name="rate"/> seconds until cancelled.</summary>
    public void InvokeRepeating(string method, float delay, float rate)
    {
        if (rate <= 0f)
            throw new ArgumentOutOfRangeException(nameof(rate), rate,
                $"The repeat rate of '{method}' must be greater than zero; use Invoke for a single call.");
        Context.DelayedCalls.Schedule(this, method, delay, rate);
    }

    public void Invoke(Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(action);
        ThrowIfDead();
        Context.DelayedCalls.Schedule(this, action, delay, 0f);
    }

    public void InvokeRepeating(Action action, float delay, float rate)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (rate <= 0f)
            throw new ArgumentOutOfRangeException(nameof(rate), rate,
                "The repeat rate must be greater than zero; use Invoke for a single call.");
        ThrowIfDead();
        Context.DelayedCalls.Schedule(this, action, delay, rate);
    }

    public void CancelInvoke() => Context.DelayedCalls.CancelAll(this);

    public void CancelInvoke(string method) => Context.DelayedCalls.Cancel(this, method);

    public bool IsInvoking(string method) => IsAlive && Context.DelayedCalls.IsPending(this, method);

    public bool IsInvoking() => IsAlive && Context.DelayedCalls.IsPending(this, null);

    /// <summary>Starts a routine; its first step runs before this returns. It ends when its body ends, when it
    /// is stopped or when this behaviour is destroyed.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        ThrowIfDead();
        return Context.Routines.Start(this, body);
    }

    public void StopRoutine(Routine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Context.Routines.Stop(routine);
    }

    public void StopAllRoutines()
    {
        if (IsAlive) Context.Routines.StopAll(this);
    }
}

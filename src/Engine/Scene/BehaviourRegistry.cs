using System.Runtime.CompilerServices;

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
            b.ticking = true;
            if ((b.hooks & BehaviourHooks.Start) == 0) continue;
            try { b.Start(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }

    public void RunUpdate() => Run<UpdateHook, bool>(update, false);
    public void RunFixedUpdate() => Run<FixedUpdateHook, bool>(fixedUpdate, false);
    public void RunLateUpdate() => Run<LateUpdateHook, bool>(lateUpdate, false);
    public void RunGui() => Run<GuiHook, bool>(gui, false);
    public void RunBeforeRender(Camera camera) => Run<BeforeRenderHook, Camera>(beforeRender, camera);
    public void RunAfterRender(Camera camera) => Run<AfterRenderHook, Camera>(afterRender, camera);
    public void RunFocus(bool focused) => Run<FocusHook, bool>(focus, focused);
    public void RunPause(bool paused) => Run<PauseHook, bool>(pause, paused);
    public void RunQuit() => Run<QuitHook, bool>(quit, false);

    /// <summary>
    /// Calls one hook on every ready behaviour of a snapshot. The hook is a type argument so each loop is
    /// compiled for its hook; the exception handler sits outside the inner loop so the hot path carries none,
    /// and after a failure the walk resumes with the next behaviour.
    /// </summary>
    private static void Run<THook, TArg>(BehaviourList list, TArg arg) where THook : IHook<TArg>
    {
        var span = list.Snapshot();
        int reached = 0;
        while (reached < span.Length)
        {
            try
            {
                Walk<THook, TArg>(span, reached, arg, ref reached);
            }
            catch (Exception e)
            {
                Log.Exception(e, span[reached]);
                reached++;
            }
        }
    }

    /// <summary>The hot loop, kept free of exception handling so its index stays in a register; it only
    /// reports how far it got, for the handler in <see cref="Run{THook, TArg}"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Walk<THook, TArg>(ReadOnlySpan<Behaviour> span, int start, TArg arg, ref int reached)
        where THook : IHook<TArg>
    {
        for (int i = start; i < span.Length; i++)
        {
            reached = i;
            var b = span[i];
            if (THook.Ready(b)) THook.Call(b, arg);
        }
        reached = span.Length;
    }

    private interface IHook<TArg>
    {
        static abstract bool Ready(Behaviour b);
        static abstract void Call(Behaviour b, TArg arg);
    }

    // Per-frame hooks wait for the start hook; the others only need the behaviour to be running.
    private readonly struct UpdateHook : IHook<bool>
    {
        public static bool Ready(Behaviour b) => b.ticking;
        public static void Call(Behaviour b, bool _) => b.Update();
    }

    private readonly struct FixedUpdateHook : IHook<bool>
    {
        public static bool Ready(Behaviour b) => b.ticking;
        public static void Call(Behaviour b, bool _) => b.FixedUpdate();
    }

    private readonly struct LateUpdateHook : IHook<bool>
    {
        public static bool Ready(Behaviour b) => b.ticking;
        public static void Call(Behaviour b, bool _) => b.LateUpdate();
    }

    private readonly struct GuiHook : IHook<bool>
    {
        public static bool Ready(Behaviour b) => b.ticking;
        public static void Call(Behaviour b, bool _) => b.OnGui();
    }

    private readonly struct BeforeRenderHook : IHook<Camera>
    {
        public static bool Ready(Behaviour b) => b.running;
        public static void Call(Behaviour b, Camera camera) => b.OnBeforeRender(camera);
    }

    private readonly struct AfterRenderHook : IHook<Camera>
    {
        public static bool Ready(Behaviour b) => b.running;
        public static void Call(Behaviour b, Camera camera) => b.OnAfterRender(camera);
    }

    private readonly struct FocusHook : IHook<bool>
    {
        public static bool Ready(Behaviour b) => b.running;
        public static void Call(Behaviour b, bool focused) => b.OnApplicationFocus(focused);
    }

    private readonly struct PauseHook : IHook<bool>
    {
        public static bool Ready(Behaviour b) => b.running;
        public static void Call(Behaviour b, bool paused) => b.OnApplicationPause(paused);
    }

    private readonly struct QuitHook : IHook<bool>
    {
        public static bool Ready(Behaviour b) => b.running;
        public static void Call(Behaviour b, bool _) => b.OnApplicationQuit();
    }
}

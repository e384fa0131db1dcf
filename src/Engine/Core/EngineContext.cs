using System.Buffers;

namespace Moonhost.Engine;

/// <summary>
/// Owns the scene, time, frame loop and back end of one main thread. The constructor makes it the current
/// context of the creating thread, so several engines can run side by side on different threads (tests).
/// </summary>
public sealed partial class EngineContext : IDisposable
{
    [ThreadStatic] private static EngineContext? current;

    private readonly SnapshotList<Action>[] phaseHandlers;
    private bool focused;
    private bool paused;
    private bool inFrame;
    private bool shutDown;

    public EngineContext(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        if (options.Platform is not null && options.Backend is not null && !ReferenceEquals(options.Platform.Window, options.Backend))
            throw new ArgumentException("EngineOptions names a back end window and a platform with another window; give one of them.", nameof(options));
        var platform = options.Platform ?? new PlatformBackend(options.Backend);
        Backend = platform.Window;
        RenderDevice = platform.RenderDevice;
        InputDevice = platform.InputDevice;
        Clipboard = platform.Clipboard;
        AudioDevice = platform.AudioDevice;
        MainThread = Environment.CurrentManagedThreadId;
        Platform = new PlatformServices(options.PackagePath, options.DataPath);
        DelayedCalls = new DelayedCalls(Clock);
        Routines = new RoutineScheduler(Clock);
        SceneLoader = new SceneLoader(this);
        phaseHandlers = new SnapshotList<Action>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < phaseHandlers.Length; i++) phaseHandlers[i] = new SnapshotList<Action>();
        Clock.Start(Backend.ClockSeconds);
        focused = Backend.IsFocused;
        current = this;
        subsystems = BuildSubsystems();
    }

    public EngineContext(IWindowBackend backend) : this(new EngineOptions { Backend = backend }) { }

    /// <summary>The context of the calling thread.</summary>
    public static EngineContext Current => current ?? throw new InvalidOperationException(
        "There is no engine context on this thread; create an EngineContext on the main thread before using engine objects.");

    /// <summary>The context of the calling thread, or null on threads without one.</summary>
    public static EngineContext? CurrentOrNull => current;

    /// <summary>Makes this the current context of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>The window, or the headless stand-in.</summary>
    public IWindowBackend Backend { get; }

    /// <summary>The back end's drawing; the render system draws through it unless a test replaces it there.</summary>
    public IRenderDevice RenderDevice { get; }

    /// <summary>The back end's input, read by the context's <see cref="InputState"/>.</summary>
    public IInputDevice InputDevice { get; }

    public IClipboard Clipboard { get; }

    public IAudioDevice AudioDevice { get; }

    /// <summary>The shared default font, materials, textures and atlas bindings of this context.</summary>
    public EngineDefaults Defaults { get; } = new();

    /// <summary>Managed id of the thread that created the context.</summary>
    public int MainThread { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThread;

    public FrameClock Clock { get; } = new();

    public PlatformServices Platform { get; }

    /// <summary>Scene JSON by name, for <see cref="Scenes.Load"/>.</summary>
    public SceneSourceRegistry SceneSources { get; } = new();

    /// <summary>Resolves asset references of editor data; set by the asset system.</summary>
    public IAssetResolver? AssetResolver { get; set; }

    /// <summary>Names the scenes of bundles opened from now on in messages; null names them by the bundle's location.</summary>
    public BundleEntryNamer? BundleEntryNamer { get; set; }

    /// <summary>The roots of the live scene, in order.</summary>
    public IReadOnlyList<Transform> Roots => Scene.Roots;

    public bool IsFocused => focused;

    public bool QuitRequested { get; private set; }

    internal SceneGraph Scene { get; } = new();
    internal BehaviourRegistry Behaviours { get; } = new();
    internal DelayedCalls DelayedCalls { get; }
    internal RoutineScheduler Routines { get; }
    internal SceneLoader SceneLoader { get; }
    internal LogHub LogHub { get; } = new();
    internal List<RectTransform> RectSizeChanges { get; private set; } = [];
    private List<RectTransform> rectSizeChangesSpare = [];
    internal List<Camera> EnabledCameras { get; } = [];
    private List<PendingDestroy> destroyQueue = [];
    private List<PendingDestroy> destroySpare = [];

    private readonly record struct PendingDestroy(EngineObject Target, double Due);

    /// <summary>Adds a handler that runs once per frame in <paramref name="phase"/>, after the engine's own work
    /// of that phase, in the order added (<see cref="FramePhase.FixedStep"/> handlers run once per fixed step).</summary>
    public void AddPhaseHandler(FramePhase phase, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        phaseHandlers[(int)phase].Add(handler);
    }

    public bool RemovePhaseHandler(FramePhase phase, Action handler) => phaseHandlers[(int)phase].Remove(handler);

    /// <summary>The handlers of <paramref name="phase"/> in the order they run (a copy).</summary>
    internal Action[] PhaseHandlers(FramePhase phase)
    {
        var list = phaseHandlers[(int)phase];
        var handlers = new Action[list.Count];
        for (int i = 0; i < handlers.Length; i++) handlers[i] = list.ItemAt(i);
        return handlers;
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs frames until quit is requested, the window asks to close or <paramref name="maxFrames"/> ran;
    /// then shuts down.</summary>
    public void Run(int? maxFrames = null)
    {
        for (int frame = 0; maxFrames is null || frame < maxFrames; frame++)
        {
            if (QuitRequested || Backend.CloseRequested) break;
            RunFrame();
        }
        Shutdown();
    }

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs one frame in the fixed phase order (see <see cref="FramePhase"/>).</summary>
    public void RunFrame()
    {
        if (inFrame) throw new InvalidOperationException("RunFrame cannot be called from inside a frame.");
        if (shutDown) throw new InvalidOperationException("This engine context was shut down; create a new one to run frames.");
        current = this;
        inFrame = true;
        // The engine's own phases are named samples too, so the overlay shows where a frame goes.
        var profiler = Subsystem<FrameProfiler>();
        try
        {
            RunHandlers(FramePhase.CallIns);

            Backend.PollEvents();
            Clock.BeginFrame(Backend.ClockSeconds);
            UpdateFocus();
            RunHandlers(FramePhase.PollInput);

            while (Clock.TryBeginFixedStep())
            {
                try
                {
                    Behaviours.RunFixedUpdate();
                    RunHandlers(FramePhase.FixedStep);
                }
                finally
                {
                    Clock.EndFixedStep();
                }
            }

            RunHandlers(FramePhase.UiDispatch);

            int scope = profiler.BeginScope("Update");
            Behaviours.RunStarts();
            Behaviours.RunUpdate();
            RunHandlers(FramePhase.Update);
            profiler.EndScope(scope);

            DelayedCalls.RunDue();
            Routines.RunWaiting();
            RunHandlers(FramePhase.Routines);

            scope = profiler.BeginScope("Late update");
            Behaviours.RunLateUpdate();
            RunHandlers(FramePhase.LateUpdate);
            profiler.EndScope(scope);

            Behaviours.RunGui();
            RunHandlers(FramePhase.Gui);

            scope = profiler.BeginScope("Canvas update");
            DeliverRectSizeChanges();
            RunHandlers(FramePhase.CanvasUpdate);
            profiler.EndScope(scope);

            scope = profiler.BeginScope("Render");
            RunHandlers(FramePhase.Render);
            profiler.EndScope(scope);

            Routines.RunEndOfFrame();
            RunHandlers(FramePhase.EndOfFrame);
            Backend.Present();

            RunDueDestroys();
            SceneLoader.RunPending();
            RunHandlers(FramePhase.Cleanup);
        }
        finally
        {
            inFrame = false;
        }
    }

    private void RunHandlers(FramePhase phase)
    {
        foreach (var handler in phaseHandlers[(int)phase].Snapshot())
        {
            try { handler(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private void UpdateFocus()
    {
        bool nowFocused = Backend.IsFocused;
        if (nowFocused != focused)
        {
            focused = nowFocused;
            Behaviours.RunFocus(nowFocused);
        }
        bool nowPaused = Backend.IsMinimized;
        if (nowPaused != paused)
        {
            paused = nowPaused;
            Behaviours.RunPause(nowPaused);
        }
    }

    /// <summary>Calls the before-render hooks for <paramref name="camera"/> (the renderer calls this per camera).</summary>
    public void RunBeforeRender(Camera camera) => Behaviours.RunBeforeRender(camera);

    /// <summary>Calls the after-render hooks for <paramref name="camera"/>.</summary>
    public void RunAfterRender(Camera camera) => Behaviours.RunAfterRender(camera);

    /// <summary>Calls the rectangle-size-changed hooks of every rectangle whose size changed since the last
    /// delivery (once per rectangle). The frame does this at the start of the canvas update; a layout pass that
    /// resizes rectangles calls it again so that the affected meshes rebuild in the same frame.</summary>
    public void DeliverRectSizeChanges()
    {
        // A hook may resize more rectangles; they are delivered in the same pass, up to a bound that stops
        // two rectangles that resize each other from looping forever.
        for (int round = 0; round < 8 && RectSizeChanges.Count > 0; round++)
        {
            var batch = RectSizeChanges;
            RectSizeChanges = rectSizeChangesSpare;
            rectSizeChangesSpare = batch;
            foreach (var rect in batch)
            {
                if (!rect.TakeSizeChange() || !rect.SceneObject.activeInHierarchy) continue;
                var components = rect.SceneObject.components;
                int count = components.Count;
                var snapshot = ArrayPool<Component>.Shared.Rent(count);
                components.CopyTo(snapshot);
                for (int i = 0; i < count; i++)
                {
                    if (snapshot[i] is not Behaviour { running: true } b || (b.hooks & BehaviourHooks.OnRectSizeChanged) == 0) continue;
                    try { b.OnRectSizeChanged(); }
                    catch (Exception e) { Log.Exception(e, b); }
                }
                ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
            }
            batch.Clear();
        }
    }

    internal void QueueDestroy(EngineObject target, float delaySeconds) =>
        destroyQueue.Add(new PendingDestroy(target, Clock.ScaledTime + Math.Max(0f, delaySeconds)));

    private void RunDueDestroys()
    {
        if (destroyQueue.Count == 0) return;
        var batch = destroyQueue;
        destroyQueue = destroySpare;
        destroySpare = batch;
        double now = Clock.ScaledTime;
        foreach (var pending in batch)
        {
            if (!pending.Target.IsAlive) continue;
            if (!FrameClock.Reached(now, pending.Due))
            {
                destroyQueue.Add(pending);
                continue;
            }
            try { pending.Target.DestroyNow(); }
            catch (Exception e) { Log.Exception(e, pending.Target); }
        }
        batch.Clear();
    }

    /// <summary>Calls the quit hooks once, then destroys every object (with their hooks).</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        current = this;
        Behaviours.RunQuit();
        DestroyEveryRoot();
        foreach (var subsystem in subsystems)
        {
            try { subsystem.Shutdown(); }
            catch (Exception e) { Log.Exception(e); }
        }
        shutDown = true;
    }

    public void Dispose()
    {
        Shutdown();
        Backend.Dispose();
        if (current == this) current = null;
    }
}

namespace Moonhost.Engine;

/// <summary>
/// The rendering and 2D UI loop of one engine context: it places canvases, rebuilds dirty graphic
/// meshes in <see cref="FramePhase.CanvasUpdate"/>, and draws cameras by depth (world renderers,
/// then that camera's canvases) and then the overlay canvases in <see cref="FramePhase.Render"/>.
/// </summary>
public sealed partial class RenderSystem : IEngineSubsystem
{
    readonly EngineContext _context;
    readonly List<Canvas> _canvases = [];
    readonly List<Renderer> _renderers = [];
    // Graphics waiting for a rebuild, each once (its flag says it is queued), in the order they were
    // marked: a scene dirtied in order rebuilds walking memory forwards, not in hash order.
    GraphicList _dirty = new();
    GraphicList _rebuilding = new();
    readonly List<Camera> _cameraOrder = [];
    readonly List<Canvas> _canvasOrder = [];
    readonly DrawPass _pass = new();
    internal readonly FogState FogState = new();
    internal readonly QualityState Quality = new();
    internal Color AmbientLight = new(0.2f, 0.2f, 0.2f, 1f);
    internal float AmbientIntensity = 1f;
    IRenderDevice _device;

    internal RenderSystem(EngineContext context)
    {
        _context = context;
        _device = context.RenderDevice;
    }

    void IEngineSubsystem.RegisterPhases(EngineContext context)
    {
        context.AddPhaseHandler(FramePhase.PollInput, PlaceCanvases);
        context.AddPhaseHandler(FramePhase.CanvasUpdate, UpdateCanvases);
        context.AddPhaseHandler(FramePhase.Render, Render);
    }

    /// <summary>The system of a context.</summary>
    public static RenderSystem For(EngineContext context) => context.Subsystem<RenderSystem>();

    /// <summary>The system of the current thread's context.</summary>
    public static RenderSystem Current => For(EngineContext.Current);

    /// <summary>The device that draws: the platform's render device at first. May be replaced (tests inject their own).</summary>
    public IRenderDevice Device
    {
        get => _device;
        set => _device = value ?? throw new ArgumentNullException(nameof(value), "The render system needs a device to draw with.");
    }

    /// <summary>Runs in the canvas update after canvases are placed and before dirty meshes rebuild (layout goes here).</summary>
    public event Action? BeforeMeshRebuild;

    /// <summary>Draw commands submitted in the last frame (after batching).</summary>
    public int DrawCommandsLastFrame { get; private set; }

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _context.EnabledCameras;
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Add(Canvas canvas) => AddOnce(_canvases, canvas);
    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);
    internal void Add(Renderer renderer) => AddOnce(_renderers, renderer);
    internal void Remove(Renderer renderer) => _renderers.Remove(renderer);

    /// <summary>The UI material of this context, for graphics without their own.</summary>
    internal Material DefaultUiMaterial => _context.Defaults.UiMaterial;

    internal void MarkDirty(Graphic graphic)
    {
        NoteMark(graphic);
        if (graphic.QueuedForRebuild)
            return;
        graphic.QueuedForRebuild = true;
        _dirty.Add(graphic);
    }

    /// <summary>Whether graphics marked for a rebuild still wait for it (marked after the last canvas update, or beyond its rounds).</summary>
    internal bool RebuildsWaiting => _dirty.Count > 0;

    /// <summary>Rebuilds every dirty graphic now (the canvas update does this once per frame).</summary>
    public void RebuildDirtyGraphics()
    {
        // A rebuild may dirty others (a font atlas rebuilt by new glyphs dirties all text); settle them in the same frame.
        for (int round = 0; round < 4 && _dirty.Count > 0; round++)
        {
            (_rebuilding, _dirty) = (_dirty, _rebuilding);
            _dirty.Clear(); // the list rebuilt in the last round
            for (int i = 0; i < _rebuilding.Count; i++)
            {
                var graphic = _rebuilding[i];
                graphic.QueuedForRebuild = false;
                // An inactive graphic stays dirty; enabling it again asks for the rebuild.
                if (!graphic.IsAlive || !graphic.IsActiveAndEnabled)
                    continue;
                try
                {
                    graphic.Rebuild();
                    graphic.BatchedBy?.WriteRebuilt(graphic);
                }
                catch (Exception e)
                {
                    Log.Exception(e, graphic);
                }
            }
        }
        _rebuilding.Clear();
    }

    static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
            list.Add(item);
    }

    void PlaceCanvases()
    {
        foreach (var canvas in _canvases)
            if (canvas.IsAlive && canvas.IsRootCanvas)
                canvas.UpdatePlacement();
    }

    internal void UpdateCanvases()
    {
        PlaceCanvases();
        BeforeMeshRebuild?.Invoke();
        RebuildDirtyGraphics();
    }
}

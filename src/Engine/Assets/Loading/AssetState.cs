namespace Moonhost.Engine;

/// <summary>
/// The asset side of one engine context: its open bundles, its pending asynchronous loads and
/// sweeps, and the frame hooks that complete them on the main thread. Code running without an
/// engine context (tools, plain tests) gets a per-thread state that can only load synchronously.
/// </summary>
internal sealed class AssetState : IEngineSubsystem
{
    [ThreadStatic]
    private static AssetState? _withoutContext;

    private readonly EngineContext? _context;
    private readonly Dictionary<string, AssetBundle> _open = new(StringComparer.Ordinal);
    private readonly List<AssetLoadRequest> _pending = [];
    private readonly List<UnusedAssetSweep> _sweeps = [];

    // A scene name registered by a bundle is unregistered only by that bundle, not by an older one of the same name.
    private readonly Dictionary<string, AssetBundle> _sceneOwners = new(StringComparer.Ordinal);

    internal AssetState(EngineContext? context)
    {
        _context = context;
    }

    void IEngineSubsystem.RegisterPhases(EngineContext context)
    {
        // Completions are observed first thing in a frame, so everything later in it sees them.
        context.AddPhaseHandler(FramePhase.CallIns, CompleteFinishedLoads);
        // Sweeps run after the frame's deferred destroys, when nothing of the frame still holds assets.
        context.AddPhaseHandler(FramePhase.Cleanup, RunSweeps);
    }

    public static AssetState Current =>
        EngineContext.CurrentOrNull is { } context
            ? context.Subsystem<AssetState>()
            : _withoutContext ??= new AssetState(null);

    public IEnumerable<AssetBundle> OpenBundles => _open.Values;

    public void Opened(AssetBundle bundle)
    {
        _open[bundle.Name] = bundle;
        if (_context is null)
            return;
        // Editor data loaded from now on may name assets of the open bundles.
        _context.AssetResolver ??= new BundleAssetResolver();
        foreach (string scene in bundle.GetAllSceneNames())
        {
            string fileName = _context.BundleEntryNamer?.Invoke(bundle.Name, scene) ?? bundle.Source + "!" + scene;
            _context.SceneSources.Register(scene, () => bundle.ReadSceneJson(scene), fileName);
            _sceneOwners[scene] = bundle;
        }
    }

    public void Closed(AssetBundle bundle)
    {
        if (_open.TryGetValue(bundle.Name, out var current) && ReferenceEquals(current, bundle))
            _open.Remove(bundle.Name);
        if (_context is null)
            return;
        foreach (string scene in bundle.GetAllSceneNames())
        {
            if (_sceneOwners.TryGetValue(scene, out var owner) && ReferenceEquals(owner, bundle))
            {
                _sceneOwners.Remove(scene);
                _context.SceneSources.Unregister(scene);
            }
        }
    }

    public AssetBundle? FindOpen(string bundleName) => _open.GetValueOrDefault(bundleName);

    public void Track(AssetLoadRequest request)
    {
        RequireContext("Asynchronous asset loads");
        _pending.Add(request);
    }

    public UnusedAssetSweep StartSweep()
    {
        RequireContext("Releasing unused assets");
        var sweep = new UnusedAssetSweep();
        _sweeps.Add(sweep);
        return sweep;
    }

    private void RequireContext(string what)
    {
        if (_context is null)
            throw new InvalidOperationException($"{what} complete in the frame loop, but this thread has no engine context; create an EngineContext first.");
    }

    private void CompleteFinishedLoads()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].TryComplete())
                _pending.RemoveAt(i--);
        }
    }

    private void RunSweeps()
    {
        if (_sweeps.Count == 0)
            return;
        UnusedAssetSweep.Release(_open.Values);
        foreach (var sweep in _sweeps)
            sweep.Finish();
        _sweeps.Clear();
    }
}

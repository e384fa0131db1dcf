using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.AssetBundles;

namespace Moonhost.Player;

/// <summary>
/// One run of a game: the engine context with its back end, the boot, the frame loop and the quit
/// path. Everything here runs on the thread that created the session.
/// </summary>
public sealed class PlayerSession : IDisposable
{
    private readonly PlayerOptions _options;
    private GamePackage _package;
    private readonly EngineContext _context;
    private readonly QuitSignals _signals;
    private readonly QuitDeadline _deadline = new(Console.Error);
    private readonly List<IPlayerFeature> _features = new();

    /// <exception cref="PlayerBootException">The package, the data folder or the input script is not usable.</exception>
    public PlayerSession(PlayerOptions options, GameLocation location)
    {
        _options = options;
        _signals = new QuitSignals(OnQuitSignal);
        IPlatformBackend platform;
        InputScript? script;
        try
        {
            // A source folder still packing on a worker is known by its own game.json; the window opens meanwhile.
            var package = location.GameWhilePacking is null ? OpenPackage(location) : null;
            var game = package?.Game ?? location.GameWhilePacking!;
            DataFolder = Path.GetFullPath(options.DataFolder ?? DataFolders.Default(game.Id));
            try
            {
                Directory.CreateDirectory(DataFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new PlayerBootException($"The data folder '{DataFolder}' cannot be created: {e.Message}");
            }
            // Read before the window opens, so a bad file fails without one.
            script = ScriptedInput.Load(options.InputScript);
            ComponentScan.StartEarly();
            SystemFonts.StartReadingDefault();
            platform = PlayerBackend.Create(options, game);
            _package = package ?? OpenPackedWith(platform, location);
        }
        catch
        {
            location.AbandonPacking();
            throw;
        }
        _context = new EngineContext(new EngineOptions { Platform = platform, PackagePath = _package.PackagePath, DataPath = DataFolder });
        Location = location;
        AuthorPaths = new AuthorPaths(location.SourceFolder);
        _context.BundleEntryNamer = AuthorPaths.EntryName;
        _audio = platform.AudioDevice;
        InputState.For(_context).Script = script;
        _activity = new PlayerActivity(CallInQueue.For(_context));
        MoonhostPlayer.currentActivity = _activity;
    }

    private readonly PlayerActivity _activity;
    private readonly IAudioDevice _audio;

    public string DataFolder { get; }

    public GameLocation Location { get; }

    /// <summary>The files the author edits behind the packed entries, for every message that names one.</summary>
    internal AuthorPaths AuthorPaths { get; }

    public EngineContext Context => _context;

    public GameInfo Game => _package.Game;

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Adds a feature that sees every frame (screenshots, the source watcher, overlays).</summary>
    public void Add(IPlayerFeature feature) => _features.Add(feature);

    /// <summary>Boots the game and runs frames until the game quits, the window closes, a signal arrives or
    /// --frames ran out; then takes the quit path.</summary>
    /// <exception cref="PlayerBootException">The first scene cannot be loaded.</exception>
    public void Run()
    {
        Start();
        while (!ShouldStop())
            Step();
        var failure = StartupFailure; // the entry component is gone after the quit path
        Quit();
        if (failure is not null)
            throw new PlayerBootException($"The game could not start: {OneLine(failure.Message)}", failure);
    }

    /// <summary>
    /// Why the scripts could not start (a damaged set, manifest or script pack), which ends the run;
    /// null while they start or run. Under --watch the session goes on, since the next save repacks.
    /// </summary>
    public Exception? StartupFailure => _options.Watch ? null : GameEntry.Instance?.StartupFailure;

    /// <summary>Boots the game: its first scene is loaded and the features are told.</summary>
    /// <exception cref="PlayerBootException">The first scene cannot be loaded.</exception>
    public void Start()
    {
        _context.MakeCurrent();
        Log.Info($"moonhost: {Game.Name} ({Game.Id}) version {Game.Version} on {_context.Backend.Name}, data in {DataFolder}");
        GameBoot.Start(_context, _package);
        foreach (var feature in _features)
            feature.Started(this);
    }

    /// <summary>
    /// Starts the game over from its first scene, as a fresh run would: the scripts are shut down, every
    /// bundle and every object the game made (kept across scene loads or not) is unloaded, events still
    /// queued are dropped, and the package is opened anew, before the first scene loads again. Between frames only.
    /// </summary>
    /// <exception cref="PlayerBootException">The repacked package or its first scene is not usable.</exception>
    public void StartOver()
    {
        _context.MakeCurrent();
        foreach (var feature in _features)
            feature.StartingOver(this);
        if (GameEntry.Instance is { IsAlive: true } entry)
            entry.ShutDownScripts();
        AssetBundleManager.ClearAll();
        _context.ClearScene();
        // The queue outlives the scene; what the old game raised is not the new game's to handle.
        GameEventMgr.GetInstance().GetAllEvents();
        _package = OpenPackage(Location.PackagePath);
        // The source may have changed since its files were looked up.
        AuthorPaths.Forget();
        Log.Info($"moonhost: {Game.Name} starts over from its first scene");
        GameBoot.Start(_context, _package);
    }

    /// <summary>Runs one frame, then the features' after-frame work.</summary>
    public void Step()
    {
        _context.RunFrame();
        FrameCount++;
        foreach (var feature in _features)
            feature.AfterFrame(this);
    }

    /// <summary>Whether the run is over: quit requested (by the game or a signal), the window closed, or --frames ran.</summary>
    public bool ShouldStop()
    {
        if (_signals.Received && !_context.QuitRequested)
        {
            Log.Info("moonhost: quit signal received");
            _context.RequestQuit();
        }
        return _context.QuitRequested || _context.Backend.CloseRequested || StartupFailure != null || FrameCount >= (_options.Frames ?? int.MaxValue);
    }

    /// <summary>The application's quit path: quit hooks (the game entry shuts the scripts down), then the
    /// objects are destroyed and the last log lines are written.</summary>
    public void Quit()
    {
        _deadline.Arm();
        _context.RequestQuit();
        _context.Shutdown();
        GameLog.Flush();
    }

    /// <summary>
    /// On the signal thread: the frame loop sees the request only between frames, and the main thread
    /// may be stuck in a script call that nothing watches (GameInit, say), so that call is broken now
    /// and the deadline keeps the rest of the way out short.
    /// </summary>
    private void OnQuitSignal()
    {
        GameEntry.Instance?.BreakRunningScript();
        _deadline.Arm();
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    private static GamePackage OpenPackage(GameLocation location)
    {
        location.FinishPacking();
        return OpenPackage(location.PackagePath);
    }

    /// <summary>The package once packed; a packing fault closes the window that opened meanwhile.</summary>
    private static GamePackage OpenPackedWith(IPlatformBackend platform, GameLocation location)
    {
        try
        {
            return OpenPackage(location);
        }
        catch
        {
            platform.Window.Dispose();
            platform.AudioDevice.Dispose();
            throw;
        }
    }

    private static GamePackage OpenPackage(string path)
    {
        try
        {
            return GamePackage.Open(path);
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidDataException or AssetFormatException or IOException)
        {
            throw new PlayerBootException(e.Message, e);
        }
    }

    public void Dispose()
    {
        foreach (var feature in _features)
            (feature as IDisposable)?.Dispose();
        _signals.Dispose();
        _deadline.Dispose();
        _activity.Dispose();
        // The bundle manager is process-wide; a later run in this process must not find this package's bundles open.
        _context.MakeCurrent();
        AssetBundleManager.ClearAll();
        _context.Dispose();
        _audio.Dispose();
    }
}

/// <summary>Something the player adds to a run: it is told when the game has started, when it is about to
/// start over, and after every frame.</summary>
public interface IPlayerFeature
{
    void Started(PlayerSession session) { }

    /// <summary>Before <see cref="PlayerSession.StartOver"/> clears the scene, the player's own objects included.</summary>
    void StartingOver(PlayerSession session) { }

    void AfterFrame(PlayerSession session) { }
}

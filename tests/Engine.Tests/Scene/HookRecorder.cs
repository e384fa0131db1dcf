/*
 * Lets engine tests see which hooks fire and in what order, inside an engine that draws to no
 * screen. A test creates the fixture first, adds recorders to scene objects, gives them a list and
 * runs frames through Context. Recorders that share one list show their order relative to each
 * other, told apart by Tag.
 */
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Scene;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// While this is null, Note drops the hook silently, so hooks that ran before a test assigned
    /// the list are missing from it.
    /// </summary>
    public List<string>? Journal;
    public string Tag = "r";
    public Action<Recorder>? OnUpdateAction;
    public Action<Recorder>? OnEnableAction;

    private void Note(string hook) => Journal?.Add($"{Tag}.{hook}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable()
    {
        Note("enable");
        OnEnableAction?.Invoke(this);
    }
    protected internal override void Start() => Note("start");
    protected internal override void Update()
    {
        Note("update");
        OnUpdateAction?.Invoke(this);
    }
    protected internal override void LateUpdate() => Note("late");
    protected internal override void FixedUpdate() => Note("fixed");
    protected internal override void OnGui() => Note("gui");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
}

/// <summary>Fresh headless engine per test, made current on the test's thread.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture(float frameTime = 0.01f)
    {
        Backend = new HeadlessBackend(800, 600, frameTime);
        // The GUID gives each fixture its own data folder, so tests cannot meet each other's
        // files.
        Context = new EngineContext(new EngineOptions { Backend = Backend, DataPath = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "moonhost-tests", Guid.NewGuid().ToString("N")) });
        Log.ConsoleEnabled = false;
    }

    public HeadlessBackend Backend { get; }
    public EngineContext Context { get; }

    public void Dispose() => Context.Dispose();
}

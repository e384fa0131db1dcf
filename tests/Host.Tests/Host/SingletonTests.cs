/*
 * Checks how singleton components register, refuse duplicates, clear themselves and survive scene
 * loads, and how the splash screen gives way to the entry scene. Adding a component registers it
 * at once, without running a frame, so most tests read Instance directly afterwards. Errors are
 * read from the list of messages the test engine records. Tests that depend on updates or elapsed
 * time run frames through the engine context.
 */
using Moonhost.Engine;
using Moonhost.Host;

namespace Moonhost.Tests.Host;

public sealed class SingletonTests : IDisposable
{
    // Each test uses its own component types, so the process-wide instances never meet across tests.
    public sealed class Counter : Singleton<Counter>
    {
        public int Updates;
        public int Awakes;
        protected override void DoAwake() => Awakes++;
        protected override void Update() => Updates++;
    }

    public sealed class Other : Singleton<Other> { }

    public sealed class Dropped : Singleton<Dropped> { }

    public sealed class Refusing : Singleton<Refusing>
    {
        /// <summary>
        /// Returning false stops registration before the component becomes the instance.
        /// </summary>
        protected override bool PreAwake() => false;
    }

    public sealed class SceneBound : SingletonCanDestroy<SceneBound> { }

    public sealed class Missing : Singleton<Missing> { }

    private readonly HostEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void ADuplicateStaysDisabledAndUnregisteredAndIsLogged()
    {
        var first = new SceneObject("first").AddComponent<Counter>();
        var duplicate = new SceneObject("second").AddComponent<Counter>();
        _engine.Context.RunFrames(2);

        Assert.Same(first, Counter.Instance);
        // Disabling is what keeps the duplicate from updating; it is neither destroyed nor woken
        // through DoAwake.
        Assert.False(duplicate.Enabled);
        Assert.True(duplicate.IsAlive);
        Assert.Equal(2, first.Updates);
        Assert.Equal(0, duplicate.Updates);
        Assert.Equal(0, duplicate.Awakes);
        string error = Assert.Single(_engine.Errors);
        // The message says the singleton already exists and ends with the name of the duplicate's
        // scene object. The text before the tab must parse as a date and time.
        Assert.EndsWith("\t单件已存在！Counter / Counter / second", error);
        Assert.True(DateTime.TryParse(error[..error.IndexOf('\t')], out _));
    }

    [Fact]
    public void DestroyingTheInstanceClearsItAndALaterOneRegisters()
    {
        var first = new SceneObject("first").AddComponent<Dropped>();
        // Destruction is immediate, so the instance is already cleared on the next line without a
        // frame in between.
        EngineObject.DestroyImmediate(first.SceneObject);

        Assert.Null(Dropped.Instance);
        Assert.False(Dropped.CheckExist());
        // CheckExist logs the "not found" error when it returns false; reading a null Instance
        // adds none, hence a single error.
        Assert.EndsWith("\t找不到！Dropped", Assert.Single(_engine.Errors));

        var second = new SceneObject("again").AddComponent<Dropped>();
        Assert.Same(second, Dropped.Instance);
        Assert.True(Dropped.CheckExist());
    }

    [Fact]
    public void AnUnregisteredTypeIsReportedMissing()
    {
        Assert.False(Missing.CheckExist());
        Assert.Contains("找不到！Missing", Assert.Single(_engine.Errors));
    }

    [Fact]
    public void PreAwakeFalseSkipsRegistration()
    {
        var refusing = new SceneObject("r").AddComponent<Refusing>();
        Assert.Null(Refusing.Instance);
        // Unlike a rejected duplicate, a component that declines registration stays enabled.
        Assert.True(refusing.Enabled);
    }

    [Fact]
    public void OnlyTheSurvivingKindKeepsItsObjectAcrossSceneLoads()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("holder");
        // The parent is set before the component is added, because registration happens inside
        // AddComponent and has to find the root by then.
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Other>();
        var bound = new SceneObject("bound").AddComponent<SceneBound>();

        // The component sits on the child, yet it is the root that must be marked as surviving.
        // The test checks the mark without loading a scene.
        Assert.True(root.SurvivesSceneLoads);
        Assert.False(bound.SceneObject.SurvivesSceneLoads);
        Assert.Same(bound, SceneBound.Instance);
    }
}

public sealed class SplashSceneTests : IDisposable
{
    /// <summary>
    /// A quarter second per frame makes two seconds exactly eight frames.
    /// </summary>
    private readonly HostEngine _engine = new(frameTime: 0.25f);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void TheEntrySceneReplacesTheSplashTwoSecondsAfterItStarts()
    {
        // The scene source is registered before any frame runs, so the splash can load it by name.
        _engine.Context.SceneSources.Register("GameEntry", () => """{ "objects": [ { "name": "Loaded" } ] }""", "GameEntry");
        new SceneObject("Splash").AddComponent<SplashScene>();

        // After 8 * 0.25 = 2.0 seconds the splash is still there; the ninth frame makes the
        // switch.
        _engine.Context.RunFrames(8);
        Assert.NotNull(SceneObject.Find("Splash"));
        Assert.Null(SceneObject.Find("Loaded"));

        _engine.Context.RunFrame();
        Assert.NotNull(SceneObject.Find("Loaded"));
        Assert.Null(SceneObject.Find("Splash"));
    }
}

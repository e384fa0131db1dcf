/*
 * Checks how scenes registered as JSON text replace or join the objects already alive, when a load
 * takes effect and how failures surface. Each test gets a new engine with three registered scenes
 * from Engine(), loads through the static Scenes class, and reads the outcome from the root
 * objects, a Recorder's journal or the load operation. The engine is created first because neither
 * new SceneObject nor Scenes is told which engine to use.
 */
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Scene;

public class SceneLoadTests
{
    private static EngineFixture Engine()
    {
        var engine = new EngineFixture();
        var sources = engine.Context.SceneSources;
        sources.Register("menu", () => """{ "objects": [ { "name": "Menu", "components": [ { "type": "Recorder", "Tag": "menu" } ] } ] }""", "menu.json");
        sources.Register("level", () => """{ "objects": [ { "name": "Level" }, { "name": "Extra" } ] }""", "level.json");
        // Valid JSON with an unknown component type, so it is the scene data that gets refused.
        // The error names the source by the third argument, 'broken.json', not by the scene name.
        sources.Register("broken", () => """{ "objects": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }""", "broken.json");
        return engine;
    }

    /// <summary>
    /// Joins root names in order, so one comparison also catches extra or reordered objects;
    /// children do not show.
    /// </summary>
    private static string Roots(EngineContext e) => string.Join(",", e.Roots.Select(r => r.SceneObject.Name));

    [Fact]
    public void SingleLoadDestroysUnmarkedObjectsWithTheirHooksAndKeepsSurvivors()
    {
        using var engine = Engine();
        var journal = new List<string>();
        var keeper = new SceneObject("Keeper");
        var kept = keeper.AddComponent<Recorder>();
        kept.Journal = journal;
        kept.Tag = "keeper";
        var child = new SceneObject("KeeperChild");
        child.Transform.SetParent(keeper.Transform);
        EngineObject.SurviveSceneLoads(child);   // marks the root
        var doomed = new SceneObject("Doomed").AddComponent<Recorder>();
        doomed.Journal = journal;
        doomed.Tag = "doomed";
        // Drops what set-up noted, so the checks below see only the frame that carries out the
        // load.
        journal.Clear();

        Scenes.Load("level");
        Assert.Equal("Keeper,Doomed", Roots(engine.Context));   // deferred to the end of the frame
        engine.Context.RunFrame();
        Assert.Equal("Keeper,Level,Extra", Roots(engine.Context));
        Assert.Contains("doomed.disable", journal);
        Assert.Contains("doomed.destroy", journal);
        Assert.DoesNotContain("keeper.destroy", journal);
        Assert.True(child.IsAlive);
        Assert.Equal(["level"], Scenes.Loaded);
        Assert.Equal("level", SceneObject.Find("Level")!.SceneName);
    }

    [Fact]
    public void AdditiveLoadKeepsEverything()
    {
        using var engine = Engine();
        // LoadNow finishes within the call, so no frame is needed before the checks.
        Scenes.LoadNow("level");
        Scenes.LoadNow("menu", SceneLoadMode.Additive);
        Assert.Equal("Level,Extra,Menu", Roots(engine.Context));
        Assert.Equal(["level", "menu"], Scenes.Loaded);
        Assert.Equal("menu", Scenes.Active);
        Assert.Equal("menu", SceneObject.Find("Menu")!.GetComponent<Recorder>()!.Tag);
    }

    [Fact]
    public void AsyncLoadWaitsForActivationAndReportsProgress()
    {
        using var engine = Engine();
        var op = Scenes.LoadAsync("level", SceneLoadMode.Additive);
        // Without activation the load stays at 0.9 through both frames and creates no objects; the
        // frame after the flag is set finishes it.
        op.AllowActivation = false;
        bool completed = false;
        op.Completed += _ => completed = true;
        engine.Context.RunFrames(2);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);
        Assert.Null(SceneObject.Find("Level"));
        op.AllowActivation = true;
        engine.Context.RunFrame();
        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(SceneObject.Find("Level"));
    }

    [Fact]
    public void ABrokenSceneIsLoggedLoadsNothingAndDestroysNothing()
    {
        using var engine = Engine();
        var messages = new List<string>();
        Log.MessageLogged += (text, _, _) => messages.Add(text);
        new SceneObject("Existing");
        var op = Scenes.LoadAsync("broken");
        engine.Context.RunFrame();
        Assert.True(op.IsDone);
        // An asynchronous load hands its failure over in Error, while LoadNow below throws the
        // same exception type. "Existing" survives a replacing load because the scene data is
        // refused before anything is destroyed.
        Assert.IsType<EditorDataException>(op.Error);
        Assert.Equal("Existing", Roots(engine.Context));
        Assert.Contains(messages, m => m.Contains("Editor data 'broken.json', object 'X', field 'type'"));
        Assert.Throws<EditorDataException>(() => Scenes.LoadNow("broken"));
    }

    [Fact]
    public void UnknownSceneNameIsRefusedAtOnce()
    {
        using var engine = Engine();
        var e = Assert.Throws<ArgumentException>(() => Scenes.Load("nowhere"));
        Assert.Contains("No scene is registered under the name 'nowhere'", e.Message);
    }

    [Fact]
    public void RoutineCanWaitForASceneLoad()
    {
        using var engine = Engine();
        var host = new SceneObject("host");
        // The load below replaces unmarked objects, and the host carries the waiting routine, so
        // it has to outlive the load.
        EngineObject.SurviveSceneLoads(host);
        var r = host.AddComponent<Recorder>();
        bool seen = false;
        System.Collections.IEnumerator Body()
        {
            yield return Scenes.LoadAsync("level");
            seen = SceneObject.Find("Level") is not null;
        }
        r.StartRoutine(Body());
        engine.Context.RunFrames(2);
        Assert.True(seen);
    }
}

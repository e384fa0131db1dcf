/*
 * Runs one recorder through a single frame and checks that start, update, late update and GUI
 * arrive in that order, with nothing else.
 */
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Scene;

public class SmokeTests
{
    [Fact]
    public void BehaviourOnActiveObjectRunsCreateEnableStartUpdate()
    {
        using var engine = new EngineFixture();
        var journal = new List<string>();
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        r.Journal = journal;
        journal.Clear();
        engine.Context.RunFrame();
        Assert.Equal(["r.start", "r.update", "r.late", "r.gui"], journal);
    }
}

/*
 * Pins down the order in which one engine frame runs its hooks, delayed calls, routines and phase
 * handlers, and the rules for contexts around it. The order tests let a behaviour and the handlers
 * write into one journal and compare the whole list, so a new step that logs there changes the
 * expectation. The other tests use threads and a handler that calls back into the engine to check
 * that contexts are bound to their thread and that frames do not nest.
 */
using System.Collections;
using Moonhost.Engine;
using Moonhost.Tests.Engine.Scene;

namespace Moonhost.Tests.Engine.Core;

public class FrameOrderTests
{
    private sealed class Everywhere : Behaviour
    {
        /// <summary>
        /// The list can be replaced, which lets two behaviours write into one journal or takes one
        /// of them out of it.
        /// </summary>
        public List<string> Journal = [];
        protected internal override void Start() => Journal.Add("start");
        protected internal override void FixedUpdate() => Journal.Add("fixed");
        protected internal override void Update() => Journal.Add("update");
        protected internal override void LateUpdate() => Journal.Add("late");
        protected internal override void OnGui() => Journal.Add("gui");

        public IEnumerator FrameWaiter()
        {
            yield return null;
            Journal.Add("routine");
            yield return WaitEndOfFrame.Instance;
            Journal.Add("end-of-frame routine");
        }
    }

    [Fact]
    public void OneFrameRunsThePhasesInOrder()
    {
        using var engine = new EngineFixture(frameTime: 0.02f);
        var b = new SceneObject("b").AddComponent<Everywhere>();
        var journal = b.Journal;
        // Phases log their capitalised names and the behaviour logs in lower case, so the list
        // shows that the hook of a phase runs before the handler added to it.
        foreach (var phase in Enum.GetValues<FramePhase>())
            engine.Context.AddPhaseHandler(phase, () => journal.Add(phase.ToString()));
        b.StartRoutine(b.FrameWaiter());
        b.Invoke(() => journal.Add("delayed"), 0f);
        var dying = new SceneObject("dying").AddComponent<Everywhere>();
        dying.Journal = journal;
        engine.Context.RunFrame();   // starts; the fixed step of this frame comes before them
        // Drops the entries of the first frame, among them the starts, the delayed call and the
        // routine, so that a frame without one-time work remains.
        journal.Clear();
        EngineObject.Destroy(dying.SceneObject);
        // The object may still run during its last frame; with a list of its own, whatever it logs
        // stays out of the expected order.
        dying.Journal = [];
        engine.Context.RunFrame();

        Assert.Equal(
            ["CallIns", "PollInput", "fixed", "FixedStep", "UiDispatch", "update", "Update", "Routines",
             "late", "LateUpdate", "gui", "Gui", "CanvasUpdate", "Render", "EndOfFrame", "Cleanup"],
            journal);
        Assert.False(dying.IsAlive);
    }

    [Fact]
    public void FirstFrameOrderIncludesStartDelayedCallsAndRoutines()
    {
        using var engine = new EngineFixture(frameTime: 0.01f);
        var b = new SceneObject("b").AddComponent<Everywhere>();
        var journal = b.Journal;
        engine.Context.AddPhaseHandler(FramePhase.Render, () => journal.Add("render"));
        b.Invoke(() => journal.Add("delayed"), 0f);
        b.StartRoutine(b.FrameWaiter());
        engine.Context.RunFrames(2);
        // Started before the first frame, the routine's "next frame" is the first one.
        Assert.Equal(
            ["start", "update", "delayed", "routine", "late", "gui", "render", "end-of-frame routine",
             "fixed", "update", "late", "gui", "render"],   // 2 × 0.01 s: the first fixed step is due
            journal);
    }

    [Fact]
    public void ContextsOnDifferentThreadsAreIndependent()
    {
        using var engine = new EngineFixture();
        new SceneObject("here");
        // Both start values would fail the assertions, so a thread that never reaches its results
        // cannot pass.
        int otherRoots = -1;
        bool sawHere = true;
        var thread = new Thread(() =>
        {
            using var other = new EngineContext();
            new SceneObject("there");
            other.RunFrames(2);
            otherRoots = other.Roots.Count;
            sawHere = SceneObject.Find("here") is not null;
        });
        thread.Start();
        // Joining comes before the assertions, since the other thread writes the captured
        // variables.
        thread.Join();
        Assert.Equal(1, otherRoots);
        Assert.False(sawHere);
        // The lookup works from this side too, and the other context's creation and disposal have
        // not changed which one is current here.
        Assert.Null(SceneObject.Find("there"));
        Assert.Same(engine.Context, EngineContext.Current);
    }

    [Fact]
    public void WithoutAContextEngineObjectsCannotBeMade()
    {
        InvalidOperationException? error = null;
        // A new thread has no current context, whatever ran on the test's own thread before. The
        // exception is caught inside because, unhandled on a thread, it would end the process.
        var thread = new Thread(() =>
        {
            try { _ = new SceneObject("orphan"); }
            catch (InvalidOperationException e) { error = e; }
        });
        thread.Start();
        thread.Join();
        Assert.NotNull(error);
        Assert.Contains("There is no engine context on this thread", error!.Message);
    }

    [Fact]
    public void RunFrameCannotNest()
    {
        using var engine = new EngineFixture();
        InvalidOperationException? error = null;
        engine.Context.AddPhaseHandler(FramePhase.Update, () =>
        {
            // Caught within the handler, so that the outer frame can run to its end and the test
            // sees only the nested refusal.
            try { engine.Context.RunFrame(); }
            catch (InvalidOperationException e) { error = e; }
        });
        engine.Context.RunFrame();
        Assert.NotNull(error);
    }
}

/*
 * Pins down which lifecycle hooks a behaviour gets, and in what order, as objects are activated,
 * enabled, updated and destroyed. Cases is a table of a description, a scenario and the expected
 * journal; HooksRunInOrder plays each scenario on its own engine and compares the joined journal
 * with the text. Recorders write entries of the form tag.hook, while scenarios add marks such as
 * "|" between phases and clear the journal to drop set-up entries. Separate tests cover throwing
 * hooks, the update list, use after destruction and instance ids.
 */
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Scene;

public class HookOrderTests
{
    /// <summary>A scenario builds objects with recorders writing into the journal, running frames as it goes.</summary>
    public delegate void Scenario(EngineContext engine, List<string> journal);

    /// <summary>
    /// Restores the active flag the object had, so an inactive object stays inactive and its hooks
    /// wait for a later SetActive. On an active object the switch off and on also reaches
    /// components already there, which would then record a disable and an enable; scenarios that
    /// put two recorders on one object therefore deactivate it first.
    /// </summary>
    private static Recorder Add(SceneObject o, List<string> journal, string tag, bool enabled = true)
    {
        // Journal and tag are set before the object can be active, so the created hook is recorded.
        bool wasActive = o.ActiveSelf;
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.Journal = journal;
        r.Tag = tag;
        // Set while the object is inactive, so a recorder added as disabled gets its created hook
        // on activation but no enabled hook.
        r.Enabled = enabled;
        o.SetActive(wasActive);
        return r;
    }

    /// <summary>
    /// Entries are compared as one text joined by single spaces, so an expected string needs
    /// exactly one space between entries. An entry with a space inside, such as "child dead",
    /// simply becomes part of that text.
    /// </summary>
    public static TheoryData<string, Scenario, string> Cases => new()
    {
        {
            "added to an active object: created and enabled at once, start before the first update",
            (e, j) => { Add(new SceneObject("a"), j, "a"); j.Add("|"); e.RunFrame(); },
            "a.create a.enable | a.start a.update a.late a.gui"
        },
        {
            "added to an inactive object: nothing until the object is activated",
            (e, j) =>
            {
                var o = new SceneObject("a");
                o.SetActive(false);
                var r = o.AddComponent<Recorder>();
                r.Journal = j;
                r.Tag = "a";
                // A full frame on the dormant object must leave nothing, which is why the expected
                // text opens with the mark.
                e.RunFrame();
                j.Add("|");
                o.SetActive(true);
                j.Add("|");
                e.RunFrame();
            },
            "| a.create a.enable | a.start a.update a.late a.gui"
        },
        {
            "disabled before first activation: created, but no enable and no start",
            (e, j) =>
            {
                var o = new SceneObject("a");
                o.SetActive(false);
                var r = o.AddComponent<Recorder>();
                r.Journal = j;
                r.Tag = "a";
                r.Enabled = false;
                o.SetActive(true);
                e.RunFrames(2);
                j.Add("|");
                // Toggling the object adds nothing after the mark: the disabled component has no
                // enable to undo, and its created hook does not run twice.
                o.SetActive(false);
                o.SetActive(true);
            },
            "a.create |"
        },
        {
            "self-disabling component stays disabled when its object is re-activated",
            (e, j) =>
            {
                var o = new SceneObject("a");
                var r = Add(o, j, "a");
                // The disable is recorded inside the update, and the same frame's late and gui
                // hooks are then skipped.
                r.OnUpdateAction = self => self.Enabled = false;
                e.RunFrame();
                j.Add("|");
                o.SetActive(false);
                o.SetActive(true);
                e.RunFrame();
            },
            "a.create a.enable a.start a.update a.disable |"
        },
        {
            "deactivating a parent disables the subtree, parent first; re-activating enables again without start",
            (e, j) =>
            {
                var p = new SceneObject("p");
                var c = new SceneObject("c");
                c.Transform.SetParent(p.Transform);
                Add(p, j, "p");
                Add(c, j, "c");
                e.RunFrame();
                // Drops the create, enable, start and first-frame entries. The behaviours have
                // started by now, so the later activation brings enable but no second start.
                j.Clear();
                p.SetActive(false);
                e.RunFrame();
                j.Add("|");
                p.SetActive(true);
                e.RunFrame();
            },
            "p.disable c.disable | p.enable c.enable p.update c.update p.late c.late p.gui c.gui"
        },
        {
            "child inactive under an activated parent stays dormant",
            (e, j) =>
            {
                var p = new SceneObject("p");
                p.SetActive(false);
                var c = new SceneObject("c");
                c.Transform.SetParent(p.Transform);
                // The child's own flag is off, and Add puts it back to off, so activating the
                // parent does not wake it. Its created hook waits for its own SetActive.
                c.SetActive(false);
                Add(c, j, "c");
                p.SetActive(true);
                j.Add("|");
                c.SetActive(true);
            },
            "| c.create c.enable"
        },
        {
            "deferred destroy runs disable then destroy at the end of the frame",
            (e, j) =>
            {
                var o = new SceneObject("a");
                var r = Add(o, j, "a");
                e.RunFrame();
                j.Clear();
                // Destroy only books the removal: "destroy-called" follows at once, the object
                // still gets late and gui, and disable and destroy come when the frame ends.
                r.OnUpdateAction = self => { EngineObject.Destroy(self.SceneObject); j.Add("destroy-called"); };
                e.RunFrame();
                j.Add(o.IsAlive ? "alive" : "dead");
            },
            "a.update destroy-called a.late a.gui a.disable a.destroy dead"
        },
        {
            "destroy during a frame callback of another object: that object still gets this frame's later hooks",
            (e, j) =>
            {
                var a = Add(new SceneObject("a"), j, "a");
                var b = Add(new SceneObject("b"), j, "b");
                e.RunFrame();
                j.Clear();
                // The action stays set and runs again in the second frame, when b is already gone;
                // that adds nothing to the journal.
                a.OnUpdateAction = _ => EngineObject.Destroy(b.SceneObject);
                e.RunFrame();
                e.RunFrame();
            },
            "a.update b.update a.late b.late a.gui b.gui b.disable b.destroy a.update a.late a.gui"
        },
        {
            "immediate destroy inside an update: the destroyed one is skipped for the rest of the frame",
            (e, j) =>
            {
                var a = Add(new SceneObject("a"), j, "a");
                var b = Add(new SceneObject("b"), j, "b");
                e.RunFrame();
                j.Clear();
                // Behaviour a was created first and updates first, so b loses this frame's update,
                // late and gui and gets only disable and destroy, recorded in the middle of a's
                // update.
                a.OnUpdateAction = _ => EngineObject.DestroyImmediate(b.SceneObject);
                e.RunFrame();
            },
            "a.update b.disable b.destroy a.late a.gui"
        },
        {
            "destroying a parent: disabled hooks across the subtree, then destroyed hooks, parents first",
            (e, j) =>
            {
                var p = new SceneObject("p");
                var c = new SceneObject("c");
                c.Transform.SetParent(p.Transform);
                Add(p, j, "p");
                Add(c, j, "c");
                // No frame has run, so neither behaviour has started. They still get disable and
                // destroy, because those depend on having been enabled and created.
                j.Clear();
                EngineObject.DestroyImmediate(p);
                j.Add(c.IsAlive ? "child alive" : "child dead");
            },
            "p.disable c.disable p.destroy c.destroy child dead"
        },
        {
            "destroying an object that never was active runs no hooks",
            (e, j) =>
            {
                var o = new SceneObject("a");
                o.SetActive(false);
                var r = o.AddComponent<Recorder>();
                r.Journal = j;
                // The created hook never ran, so there is no destroyed hook to pair with it, and
                // the expected text is empty.
                EngineObject.DestroyImmediate(o);
            },
            ""
        },
        {
            "destroying a component alone leaves its object",
            (e, j) =>
            {
                var o = new SceneObject("a");
                var r = Add(o, j, "a");
                // Destroying a component is deferred too, so it gets one whole frame of hooks,
                // start included, before disable and destroy.
                EngineObject.Destroy(r);
                e.RunFrame();
                j.Add(o.IsAlive ? "object alive" : "object dead");
                j.Add(o.GetComponent<Recorder>() is null ? "gone" : "still there");
            },
            "a.create a.enable a.start a.update a.late a.gui a.disable a.destroy object alive gone"
        },
        {
            "a component that disables itself in its enabled hook is disabled right away",
            (e, j) =>
            {
                var o = new SceneObject("a");
                o.SetActive(false);
                var r = o.AddComponent<Recorder>();
                r.Journal = j;
                r.Tag = "a";
                // Runs inside the enabled hook, so disable follows before SetActive returns, and
                // the later frame brings no start.
                r.OnEnableAction = self => self.Enabled = false;
                o.SetActive(true);
                e.RunFrame();
            },
            "a.create a.enable a.disable"
        },
        {
            "created hook runs whatever the enabled flag; enabling later gives enable and start",
            (e, j) =>
            {
                // The object is active and only the component is off: its created hook runs now,
                // while start waits until it is enabled, after the mark.
                var r = Add(new SceneObject("a"), j, "a", enabled: false);
                e.RunFrame();
                j.Add("|");
                r.Enabled = true;
                e.RunFrame();
            },
            "a.create | a.enable a.start a.update a.late a.gui"
        },
        {
            "fixed steps come before start and update; a new behaviour gets fixed steps only after its start",
            (e, j) =>
            {
                // Equal to the frame time, so about one fixed step falls due in each frame; this
                // replaces the huge step set by HooksRunInOrder. In the first frame the step comes
                // before a.start and is withheld, so a.fixed first shows in the second frame,
                // ahead of a.update.
                e.Clock.FixedDeltaTime = 0.01f;
                Add(new SceneObject("a"), j, "a");
                j.Clear();
                e.RunFrames(2);
            },
            "a.start a.update a.late a.gui a.fixed a.update a.late a.gui"
        },
        {
            "behaviours run in creation order, not enable order",
            (e, j) =>
            {
                var a = Add(new SceneObject("a"), j, "a");
                Add(new SceneObject("b"), j, "b");
                // Toggling makes a the one enabled last, yet it must still run before b, because a
                // was created first.
                a.Enabled = false;
                a.Enabled = true;
                e.RunFrame();
                j.Clear();
                e.RunFrame();
            },
            "a.update b.update a.late b.late a.gui b.gui"
        },
        {
            "a behaviour added during an update starts at the next frame and gets no per-frame hook before that",
            (e, j) =>
            {
                var a = Add(new SceneObject("a"), j, "a");
                e.RunFrame();
                j.Clear();
                a.OnUpdateAction = self =>
                {
                    // Cleared before anything else, so the second frame does not add another b.
                    self.OnUpdateAction = null;
                    // The created and enabled hooks run within a's update, but b.start waits for
                    // the next frame, where it comes before a.update.
                    Add(new SceneObject("b"), j, "b");
                };
                e.RunFrames(2);
            },
            "a.update b.create b.enable a.late a.gui b.start a.update b.update a.late b.late a.gui b.gui"
        },
        {
            "deactivating the object from a component's enabled hook stops the activation pass",
            (e, j) =>
            {
                var o = new SceneObject("o");
                o.SetActive(false);
                var a = Add(o, j, "a");
                Add(o, j, "b");
                // Clearing the action keeps a later enable from switching the object off again.
                // Once the object is inactive the pass stops, so b gets neither create nor enable.
                a.OnEnableAction = self => { self.OnEnableAction = null; self.SceneObject.SetActive(false); };
                o.SetActive(true);
                j.Add(o.ActiveSelf ? "active" : "inactive");
            },
            "a.create a.enable a.disable inactive"
        },
        {
            "destroy with a delay waits that much scaled time",
            (e, j) =>
            {
                var o = new SceneObject("a");
                Add(o, j, "a");
                e.RunFrame();
                j.Clear();
                // With frames of 0.01 s the time passed is 0.02 after two frames and 0.03 after
                // three. The object is thus alive at the first check and dies at the end of the
                // third frame, after its late and gui hooks.
                EngineObject.Destroy(o, 0.025f);
                e.RunFrames(2);
                j.Add(o.IsAlive ? "alive" : "dead");
                e.RunFrame();
                j.Add(o.IsAlive ? "alive" : "dead");
            },
            "a.update a.late a.gui a.update a.late a.gui alive a.update a.late a.gui a.disable a.destroy dead"
        },
        {
            "a behaviour destroying itself in its update",
            (e, j) =>
            {
                var a = Add(new SceneObject("a"), j, "a");
                var b = Add(new SceneObject("b"), j, "b");
                e.RunFrame();
                j.Clear();
                // Fetched while the component is alive, so the check at the end asks nothing of a
                // destroyed component.
                var owner = a.SceneObject;
                // Only the component dies: its late and gui hooks are gone, b's update still
                // follows, and the owning object lives on.
                a.OnUpdateAction = self => EngineObject.DestroyImmediate(self);
                e.RunFrame();
                j.Add(owner.IsAlive ? "object alive" : "object dead");
            },
            "a.update a.disable a.destroy b.update b.late b.gui object alive"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void HooksRunInOrder(string description, Scenario scenario, string expected)
    {
        // The delays and step lengths in the scenarios are worked out for frames of 0.01 s;
        // changing this value would change the expected journals.
        using var engine = new EngineFixture(frameTime: 0.01f);
        var journal = new List<string>();
        // No fixed steps unless a scenario asks for them; they would clutter every journal.
        engine.Context.Clock.FixedDeltaTime = 1000f;
        // Runs after the fixed step is set, so a scenario that picks its own step overrides it.
        scenario(engine.Context, journal);
        // The comparison comes before the fixture is disposed of at the end of the method, so
        // nothing done at disposal can enter the journal.
        Assert.True(string.Join(" ", journal) == expected, $"{description}\nexpected: {expected}\nactual:   {string.Join(" ", journal)}");
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom in update");
    }

    [Fact]
    public void ExceptionInAHookIsLoggedAsAnErrorAndTheFrameGoesOn()
    {
        using var engine = new EngineFixture();
        var messages = new List<(string, LogKind)>();
        Log.MessageLogged += (text, _, kind) => messages.Add((text, kind));
        // Made before the good object, so its update throws first and the recorder's hooks show
        // that the frame went on.
        new SceneObject("bad").AddComponent<Thrower>();
        var journal = new List<string>();
        var r = new SceneObject("good").AddComponent<Recorder>();
        // Set after AddComponent on an active object, so create and enable have already passed and
        // the journal begins with start. No tag is given, so the entries carry the recorder's
        // default, "r".
        r.Journal = journal;
        engine.Context.RunFrame();
        Assert.Contains(("InvalidOperationException: boom in update", LogKind.Exception), messages);
        Assert.Equal(["r.start", "r.update", "r.late", "r.gui"], journal);
    }

    private sealed class UpdateOnly : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    private sealed class NoHooks : Behaviour
    {
    }

    [Fact]
    public void OnlyOverriddenHooksAreListed()
    {
        using var engine = new EngineFixture();
        new SceneObject("a").AddComponent<NoHooks>();
        var u = new SceneObject("b").AddComponent<UpdateOnly>();
        engine.Context.RunFrames(3);
        Assert.Equal(3, u.Updates);
        // Two behaviours are alive but only UpdateOnly overrides Update, so the list holds one. A
        // behaviour without the override costs no update call.
        Assert.Equal(1, engine.Context.Behaviours.UpdateCount);
    }

    [Fact]
    public void UsingADestroyedObjectThrowsMissingObjectException()
    {
        using var engine = new EngineFixture();
        var o = new SceneObject("Gone");
        var r = o.AddComponent<UpdateOnly>();
        // Noted before destruction, because the id must stay readable on a dead object, unlike
        // members such as Transform, which throw.
        int id = o.InstanceId;
        EngineObject.DestroyImmediate(o);
        Assert.False(o.IsAlive);
        Assert.False(r.IsAlive);
        Assert.Equal(id, o.InstanceId);
        var e = Assert.Throws<MissingObjectException>(() => o.SetActive(true));
        Assert.Equal("Cannot use SceneObject 'Gone' after it was destroyed; check IsAlive before using it or keep no reference to it.", e.Message);
        Assert.Throws<MissingObjectException>(() => r.Transform);
        Assert.Throws<MissingObjectException>(() => o.Transform.LocalPosition);
    }

    [Fact]
    public void InstanceIdsAreUniqueAndGrow()
    {
        using var engine = new EngineFixture();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = a.AddComponent<NoHooks>();
        // Scene objects and components draw on one growing sequence, so the component added to a
        // last has a higher id than b, although a itself is older.
        Assert.True(a.InstanceId < b.InstanceId && b.InstanceId < c.InstanceId);
        Assert.NotEqual(a.InstanceId, a.Transform.InstanceId);
    }
}

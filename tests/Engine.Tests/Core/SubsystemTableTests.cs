/*
 * Checks how a context sets up its subsystems: phase handlers follow one fixed order whatever is
 * used first, each context owns its subsystems and default objects, and devices given by the
 * platform reach the subsystem that uses them. The order tests read the registered handlers
 * through PhaseOwners and compare them with a written list or with the context's own list of
 * subsystems. Static members such as InputState.Current and Texture.White follow the current
 * context, so it matters which context was made or selected last.
 */
using Moonhost.Engine;
using Moonhost.Tests.Engine.Scene;

namespace Moonhost.Tests.Engine.Core;

public class SubsystemTableTests
{
    /// <summary>
    /// Each action uses one subsystem as ordinary code would, so that the touch order can be varied
    /// by name. The assets entry ignores its argument and goes through the current context, which
    /// the test's fixture has made current.
    /// </summary>
    private static readonly Dictionary<string, Action<EngineContext>> Touch = new()
    {
        ["events"] = c => UIEventSystem.For(c).AddRaycaster(new GraphicRaycaster(c)),
        ["input"] = c => InputState.For(c).Injector.MoveMouse(new(1, 1)),
        ["layout"] = c => LayoutRebuilder.For(c).RebuildDirty(),
        ["render"] = c => _ = RenderSystem.For(c).Device,
        ["assets"] = c => _ = AssetState.Current.OpenBundles,
        ["callins"] = c => CallInQueue.For(c).Send("nobody", "Nothing", ""),
    };

    // Which subsystem owns each handler of each phase, in running order.
    private static List<(FramePhase Phase, string Owner)> PhaseOwners(EngineContext context)
    {
        // Only handlers that are instance methods of a subsystem are listed; a handler with
        // another target, such as a closure from a test, is passed over.
        var owners = new List<(FramePhase, string)>();
        foreach (var phase in Enum.GetValues<FramePhase>())
            foreach (var handler in context.PhaseHandlers(phase))
                if (handler.Target is IEngineSubsystem owner)
                    owners.Add((phase, owner.GetType().Name));
        return owners;
    }

    /// <summary>
    /// The second row is the exact reverse of the first, and the third mixes them.
    /// </summary>
    [Theory]
    [InlineData("events", "input", "layout", "render", "assets", "callins")]
    [InlineData("callins", "assets", "render", "layout", "input", "events")]
    [InlineData("layout", "events", "callins", "input", "assets", "render")]
    public void PhaseHandlersRunInTableOrderWhateverIsTouchedFirst(params string[] touchOrder)
    {
        using var engine = new EngineFixture();
        foreach (string name in touchOrder)
            Touch[name](engine.Context);
        engine.Context.RunFrames(2);

        string[] six = [nameof(CallInQueue), nameof(AssetState), nameof(RenderSystem), nameof(InputState), nameof(LayoutRebuilder), nameof(UIEventSystem)];
        // Other subsystems may have handlers as well; limiting the list to these six keeps the
        // expectation independent of them.
        var ofTheSix = PhaseOwners(engine.Context).Where(o => six.Contains(o.Owner)).ToList();
        // LayoutRebuilder is one of the six but has no entry here, so the test also fails if it
        // starts to register a phase handler.
        Assert.Equal(
        [
            (FramePhase.CallIns, nameof(CallInQueue)),
            (FramePhase.CallIns, nameof(AssetState)),
            (FramePhase.PollInput, nameof(RenderSystem)),
            (FramePhase.PollInput, nameof(InputState)),
            (FramePhase.UiDispatch, nameof(UIEventSystem)),
            (FramePhase.CanvasUpdate, nameof(RenderSystem)),
            (FramePhase.Render, nameof(RenderSystem)),
            (FramePhase.Cleanup, nameof(AssetState)),
        ], ofTheSix);
    }

    [Fact]
    public void WithinEveryPhaseSubsystemsRunInTheOrderOfTheirRows()
    {
        using var engine = new EngineFixture();
        var rows = engine.Context.Subsystems.Select(s => s.GetType().Name).ToList();
        // The ranks below are found by type name and IndexOf returns the first match, so names
        // used twice would make them ambiguous.
        Assert.Equal(rows.Count, rows.Distinct().Count());
        foreach (var phase in PhaseOwners(engine.Context).GroupBy(o => o.Phase))
        {
            var ranks = phase.Select(o => rows.IndexOf(o.Owner)).ToList();
            // Equal ranks may follow each other, so one subsystem can have several handlers in a
            // phase.
            Assert.Equal(ranks.Order(), ranks);
        }
    }

    [Fact]
    public void EachContextHasItsOwnSubsystemsAndDefaults()
    {
        using var first = new EngineFixture();
        var firstInput = InputState.For(first.Context);
        var firstWhite = Texture.White;
        var firstMaterial = Material.DefaultUi;
        var asked = new List<string>();
        // Subscribed while the first context is current, so the handler belongs to that one. It
        // never calls answer, which means a request only leaves its tag behind.
        SpriteAtlas.AtlasRequested += (tag, answer) => asked.Add(tag);

        using var second = new EngineFixture();   // now current
        Assert.NotSame(firstInput, InputState.Current);
        Assert.NotSame(firstWhite, Texture.White);
        Assert.NotSame(firstMaterial, Material.DefaultUi);
        Assert.Null(SpriteAtlas.Request("icons"));
        Assert.Empty(asked);   // the first context's handler does not answer for the second

        // Selecting the first context brings back the very same objects, so they were kept and not
        // made anew.
        first.Context.MakeCurrent();
        Assert.Same(firstInput, InputState.Current);
        Assert.Same(firstWhite, Texture.White);
        Assert.Same(firstMaterial, Material.DefaultUi);
        Assert.Same(RenderSystem.For(first.Context), first.Context.Subsystem<RenderSystem>());
        // The same request now reaches the handler, and the list holds one entry because the
        // earlier request was not recorded.
        SpriteAtlas.Request("icons");
        Assert.Equal(["icons"], asked);
    }

    [Fact]
    public void ADestroyedDefaultIsMadeAgain()
    {
        using var engine = new EngineFixture();
        var white = Texture.White;
        // The next read of the default notices that the object is gone and makes another, instead
        // of handing out a dead one.
        white.DestroyNow();
        Assert.True(Texture.White.IsAlive);
        Assert.NotSame(white, Texture.White);
    }

    [Fact]
    public void ThePlatformHandsItsDevicesToTheSubsystems()
    {
        var window = new HeadlessBackend(320, 200);
        var render = new HeadlessRenderDevice(320, 200);
        var input = new HeadlessInputDevice();
        var clipboard = new MemoryClipboard();
        var platform = new PlatformBackend(window) { RenderDevice = render, InputDevice = input, Clipboard = clipboard };
        using var context = new EngineContext(new EngineOptions { Platform = platform });
        Assert.Same(window, context.Backend);
        Assert.Same(render, RenderSystem.For(context).Device);
        Assert.Same(input, InputState.For(context).Device);
        Assert.Same(clipboard, context.Clipboard);
        // The platform was given no audio device, so the context has to supply an inaudible one
        // itself.
        Assert.False(context.AudioDevice.IsAudible);
        context.RunFrame();
        Assert.Equal(1, render.Frames);
    }

    [Fact]
    public void TheDefaultHeadlessRenderDeviceFollowsTheWindowSize()
    {
        var window = new HeadlessBackend(320, 200);
        using var context = new EngineContext(window);
        var device = Assert.IsType<HeadlessRenderDevice>(RenderSystem.For(context).Device);
        // The device was made for 320 × 200 and is not told directly; the size is carried over
        // during the next frame.
        window.SetSize(640, 480);
        context.RunFrame();
        Assert.Equal((640, 480), (device.FramebufferWidth, device.FramebufferHeight));
    }

    [Fact]
    public void AWindowAndAPlatformWithAnotherWindowAreRefused()
    {
        var platform = new PlatformBackend(new HeadlessBackend());
        // Both name a window, and choosing one silently would hide the conflict, so construction
        // fails even though each would work alone.
        var e = Assert.Throws<ArgumentException>(() => new EngineContext(new EngineOptions { Platform = platform, Backend = new HeadlessBackend() }));
        Assert.Contains("give one of them", e.Message);
    }
}

/*
 * Drives pointer triggers by hand and records which callback slots run. Most tests share one
 * UIEventTrigger whose long-press slot writes "long" to a call list; pointer methods are called
 * directly, and held time passes only when frames are run. The order of enter, down, exit and up
 * decides whether a press is being timed. The drag test builds its own UIDragEventTrigger and
 * checks the values handed to its slots.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.Events;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Events;

public sealed class UIEventTriggerTests : IDisposable
{
    // 0.25 s frames add up exactly in binary floating point, so "exactly the threshold" is exact.
    private readonly HostEngine _engine = new(frameTime: 0.25f);
    private readonly UIEventTrigger _trigger;
    private readonly List<string> _calls = new();

    public UIEventTriggerTests()
    {
        _trigger = new SceneObject("Trigger").AddComponent<UIEventTrigger>();
        // With frames of 0.25 s, one second is reached in the fourth frame: three frames give 0.75
        // and must stay silent.
        _trigger.long_press_threshold_ = 1f;
        _trigger.SetLongPressFunc(() => _calls.Add("long"));
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Builds an event for pointer 0. Leaving out the object gives an event with no raycast hit, as
    /// when the pointer is over nothing.
    /// </summary>
    private static PointerEvent Pointer(SceneObject? over = null, Vector2 press = default, int clicks = 1) => new(0)
    {
        PressPosition = press,
        ClickCount = clicks,
        CurrentRaycast = over is null ? null : new UIRaycastHit(over, null, press),
    };

    [Fact]
    public void LongPressFiresInTheFrameTheHeldTimeReachesTheThresholdAndOnlyOnce()
    {
        _engine.Context.RunFrame();
        _trigger.OnPointerEnter(Pointer());
        _trigger.OnPointerDown(Pointer());

        _engine.Context.RunFrames(3);
        Assert.Empty(_calls);
        _engine.Context.RunFrame();
        Assert.Equal(["long"], _calls);
        // Another full second of holding would reach the threshold again if the trigger did not
        // remember that this press has already fired.
        _engine.Context.RunFrames(4);
        Assert.Equal(["long"], _calls);
    }

    [Fact]
    public void LeavingTheObjectRestartsTheTimingAndANewPressMayFireAgain()
    {
        _engine.Context.RunFrame();
        _trigger.OnPointerEnter(Pointer());
        _trigger.OnPointerDown(Pointer());
        _engine.Context.RunFrames(3);
        _trigger.OnPointerExit(Pointer());
        // The press is still held but the pointer is outside, so these four frames, a full second,
        // must not count.
        _engine.Context.RunFrames(4);
        // No new OnPointerDown is needed to resume timing. The count starts from zero: had the
        // earlier 0.75 s been kept, the first of the next frames would already fire.
        _trigger.OnPointerEnter(Pointer());
        _engine.Context.RunFrames(3);
        Assert.Empty(_calls);
        _engine.Context.RunFrame();
        Assert.Equal(["long"], _calls);

        // Releasing and pressing again re-arms the trigger; the pointer never left, so no second
        // enter is needed.
        _trigger.OnPointerUp(Pointer());
        _trigger.OnPointerDown(Pointer());
        _engine.Context.RunFrames(4);
        Assert.Equal(["long", "long"], _calls);
    }

    [Fact]
    public void APressStartedWithoutALongPressSlotIsNeverTimed()
    {
        _trigger.SetLongPressFunc(null);
        _engine.Context.RunFrame();
        _trigger.OnPointerEnter(Pointer());
        _trigger.OnPointerDown(Pointer());
        // The slot is filled after the press began. Eight frames are 2 s, twice the threshold, yet
        // nothing fires because whether to time a press is settled when it starts.
        _trigger.SetLongPressFunc(() => _calls.Add("long"));

        _engine.Context.RunFrames(8);

        Assert.Empty(_calls);
    }

    [Fact]
    public void SlotsReceiveTheirArgumentsAndEmptySlotsDoNothing()
    {
        var button = new SceneObject("Under");
        _trigger.SetPressFunc(p => _calls.Add($"press {p.X},{p.Y}"));
        _trigger.SetReleasFunc(name => _calls.Add($"release '{name}'"));
        _trigger.SetPointerClickFunc(n => _calls.Add($"click {n}"));
        _trigger.SetEnterFunc(() => _calls.Add("enter"));
        // Passing null empties a slot, so the later OnPointerExit must pass quietly and add no
        // entry to the list.
        _trigger.SetExitFunc(null);

        _trigger.OnPointerEnter(Pointer());
        _trigger.OnPointerDown(Pointer(press: new Vector2(3, 4)));
        _trigger.OnPointerUp(Pointer(over: button));
        _trigger.OnPointerClick(Pointer(clicks: 2));
        _trigger.OnPointerExit(Pointer());
        // With nothing under the pointer the release slot still runs and gets an empty name
        // instead of null.
        _trigger.OnPointerUp(Pointer(over: null));

        Assert.Equal(["enter", "press 3,4", "release 'Under'", "click 2", "release ''"], _calls);
    }

    [Fact]
    public void DragSlotsGetDeltaAndPosition()
    {
        var drag = new SceneObject("Drag").AddComponent<UIDragEventTrigger>();
        var got = new List<(string, Vector2, Vector2)>();
        drag.SetBeginDragFunc((d, p) => got.Add(("begin", d, p)));
        drag.SetDragFunc((d, p) => got.Add(("drag", d, p)));
        // Two entries are expected from three calls, as the end of the drag has no callback to
        // report it.
        drag.SetEndDragFunc(null);
        var e = new PointerEvent(0) { Delta = new Vector2(1, 2), Position = new Vector2(10, 20) };

        drag.OnBeginDrag(e);
        drag.OnDrag(e);
        drag.OnEndDrag(e);

        Assert.Equal([("begin", new Vector2(1, 2), new Vector2(10, 20)), ("drag", new Vector2(1, 2), new Vector2(10, 20))], got);
    }
}

using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.Events;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Events;

[Collection(ProcessWideStateCollection.Name)]
public sealed class EventRegistrationTests : IDisposable
{
    private readonly HostEngine _engine = new();
    private readonly GameEventMgr _mgr = GameEventMgr.GetInstance();

    public EventRegistrationTests() => _mgr.GetAllEvents();

    public void Dispose() => _engine.Dispose();

    private static PointerEvent At(SceneObject? over) => new(0)
    {
        PressPosition = new Vector2(5, 6),
        CurrentRaycast = over is null ? null : new UIRaycastHit(over, null, default),
    };

    [Fact]
    public void TriggerSlotsRaiseTheirEventsTaggedWithTheRegisteredObject()
    {
        var go = new SceneObject("Btn");
        var trigger = go.AddComponent<UIEventTrigger>();
        var drag = go.AddComponent<UIDragEventTrigger>();
        foreach (int id in new[]
        {
            GameEventMgr.ET_UIPress, GameEventMgr.ET_UIRelease, GameEventMgr.ET_UIEnter, GameEventMgr.ET_UIExit,
            GameEventMgr.ET_UIPointerClick, GameEventMgr.ET_UIDrag, GameEventMgr.ET_UIBeginDrag, GameEventMgr.ET_UIEndDrag,
        })
            _mgr.RegisterUIEvent(go, id);

        trigger.OnPointerEnter(At(null));
        trigger.OnPointerDown(At(null));
        trigger.OnPointerUp(At(null));
        trigger.OnPointerClick(new PointerEvent(0) { ClickCount = 3 });
        trigger.OnPointerExit(At(null));
        var moving = new PointerEvent(0) { Delta = new Vector2(1, 0), Position = new Vector2(9, 9) };
        drag.OnBeginDrag(moving);
        drag.OnDrag(moving);
        drag.OnEndDrag(moving);

        var events = _mgr.GetAllEvents();
        Assert.Equal([105, 103, 104, 114, 106, 129, 107, 130], events.Select(e => e.event_type_));
        Assert.All(events, e => Assert.Equal(go.InstanceId, e.event_tag_));
        Assert.Equal([new Vector2(5, 6)], events[1].params_!);
        Assert.Equal([""], events[2].params_!);
        Assert.Equal([3], events[3].params_!);
        Assert.Equal(0, events[0].ParamCount);
        Assert.Equal([new Vector2(1, 0), new Vector2(9, 9)], events[6].params_!);
    }

    [Fact]
    public void ReRegisteringASlotReplacesItAndUnregisteringEmptiesIt()
    {
        var go = new SceneObject("Slot");
        var trigger = go.AddComponent<UIEventTrigger>();
        _mgr.RegisterUIEvent(go, GameEventMgr.ET_UIPress);
        _mgr.RegisterUIEvent(go, GameEventMgr.ET_UIPress);

        trigger.OnPointerDown(At(null));
        Assert.Single(_mgr.GetAllEvents());

        _mgr.UnRegisterUIEvent(go, GameEventMgr.ET_UIPress);
        trigger.OnPointerDown(At(null));
        Assert.Null(trigger.OnPressFunc);
        Assert.Empty(_mgr.GetAllEvents());
    }

    [Fact]
    public void AMissingComponentFailsWithAClearErrorAndUnknownIdsAreIgnored()
    {
        var go = new SceneObject("Plain");

        var error = Assert.Throws<MissingEventComponentException>(() => _mgr.RegisterUIEvent(go, GameEventMgr.ET_UIPress));
        Assert.Throws<MissingEventComponentException>(() => _mgr.UnRegisterUIEvent(go, GameEventMgr.ET_UIDrag));
        _mgr.RegisterUIEvent(go, 9999);
        _mgr.UnRegisterUIEvent(go, GameEventMgr.ET_AnimEvent);

        Assert.Contains("\"Plain\" has no UIEventTrigger", error.Message);
    }

    [Fact]
    public void CustomEventsCarryTheNameAndNeedTheTrigger()
    {
        var go = new SceneObject("Custom");
        var trigger = go.AddComponent<CustomEventTrigger>();
        var bare = new SceneObject("Bare");

        _mgr.RegisterCustomEvent(go);
        _mgr.RegisterCustomEvent(bare);
        trigger.TriggerEvent("");
        trigger.TriggerEvent("opened");
        _mgr.UnRegisterCustomEvent(go);
        _mgr.UnRegisterCustomEvent(bare);
        trigger.TriggerEvent("after");

        var events = _mgr.GetAllEvents();
        Assert.Equal([201, 201], events.Select(e => e.event_type_));
        Assert.Equal([go.InstanceId, go.InstanceId], events.Select(e => e.event_tag_));
        Assert.Equal([[""], ["opened"]], events.Select(e => e.params_!));
    }

    [Fact]
    public void FocusChangesAreReportedOnlyAfterTheInputComponentStarted()
    {
        _engine.Backend.IsFocused = false;
        var input = new SceneObject("Input").AddComponent<GameEventInput>();
        _engine.Context.RunFrame();
        Assert.Empty(_mgr.GetAllEvents());

        _engine.Backend.IsFocused = true;
        _engine.Context.RunFrame();

        var focus = Assert.Single(_mgr.GetAllEvents());
        Assert.Equal(GameEventMgr.ET_ApplicationFocus, focus.event_type_);
        Assert.Null(focus.event_tag_);
        Assert.Equal([true], focus.params_!);
        Assert.Same(input, GameEventInput.Instance);
    }
}

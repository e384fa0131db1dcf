/*
 * Checks how GameEventMgr ties UI components to its event queue. A test registers an object for an
 * event id, calls the component's handler or invokes its control event directly, and then drains
 * the queue to compare ids, tags and parameters. The first class covers trigger slots, custom
 * events and focus, the second controls with listener lists. The manager is a singleton, so both
 * constructors empty its queue before a test starts.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.Events;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Events;

/// <summary>
/// Trigger components hold one callback per slot, so registering is a replacement and unregistering
/// leaves the slot null.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class EventRegistrationTests : IDisposable
{
    private readonly HostEngine _engine = new();
    private readonly GameEventMgr _mgr = GameEventMgr.GetInstance();

    public EventRegistrationTests() => _mgr.GetAllEvents();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Builds a pointer event pressed at (5, 6). With null there is no raycast hit, as when the
    /// pointer is over nothing.
    /// </summary>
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
        // Each slot is filled, so a handler that raised the wrong id, or raised two events, would
        // break the list compared below.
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
        // The ids follow the order of the handler calls: enter, press, release, click, exit, begin
        // drag, drag, end drag.
        Assert.Equal([105, 103, 104, 114, 106, 129, 107, 130], events.Select(e => e.event_type_));
        Assert.All(events, e => Assert.Equal(go.InstanceId, e.event_tag_));
        // A press carries the place where it began, a release over nothing an empty text, a click
        // its count, and an enter no parameters at all.
        Assert.Equal([new Vector2(5, 6)], events[1].params_!);
        Assert.Equal([""], events[2].params_!);
        Assert.Equal([3], events[3].params_!);
        Assert.Equal(0, events[0].ParamCount);
        // A drag reports the movement first and the position second; scripts read them by place,
        // so the order matters.
        Assert.Equal([new Vector2(1, 0), new Vector2(9, 9)], events[6].params_!);
    }

    [Fact]
    public void ReRegisteringASlotReplacesItAndUnregisteringEmptiesIt()
    {
        var go = new SceneObject("Slot");
        var trigger = go.AddComponent<UIEventTrigger>();
        _mgr.RegisterUIEvent(go, GameEventMgr.ET_UIPress);
        // If the second call added to the first, one press would give two events.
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
        // Taking a registration back needs the component as well: the object has no drag trigger,
        // so this throws too.
        Assert.Throws<MissingEventComponentException>(() => _mgr.UnRegisterUIEvent(go, GameEventMgr.ET_UIDrag));
        // The object has no trigger of any kind, so an id outside the known UI events must be
        // ignored before a component is looked for.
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
        // Unlike RegisterUIEvent, the custom pair passes over an object without its trigger and
        // does not throw.
        _mgr.RegisterCustomEvent(bare);
        // An empty name is still an event and arrives as an empty text; only the call after
        // unregistering raises nothing.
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
        // The window is already out of focus when the component starts, so its first frame has no
        // change to report.
        _engine.Backend.IsFocused = false;
        var input = new SceneObject("Input").AddComponent<GameEventInput>();
        _engine.Context.RunFrame();
        Assert.Empty(_mgr.GetAllEvents());

        _engine.Backend.IsFocused = true;
        _engine.Context.RunFrame();

        var focus = Assert.Single(_mgr.GetAllEvents());
        Assert.Equal(GameEventMgr.ET_ApplicationFocus, focus.event_type_);
        // Focus belongs to no object, so the tag is null and the new state is the only parameter.
        Assert.Null(focus.event_tag_);
        Assert.Equal([true], focus.params_!);
        Assert.Same(input, GameEventInput.Instance);
    }
}

/// <summary>
/// Controls such as buttons keep a list of listeners, so here, unlike with trigger slots,
/// registrations add up.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class ControlRegistrationTests : IDisposable
{
    private readonly HostEngine _engine = new();
    private readonly GameEventMgr _mgr = GameEventMgr.GetInstance();
    private readonly SceneObject _go = new("Control");

    public ControlRegistrationTests() => _mgr.GetAllEvents();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void EachClickRegistrationAddsAListenerAndUnregisteringRemovesAllRunTimeListeners()
    {
        var button = _go.AddComponent<Button>();
        int own = 0;
        // Stands for a listener that was added by other code and not by the manager.
        button.OnClick.AddListener(() => own++);
        _mgr.RegisterUIEvent(_go, GameEventMgr.ET_UIOnClicked);
        _mgr.RegisterUIEvent(_go, GameEventMgr.ET_UIOnClicked);

        // Two registrations give two events for a single click.
        button.OnClick.Invoke();
        var clicks = _mgr.GetAllEvents();
        _mgr.UnRegisterUIEvent(_go, GameEventMgr.ET_UIOnClicked);
        button.OnClick.Invoke();

        Assert.Equal([101, 101], clicks.Select(e => e.event_type_));
        Assert.All(clicks, e => Assert.Equal(_go.InstanceId, e.event_tag_));
        Assert.All(clicks, e => Assert.Equal(0, e.ParamCount));
        Assert.Empty(_mgr.GetAllEvents());
        // The count stays at 1 after the second click: unregistering clears the button's run-time
        // listeners, including those the manager did not add. Code that shares a button with it
        // must add its own again.
        Assert.Equal(1, own);
    }

    [Fact]
    public void ValueControlsReportTheirValue()
    {
        var toggle = _go.AddComponent<Toggle>();
        var slider = new SceneObject("Slider").AddComponent<Slider>();
        var field = new SceneObject("Field").AddComponent<TextInputField>();
        _mgr.RegisterUIEvent(_go, GameEventMgr.ET_UIToggle);
        _mgr.RegisterUIEvent(slider.SceneObject, GameEventMgr.ET_UISliderValueChange);
        _mgr.RegisterUIEvent(field.SceneObject, GameEventMgr.ET_UIInputFieldValueChange);

        toggle.OnValueChanged.Invoke(true);
        slider.OnValueChanged.Invoke(0.25f);
        field.OnValueChanged.Invoke("typed");

        var events = _mgr.GetAllEvents();
        // The three controls use different ids, and each passes on its value with its own type:
        // bool, float or text.
        Assert.Equal([102, 115, 116], events.Select(e => e.event_type_));
        Assert.Equal([[true], [0.25f], ["typed"]], events.Select(e => e.params_!));
        Assert.Equal(slider.SceneObject.InstanceId, events[1].event_tag_);
    }

    [Fact]
    public void ScrollViewRegistrationsAreNotUndone()
    {
        var view = _go.AddComponent<ScrollView>();
        _mgr.RegisterUIEvent(_go, GameEventMgr.ET_UIScrollRectOnValueChanged);
        _mgr.UnRegisterUIEvent(_go, GameEventMgr.ET_UIScrollRectOnValueChanged);

        // The unregister call above had no effect for this id, so the view still reports its
        // movement.
        view.OnValueChanged.Invoke(new Vector2(0, 1));

        var moved = Assert.Single(_mgr.GetAllEvents());
        Assert.Equal([new Vector2(0, 1)], moved.params_!);
        // Undoing the kind never even needs the component.
        _mgr.UnRegisterUIEvent(new SceneObject("Bare"), GameEventMgr.ET_UIScrollRectOnValueChanged);
    }

    [Fact]
    public void EventsFromDifferentProducersKeepTheOrderRaised()
    {
        var button = _go.AddComponent<Button>();
        var trigger = _go.AddComponent<UIEventTrigger>();
        _mgr.RegisterUIEvent(_go, GameEventMgr.ET_UIOnClicked);
        _mgr.RegisterUIEvent(_go, GameEventMgr.ET_UIEnter);

        trigger.OnPointerEnter(new PointerEvent(0));
        button.OnClick.Invoke();
        // An event raised directly, without a component, goes into the same queue and keeps its
        // turn between the two pointer events.
        _mgr.GenerateEvent(GameEventMgr.ET_SDK, null, ["CallLua", ""]);
        trigger.OnPointerEnter(new PointerEvent(0));

        Assert.Equal([105, 101, 750, 105], _mgr.GetAllEvents().Select(e => e.event_type_));
    }
}

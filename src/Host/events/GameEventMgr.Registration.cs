using Moonhost.Engine;
using Moonhost.Host.Events;

namespace Moonhost.Host;

public sealed partial class GameEventMgr
{
    /// <summary>Raises the event of one registration with the given parameters.</summary>
    private delegate void Raise(object?[] parameters);

    /// <summary>How one event kind is wired to the component that produces it, and undone.</summary>
    private sealed record UIEventBinding(
        Type Component, Action<Component, Raise> Register, Action<Component>? Unregister);

    /// <summary>
    /// Wires <paramref name="event_type"/> on <paramref name="go"/>: the control or trigger of that kind
    /// then raises the event with the object's instance id as tag and its callback arguments as
    /// parameters. Listener kinds add a listener (keeping earlier ones); slot kinds replace the slot.
    /// An id without a binding is ignored.
    /// </summary>
    /// <exception cref="MissingEventComponentException">The object lacks the component of that kind.</exception>
    public void RegisterUIEvent(SceneObject go, int event_type)
    {
        if (!sBindings.TryGetValue(event_type, out var binding))
            return;
        var component = RequireComponent(go, event_type, binding);
        object tag = go.InstanceId;
        binding.Register(component, parameters => GenerateEvent(event_type, tag, parameters));
    }

    /// <summary>
    /// Undoes <see cref="RegisterUIEvent"/>: listener kinds lose every listener added at run time (by
    /// anyone; those from the scene data stay), slot kinds get an empty slot. The scroll view kind is
    /// left alone, since its value-changed list also carries other widgets' listeners.
    /// </summary>
    /// <exception cref="MissingEventComponentException">The object lacks the component of that kind.</exception>
    public void UnRegisterUIEvent(SceneObject go, int event_type)
    {
        if (!sBindings.TryGetValue(event_type, out var binding) || binding.Unregister is null)
            return;
        binding.Unregister(RequireComponent(go, event_type, binding));
    }

    /// <summary>Makes the <see cref="CustomEventTrigger"/> of <paramref name="go"/>, if any, raise <see cref="ET_CustomEvent"/>.</summary>
    public void RegisterCustomEvent(SceneObject go)
    {
        if (go.GetComponent<CustomEventTrigger>() is not { } trigger)
            return;
        object tag = go.InstanceId;
        // Host widgets always report the empty name; those reports share one parameter list, which nobody changes.
        object?[] unnamed = [""];
        trigger.event_listerner_ = name => GenerateEvent(ET_CustomEvent, tag, name.Length == 0 ? unnamed : [name]);
    }

    /// <summary>Stops the <see cref="CustomEventTrigger"/> of <paramref name="go"/>, if any, from raising events.</summary>
    public void UnRegisterCustomEvent(SceneObject go) => go.GetComponent<CustomEventTrigger>()?.ClearListener();

    private static Component RequireComponent(SceneObject go, int eventType, UIEventBinding binding) =>
        go.GetComponent(binding.Component)
        ?? throw new MissingEventComponentException(go, eventType, binding.Component);

    /// <summary>A listener kind: each registration adds a listener; undoing removes every run-time listener.</summary>
    private static UIEventBinding Listener<T>(Action<T, Raise> add, Action<T>? removeRuntimeListeners) where T : Component =>
        new(typeof(T), (c, raise) => add((T)c, raise), removeRuntimeListeners is null ? null : c => removeRuntimeListeners((T)c));

    /// <summary>A slot kind: the slot holds at most one registration, replaced by the next.</summary>
    private static UIEventBinding Slot<T>(Action<T, Raise?> fill) where T : Component =>
        new(typeof(T), (c, raise) => fill((T)c, raise), c => fill((T)c, null));

    private static readonly Dictionary<int, UIEventBinding> sBindings = new()
    {
        [ET_UIOnClicked] = Listener<Button>(
            static (b, raise) => b.OnClick.AddListener(() => raise(GameEvent.NoParams)),
            static b => b.OnClick.RemoveRuntimeListeners()),
        [ET_UIToggle] = Listener<Toggle>(
            static (t, raise) => t.OnValueChanged.AddListener(isOn => raise([isOn])),
            static t => t.OnValueChanged.RemoveRuntimeListeners()),
        [ET_UISliderValueChange] = Listener<Slider>(
            static (s, raise) => s.OnValueChanged.AddListener(value => raise([value])),
            static s => s.OnValueChanged.RemoveRuntimeListeners()),
        [ET_UIInputFieldValueChange] = Listener<TextInputField>(
            static (f, raise) => f.OnValueChanged.AddListener(text => raise([text])),
            static f => f.OnValueChanged.RemoveRuntimeListeners()),
        // Never undone: the scroll view's list also carries other widgets' listeners.
        [ET_UIScrollRectOnValueChanged] = Listener<ScrollView>(
            static (v, raise) => v.OnValueChanged.AddListener(position => raise([position])),
            null),
        [ET_UIPress] = Slot<UIEventTrigger>(static (t, raise) => t.OnPressFunc = raise is null ? null : position => raise([position])),
        [ET_UIRelease] = Slot<UIEventTrigger>(static (t, raise) => t.OnReleaseFunc = raise is null ? null : name => raise([name])),
        [ET_UIEnter] = Slot<UIEventTrigger>(static (t, raise) => t.OnEnterFunc = raise is null ? null : () => raise(GameEvent.NoParams)),
        [ET_UIExit] = Slot<UIEventTrigger>(static (t, raise) => t.OnExitFunc = raise is null ? null : () => raise(GameEvent.NoParams)),
        [ET_UILongPress] = Slot<UIEventTrigger>(static (t, raise) => t.OnLongPressFunc = raise is null ? null : () => raise(GameEvent.NoParams)),
        [ET_UIPointerClick] = Slot<UIEventTrigger>(static (t, raise) => t.OnPointerClickFunc = raise is null ? null : count => raise([count])),
        [ET_UIDrag] = Slot<UIDragEventTrigger>(static (t, raise) => t.OnDragFunc = raise is null ? null : (delta, position) => raise([delta, position])),
        [ET_UIBeginDrag] = Slot<UIDragEventTrigger>(static (t, raise) => t.OnBeginDragFunc = raise is null ? null : (delta, position) => raise([delta, position])),
        [ET_UIEndDrag] = Slot<UIDragEventTrigger>(static (t, raise) => t.OnEndDragFunc = raise is null ? null : (delta, position) => raise([delta, position])),
        [ET_UISwipeViewChange] = Slot<UISwipeView>(static (v, raise) => v.OnViewChange = raise is null ? null : (go, index) => raise([go, index])),
        [ET_UISwipeViewSelect] = Slot<UISwipeView>(static (v, raise) => v.OnSelectNode = raise is null ? null : index => raise([index])),
        [ET_UIChatViewUpdate] = Slot<UIChatSwipeView>(static (v, raise) => v.UpdateChat = raise is null ? null : type => raise([type])),
        [ET_UISlideSelectChange] = Slot<UISlideSelect>(static (s, raise) => s.UpdateSelect = raise is null ? null : index => raise([index])),
        [ET_UISlideSelectBegin] = Slot<UISlideSelect>(static (s, raise) => s.SlideBegin = raise is null ? null : () => raise(GameEvent.NoParams)),
        [ET_UISlideSelectEnd] = Slot<UISlideSelect>(static (s, raise) => s.SlideEnd = raise is null ? null : index => raise([index])),
        [ET_UITreeViewChange] = Slot<UITreeView>(static (v, raise) => v.OnViewChange = raise is null ? null : (row, node) => raise([row, node])),
        [ET_UITreeViewSelect] = Slot<UITreeView>(static (v, raise) => v.OnSelectNode = raise is null ? null : node => raise([node])),
        [ET_UILoopListItemSelect] = Slot<UILoopListView>(static (l, raise) => l.OnItemSelect = raise is null ? null : () => raise(GameEvent.NoParams)),
        [ET_UIDynamicListItemSelect] = Slot<UIDynamicList>(static (l, raise) => l.onItemSelect = raise is null ? null : (id, item, isClick) => raise([id, item, isClick])),
        [ET_UIDynamicListItemUpdate] = Slot<UIDynamicList>(static (l, raise) => l.onItemUpdate = raise is null ? null : (item, id) => raise([item, id])),
        [ET_UIDynamicListItemRequest] = Slot<UIDynamicList>(static (l, raise) => l.onItemRequest = raise is null ? null : page => raise([page])),
        [ET_UIScrollListViewChange] = Slot<UIScrollListView>(static (v, raise) => v.OnViewChange = raise is null ? null : (item, index, bound) => raise([item, index, bound])),
        [ET_UITextPicPopulateMesh] = Slot<TextPic>(static (t, raise) => t.PopulateMeshCallBack = raise is null ? null : () => raise(GameEvent.NoParams)),
        [ET_UITextPicOnClickHref] = Slot<TextPic>(static (t, raise) => t.ClickHrefCallBack = raise is null ? null : key => raise([key])),
        [ET_UIActivityEffectFinish] = Slot<UIActivityEffect>(static (e, raise) => e.OnActivityEffectFinish = raise is null ? null : name => raise([name])),
    };
}

/// <summary>An event registration named an object that lacks the component producing that event.</summary>
public sealed class MissingEventComponentException(SceneObject go, int eventType, Type component)
    : InvalidOperationException(
        $"The object \"{go.Name}\" has no {component.Name}, which event {eventType} needs; add one to the object or register another event.");

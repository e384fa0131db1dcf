/*
 * Checks that GameEventMgr connects an event id to the matching callback slot of a widget on the
 * given object, and clears the slot again on unregistering. Both tests put several widgets on one
 * object and hand AssertSlots pairs of an id and a probe that reads one slot. AssertSlots
 * registers, probes, unregisters and probes again for each pair, then tries one id on an object
 * without widgets.
 */
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Widgets;

/// <summary>Registering a widget's event fills its callback slot; unregistering empties it again.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class WidgetRegistrationTests : IDisposable
{
    private readonly HostEngine _engine = new();
    private readonly GameEventMgr _mgr = GameEventMgr.GetInstance();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void EachListEventFillsItsWidgetsSlotAndUnregisteringEmptiesIt()
    {
        // Sharing one object means an id has to find its own widget among several, not just the
        // only one there.
        var go = new SceneObject("Widgets", typeof(RectTransform));
        var dynamic = go.AddComponent<UIDynamicList>();
        var scroll = go.AddComponent<UIScrollListView>();
        var tree = go.AddComponent<UITreeView>();
        var loop = go.AddComponent<UILoopListView>();
        // The probes are lambdas so that a slot is read when called, once after registering and
        // once after unregistering; a plain value would be fixed before either.
        AssertSlots(go, GameEventMgr.ET_UIDynamicListItemUpdate,
            (GameEventMgr.ET_UIDynamicListItemUpdate, () => dynamic.onItemUpdate is not null),
            (GameEventMgr.ET_UIDynamicListItemRequest, () => dynamic.onItemRequest is not null),
            (GameEventMgr.ET_UIDynamicListItemSelect, () => dynamic.onItemSelect is not null),
            (GameEventMgr.ET_UIScrollListViewChange, () => scroll.OnViewChange is not null),
            (GameEventMgr.ET_UITreeViewChange, () => tree.OnViewChange is not null),
            (GameEventMgr.ET_UITreeViewSelect, () => tree.OnSelectNode is not null),
            (GameEventMgr.ET_UILoopListItemSelect, () => loop.OnItemSelect is not null));
    }

    [Fact]
    public void EachDragWidgetEventFillsItsSlotAndUnregisteringEmptiesIt()
    {
        var go = new SceneObject("Widgets", typeof(RectTransform));
        var swipe = go.AddComponent<UISwipeView>();
        var chat = go.AddComponent<UIChatSwipeView>();
        var slide = go.AddComponent<UISlideSelect>();
        AssertSlots(go, GameEventMgr.ET_UISlideSelectEnd,
            (GameEventMgr.ET_UISwipeViewChange, () => swipe.OnViewChange is not null),
            (GameEventMgr.ET_UISwipeViewSelect, () => swipe.OnSelectNode is not null),
            (GameEventMgr.ET_UIChatViewUpdate, () => chat.UpdateChat is not null),
            (GameEventMgr.ET_UISlideSelectChange, () => slide.UpdateSelect is not null),
            (GameEventMgr.ET_UISlideSelectBegin, () => slide.SlideBegin is not null),
            (GameEventMgr.ET_UISlideSelectEnd, () => slide.SlideEnd is not null));
    }

    /// <summary>Each slot fills on registering and empties on unregistering; an object without the widget is refused.</summary>
    private void AssertSlots(SceneObject go, int refusedOnBareObject, params (int Id, Func<bool> Filled)[] slots)
    {
        foreach (var (id, filled) in slots)
        {
            _mgr.RegisterUIEvent(go, id);
            Assert.True(filled(), $"event {id} after registering");
            _mgr.UnRegisterUIEvent(go, id);
            Assert.False(filled(), $"event {id} after unregistering");
        }
        // The bare object has none of the widgets, so registration has to throw rather than pass
        // silently; one id per test stands for this case.
        var bare = new SceneObject("Bare");
        Assert.Throws<MissingEventComponentException>(() => _mgr.RegisterUIEvent(bare, refusedOnBareObject));
    }
}

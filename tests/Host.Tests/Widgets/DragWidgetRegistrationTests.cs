/*
 * Checks that registering a drag event on a scene object through the shared GameEventMgr fills the
 * matching callback slot of a widget, and that unregistering empties it again. One object carries
 * three widgets, and a table pairs the event ids with probes that look at the slots. An object
 * without the needed component must make registration throw.
 */
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Widgets;

/// <summary>
/// GameEventMgr is a single shared instance; classes in one xUnit collection do not run in parallel
/// with each other.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class DragWidgetRegistrationTests : IDisposable
{
    private readonly HostEngine _engine = new();
    private readonly GameEventMgr _mgr = GameEventMgr.GetInstance();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void EachDragWidgetEventFillsItsSlotAndUnregisteringEmptiesIt()
    {
        var go = new SceneObject("Widgets", typeof(RectTransform));
        var swipe = go.AddComponent<UISwipeView>();
        var chat = go.AddComponent<UIChatSwipeView>();
        var slide = go.AddComponent<UISlideSelect>();
        // The probes are lambdas, so they read the slot at the time of the assertion.
        var slots = new (int Id, Func<bool> Filled)[]
        {
            (GameEventMgr.ET_UISwipeViewChange, () => swipe.OnViewChange is not null),
            (GameEventMgr.ET_UISwipeViewSelect, () => swipe.OnSelectNode is not null),
            (GameEventMgr.ET_UIChatViewUpdate, () => chat.UpdateChat is not null),
            (GameEventMgr.ET_UISlideSelectChange, () => slide.UpdateSelect is not null),
            (GameEventMgr.ET_UISlideSelectBegin, () => slide.SlideBegin is not null),
            (GameEventMgr.ET_UISlideSelectEnd, () => slide.SlideEnd is not null),
        };

        foreach (var (id, filled) in slots)
        {
            _mgr.RegisterUIEvent(go, id);
            Assert.True(filled(), $"event {id} after registering");
            _mgr.UnRegisterUIEvent(go, id);
            Assert.False(filled(), $"event {id} after unregistering");
        }
        var bare = new SceneObject("Bare");
        Assert.Throws<MissingEventComponentException>(() => _mgr.RegisterUIEvent(bare, GameEventMgr.ET_UISlideSelectEnd));
    }
}

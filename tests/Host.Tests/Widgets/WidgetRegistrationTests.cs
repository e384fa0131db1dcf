using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Widgets;

[Collection(ProcessWideStateCollection.Name)]
public sealed class WidgetRegistrationTests : IDisposable
{
    private readonly HostEngine _engine = new();
    private readonly GameEventMgr _mgr = GameEventMgr.GetInstance();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void EachListEventFillsItsWidgetsSlotAndUnregisteringEmptiesIt()
    {
        var go = new SceneObject("Widgets", typeof(RectTransform));
        var dynamic = go.AddComponent<UIDynamicList>();
        var scroll = go.AddComponent<UIScrollListView>();
        var tree = go.AddComponent<UITreeView>();
        var loop = go.AddComponent<UILoopListView>();
        var slots = new (int Id, Func<bool> Filled)[]
        {
            (GameEventMgr.ET_UIDynamicListItemUpdate, () => dynamic.onItemUpdate is not null),
            (GameEventMgr.ET_UIDynamicListItemRequest, () => dynamic.onItemRequest is not null),
            (GameEventMgr.ET_UIDynamicListItemSelect, () => dynamic.onItemSelect is not null),
            (GameEventMgr.ET_UIScrollListViewChange, () => scroll.OnViewChange is not null),
            (GameEventMgr.ET_UITreeViewChange, () => tree.OnViewChange is not null),
            (GameEventMgr.ET_UITreeViewSelect, () => tree.OnSelectNode is not null),
            (GameEventMgr.ET_UILoopListItemSelect, () => loop.OnItemSelect is not null),
        };

        foreach (var (id, filled) in slots)
        {
            _mgr.RegisterUIEvent(go, id);
            Assert.True(filled(), $"event {id} after registering");
            _mgr.UnRegisterUIEvent(go, id);
            Assert.False(filled(), $"event {id} after unregistering");
        }
        var bare = new SceneObject("Bare");
        Assert.Throws<MissingEventComponentException>(() => _mgr.RegisterUIEvent(bare, GameEventMgr.ET_UIDynamicListItemUpdate));
    }
}

using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Widgets;

/// <summary>Scrolling that binds nothing new allocates nothing per frame, whatever the number of entries.</summary>
public sealed class ListScrollAllocationTests : IDisposable
{
    private readonly HostEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void ScrollingADynamicListWithinItsBoundItemsAllocatesNothing()
    {
        var go = EditorData.Instantiate(ListWidgetScenes.DynamicList, "list.scene")[0];
        var list = go.GetComponent<UIDynamicList>()!;
        list.Init();
        list.AddPageListItem(Enumerable.Range(0, 10_000).ToArray());
        list.MoveViewToItem(5000);
        var content = go.GetComponent<ScrollView>()!.Content!;
        // Half an item past entry 5000: the moves below cross no edge of the keep-alive range.
        float top = content.AnchoredPosition.Y + 50;

        long bytes = SteadyAllocation.BytesPerRound(() =>
        {
            // Up and back by less than one item: the keep-alive range keeps the same entries bound.
            for (int step = 0; step < 20; step++)
            {
                content.AnchoredPosition = new Vector2(0, top + (step < 10 ? step : 20 - step) * 4);
                _engine.Context.RunFrame();
            }
        });

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void DraggingAScrollListViewWithinItsBoundItemsAllocatesNothing()
    {
        var go = EditorData.Instantiate(ListWidgetScenes.ScrollListView, "view.scene")[0];
        var view = go.GetComponent<UIScrollListView>()!;
        view.InitScrollListView(10_000, 6);
        view.ResetScrollListView(5000);
        var up = new PointerEvent(0) { Delta = new Vector2(0, 4) };
        var down = new PointerEvent(0) { Delta = new Vector2(0, -4) };

        long bytes = SteadyAllocation.BytesPerRound(() =>
        {
            for (int step = 0; step < 20; step++)
            {
                view.OnDrag(step < 10 ? up : down);
                _engine.Context.RunFrame();
            }
        });

        Assert.Equal(0, bytes);
    }
}

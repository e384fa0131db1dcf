/*
 * Checks a virtual list that gives pooled views only to entries near its window. The constructor
 * loads the scene, registers three events and calls Init; tests then add pages, scroll, edit,
 * select or drag. Results are read from the entries, where a non-null item_rect marks a bound one,
 * and from the event queue that WidgetEvents.Drain empties. Draining between steps matters, since
 * a later assertion would otherwise also see the events of the setup.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Widgets;

/// <summary>
/// Events pass through the single shared GameEventMgr, so classes that use it share one collection
/// and do not run in parallel.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class UIDynamicListTests : IDisposable
{
    // A vertical list whose window is 500 high; items are 300 × 100 with no gaps or paddings, so with
    // two extra items each side the keep-alive range is −600 … 200 and entry i's top sits at −100 i.
    private const string Fixture = """
        {"objects": [{"name": "List", "rect": {"sizeDelta": [300, 500]}, "components": [
          {"type": "ScrollView", "Content": {"ref": "List/Content"}, "Horizontal": false, "Vertical": true, "MovementType": "Unrestricted"},
          {"type": "UIDynamicList", "refresh_anim_rect": {"ref": "List/Loading"}, "more_item_anim": {"ref": "List/More"}}],
         "children": [
          {"name": "Content", "rect": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0, 1], "sizeDelta": [0, 0]}, "children": [
            {"name": "Item", "rect": {"anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [300, 100]},
             "components": [{"type": "Button"}], "children": [{"name": "Select", "active": false}]}]},
          {"name": "Loading", "rect": {"sizeDelta": [300, 50]}},
          {"name": "More", "active": false}]}]}
        """;

    private readonly HostEngine _engine = new();
    private readonly GameEventMgr _mgr = GameEventMgr.GetInstance();
    private readonly SceneObject _go;
    private readonly UIDynamicList _list;

    public UIDynamicListTests()
    {
        // Drops events left in the shared queue by earlier tests before this list can add its own.
        _mgr.GetAllEvents();
        _go = WidgetEvents.Load(Fixture);
        _list = _go.GetComponent<UIDynamicList>()!;
        // In the drained text 122 is an update with name and info id, 123 a request with a page
        // number, and 121 a selection whose last value tells whether a click caused it. Without
        // registration the list has no callback to report through.
        foreach (int id in new[] { GameEventMgr.ET_UIDynamicListItemUpdate, GameEventMgr.ET_UIDynamicListItemRequest, GameEventMgr.ET_UIDynamicListItemSelect })
            _mgr.RegisterUIEvent(_go, id);
        _list.Init();
    }

    public void Dispose() => _engine.Dispose();

    private void AddPage(int first, int count) => _list.AddPageListItem(Enumerable.Range(first, count).ToArray());

    /// <summary>
    /// Gives the info ids of the entries that hold a view, in list order. Ids and indexes differ
    /// once something has been inserted or removed.
    /// </summary>
    private int[] BoundIds() => _list.item_list.Where(e => e.item_rect is not null).Select(e => e.info_id).ToArray();

    /// <summary>
    /// Both ends are included: Ids(0, 6) has seven elements.
    /// </summary>
    private static int[] Ids(int first, int last) => Enumerable.Range(first, last - first + 1).ToArray();

    private RectTransform Content => _list.content!;

    /// <summary>
    /// Empties the whole queue and keeps only page requests, so it also serves to discard
    /// everything queued so far.
    /// </summary>
    private static string[] Requests() => WidgetEvents.Drain().Where(e => e.StartsWith("123(", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// In the vertical list a positive dy pulls the content up, toward the end.
    /// </summary>
    private static PointerEvent Dragging(float dy) => new(0) { Delta = new Vector2(0, dy) };

    [Fact]
    public void TheFirstPageBindsTheWindowAndTwoItemsBeyondItsEdgesAtTheirPositions()
    {
        AddPage(0, 100);

        // With the content at 0, entry i stands at -100 i. Entry 6 at -600 is just inside the
        // range and entry 7 at -700 is outside, hence seven bound entries and seven clones.
        Assert.Equal((-600f, 200f), (_list.min_offset_dist, _list.max_offset_dist));
        Assert.Equal(Ids(0, 6), BoundIds());
        Assert.Equal(Ids(0, 6).Select(i => $"122({i},{i})"), WidgetEvents.Drain());
        Assert.All(Ids(0, 6), i => Assert.Equal(new Vector2(0, -100 * i), _list.item_list[i].item_rect!.AnchoredPosition));
        // The content is sized for all 100 entries of 100 units, not just the bound ones.
        Assert.Equal(10000, Content.SizeDelta.Y);
        Assert.Equal("item_100", _list.item!.SceneObject.Name);
        Assert.True(_list.more_item_anim!.ActiveSelf);
        Assert.Equal(7, _list.item_pool_list.Count);
    }

    /// <summary>
    /// With the content at 100 × index, an entry is kept if 100 × (index - i) lies in -600 … 200,
    /// so from index - 2 to index + 6, cut off at the list's ends. Index 3 gives 1 to 9, of which 1
    /// to 6 were bound already, so only 7, 8 and 9 are reported.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 7, "122(7,7)")]
    [InlineData(3, 1, 9, "122(7,7) 122(8,8) 122(9,9)")]
    [InlineData(50, 48, 56, "122(48,48) 122(49,49) 122(50,50) 122(51,51) 122(52,52) 122(53,53) 122(54,54) 122(55,55) 122(56,56)")]
    [InlineData(99, 97, 99, "122(97,97) 122(98,98) 122(99,99)")]
    public void MovingToAnEntryPutsItAtTheStartEdgeAndRebindsAroundIt(int index, int first, int last, string binds)
    {
        AddPage(0, 100);
        WidgetEvents.Drain();

        _list.MoveViewToItem(index);

        Assert.Equal(100 * index, Content.AnchoredPosition.Y);
        Assert.Equal(Ids(first, last), BoundIds());
        Assert.Equal(binds, string.Join(" ", WidgetEvents.Drain()));
        // Views come back from the pool: never more clones than entries bound at one time.
        Assert.InRange(_list.item_pool_list.Count, 7, 9);
    }

    [Fact]
    public void ScrollingThroughTheScrollViewRunsTheVisibilityPassAndReusesViews()
    {
        AddPage(0, 100);
        WidgetEvents.Drain();
        // Forty steps of 25 end at 1000, the position of entry 10. Each step is shorter than an
        // item, so entries enter the range one at a time.
        for (int step = 1; step <= 40; step++)
        {
            Content.AnchoredPosition = new Vector2(0, 25 * step);
            _engine.Context.RunFrame();
        }

        Assert.Equal(Ids(8, 16), BoundIds());
        // Views are reused by later entries (and renamed), so only the ids tell the binds apart here.
        Assert.Equal(Ids(7, 16).Select(i => $"{i})"), WidgetEvents.Drain().Select(e => e.Split(',')[1]));
        Assert.InRange(_list.item_pool_list.Count, 7, 9);
    }

    [Fact]
    public void InsertingAndRemovingRebindsOnlyWhatEntersTheWindow()
    {
        AddPage(0, 100);
        WidgetEvents.Drain();

        // Index 50 is far outside the range of entries 0 to 6, so the insertion binds nothing.
        _list.InsertItem(50, 777, true);
        Assert.Empty(WidgetEvents.Drain());

        _list.InsertItem(1, 555, true);
        // The inserted entry binds; the entry pushed past the range loses its view; the others keep theirs and their names.
        Assert.Equal(["122(1,555)"], WidgetEvents.Drain());
        Assert.Equal([0, 555, 1, 2, 3, 4, 5], BoundIds());
        // The entry with id 1 now has index 2. Its view moved to -200 but keeps the name it got
        // when it was bound.
        Assert.Equal("1", _list.item_list[2].item_rect!.SceneObject.Name);
        Assert.Equal(new Vector2(0, -200), _list.item_list[2].item_rect!.AnchoredPosition);

        // Everything moves up by one, so id 6 comes back into the range at index 6 and needs a
        // view again.
        _list.RemoveItem(0, true);
        Assert.Equal(["122(6,6)"], WidgetEvents.Drain());
        Assert.Equal([555, 1, 2, 3, 4, 5, 6], BoundIds());

        _list.RemoveItem(80, true);
        Assert.Empty(WidgetEvents.Drain());
        // Two insertions and two removals leave the count at 100, so the indexes 101 and 100 below
        // are out of range. The rejected calls must not change the list.
        Assert.Equal(100, _list.item_list.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => _list.InsertItem(101, 1, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => _list.RemoveItem(100, true));
        Assert.Equal(100, _list.item_list.Count);
    }

    [Fact]
    public void ASelectionIsReportedWhenMadeOnEveryRebindAndOnEveryClick()
    {
        AddPage(0, 20);
        WidgetEvents.Drain();

        // The second call names an index just past the 20 entries; it is ignored, without an
        // exception, an event or a loss of the first selection.
        _list.SelectItem(2);
        _list.SelectItem(20);
        var selected = _list.item_list[2].item_rect!;
        Assert.Equal(["121(2,2,false)"], WidgetEvents.Drain());
        Assert.True(selected.Find("Select")!.SceneObject.ActiveSelf);

        // Entry 10 at the start edge keeps 8 to 16 bound, so the selected entry gives up its view
        // and must get its mark again when it returns.
        _list.MoveViewToItem(10);
        Assert.False(_list.item_list[2].item_rect is not null);
        WidgetEvents.Drain();
        _list.MoveViewToItem(0);
        var rebinds = WidgetEvents.Drain();
        // The selection comes before the bind report of the same entry.
        Assert.Equal("121(2,2,false)", rebinds[Array.IndexOf(rebinds, "122(2,2)") - 1]);

        // Entry 2 is already selected, yet the click is reported again. Clicks carry true as the
        // last value, calls from code false.
        _list.item_list[2].item_rect!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        _list.item_list[4].item_rect!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(["121(2,2,true)", "121(4,4,true)"], WidgetEvents.Drain());
        // Selecting entry 4 has to clear the mark on the view of entry 2, which is still bound.
        Assert.False(_list.item_list[2].item_rect!.Find("Select")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void RemovingTheSelectedEntryLeavesNoEntryShownSelected()
    {
        // The view of the removed entry can be reused for another one, so a mark left on it would
        // show the wrong entry as selected.
        AddPage(0, 20);
        _list.SelectItem(1);
        _list.RemoveItem(1, true);
        _list.UpdateList();

        // The report of the SelectItem call above is still queued and ends in false, so only other
        // selection events fail here.
        Assert.DoesNotContain(WidgetEvents.Drain(), e => e.StartsWith("121(", StringComparison.Ordinal) && !e.EndsWith("false)", StringComparison.Ordinal));
        Assert.All(_list.item_list.Where(e => e.item_rect is not null), e => Assert.False(e.item_rect!.Find("Select")!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void DraggingTowardTheEndAsksForOnePagePerGestureAndShowsTheLoadingIndicator()
    {
        AddPage(0, 10);
        // Called only to empty the queue.
        Requests();
        // The tenth item ends at -1000 while the window ends at -500, so the end is not in view
        // and no page is requested.
        _list.OnDrag(Dragging(10));
        _list.MoveViewToItem(5);            // the last item's bottom is on the window's bottom edge: not inside
        _list.OnDrag(Dragging(10));
        Assert.Empty(Requests());

        // With the content at 600 the last item's bottom is at -400, inside the window.
        _list.MoveViewToItem(6);
        _list.OnDrag(Dragging(-10));        // pulling back toward the start asks for nothing
        _list.OnDrag(Dragging(10));
        _list.OnDrag(Dragging(10));
        // Two drags toward the end give one request. One page has been loaded, so page 2 is asked
        // for.
        Assert.Equal(["123(2)"], Requests());
        var loading = _list.refresh_anim_rect!;
        Assert.True(loading.SceneObject.ActiveSelf);
        // The indicator sits directly below the ten items, and the content grows by its height of
        // 50 so that it can be scrolled into view.
        Assert.Equal(new Vector2(0, -1000), loading.AnchoredPosition);
        Assert.Equal(1050, Content.SizeDelta.Y);

        // Page 2 has still not arrived, so a new gesture asks for the same page again.
        _list.OnEndDrag(Dragging(0));
        _list.OnDrag(Dragging(10));
        Assert.Equal(["123(2)"], Requests());

        // The arriving page hides the indicator and takes its 50 units away again: 20 × 100 =
        // 2000.
        AddPage(10, 10);
        Assert.False(loading.SceneObject.ActiveSelf);
        Assert.Equal(2000, Content.SizeDelta.Y);
        Assert.Equal(2, _list.cur_page_index);
        Requests();
        _list.MoveViewToItem(16);
        _list.OnDrag(Dragging(10));         // a page arrived during the gesture: the next request may go out
        Assert.Equal(["123(3)"], Requests());
    }

    [Fact]
    public void AnEmptyPageChangesNothingAndTheIndicatorTimesOut()
    {
        // Three items do not fill the window, so the end is in view at once and the first drag
        // sends a request.
        AddPage(0, 3);
        _list.OnDrag(Dragging(10));
        // An empty page does not count as an answer: the request stays open and the page number
        // does not advance.
        _list.AddPageListItem([]);
        Assert.True(_list.is_request);
        Assert.Equal(1, _list.cur_page_index);

        // The loop stops as soon as the indicator hides; the limit of 260 frames makes the test
        // fail instead of hang if it never does.
        for (int frame = 0; frame < 260 && _list.refresh_anim_rect!.SceneObject.ActiveSelf; frame++)
            _engine.Context.RunFrame();

        Assert.False(_list.refresh_anim_rect!.SceneObject.ActiveSelf);
        // The content is back to the three items, without the 50 units of the indicator.
        Assert.Equal(300, Content.SizeDelta.Y);
    }

    [Fact]
    public void ClearingAndDestroyingReportNothingAndDestroyDestroysThePool()
    {
        AddPage(0, 30);
        _list.SelectItem(0);
        WidgetEvents.Drain();

        // Clearing drops the views and the selection without reporting either.
        _list.ClearList();
        Assert.Empty(WidgetEvents.Drain());
        Assert.Empty(_list.item_list);
        Assert.Null(_list.select_item_info);
        Assert.Equal(0, Content.SizeDelta.Y);
        // An empty list asks for a page at once and puts the indicator one item below entry −1.
        _list.OnDrag(Dragging(10));
        // Page 1 is requested, so clearing has also set the page count back to the start.
        Assert.Equal(["123(1)"], WidgetEvents.Drain());
        Assert.Equal(Vector2.Zero, _list.refresh_anim_rect!.AnchoredPosition);
        Assert.Equal(50, Content.SizeDelta.Y);

        AddPage(0, 30);
        // The clones and the pool parent are kept in locals, so they can still be checked once the
        // list has been destroyed.
        var clones = _list.item_pool_list.ToArray();
        var pool = _list.pool_parent!.SceneObject;
        WidgetEvents.Drain();
        _list.DoDestroy();
        // Runs a frame before the checks, so that destruction put off to the frame's end is done
        // too.
        _engine.Context.RunFrame();

        Assert.Empty(WidgetEvents.Drain());
        Assert.All(clones, c => Assert.False(c.IsAlive));
        Assert.False(pool.IsAlive);
    }

    [Fact]
    public void AHorizontalListTakesItsPaddingsFromTheSceneAndSlidesToTheRight()
    {
        // A 500-wide window, items 100 × 100 placed 10 from the left, 5 from the top, 20 apart:
        // entry i at x = 10 + 120 i; the keep-alive range is −240 … 640.
        var go = WidgetEvents.Load(Fixture
            .Replace("\"Horizontal\": false, \"Vertical\": true", "\"Horizontal\": true, \"Vertical\": false")
            .Replace("\"sizeDelta\": [300, 500]", "\"sizeDelta\": [500, 100]")
            .Replace("\"sizeDelta\": [300, 100]", "\"sizeDelta\": [100, 100]")
            .Replace("{\"type\": \"UIDynamicList\",", "{\"type\": \"UIDynamicList\", \"padding_left\": 10, \"padding_top\": 5, \"padding_space\": 20,"));
        var list = go.GetComponent<UIDynamicList>()!;
        _mgr.RegisterUIEvent(go, GameEventMgr.ET_UIDynamicListItemRequest);
        list.Init();
        list.AddPageListItem(Enumerable.Range(0, 20).ToArray());

        // The range is mirrored because the content slides left. Entry 5 at 10 + 600 = 610 is
        // within 640 and entry 6 at 730 is not.
        Assert.Equal((-240f, 640f), (list.min_offset_dist, list.max_offset_dist));
        Assert.Equal(Ids(0, 5), list.item_list.Where(e => e.item_rect is not null).Select(e => e.info_id));
        Assert.Equal(new Vector2(370, -5), list.item_list[3].item_rect!.AnchoredPosition);
        // The width ends at the right edge of the last item: 10 + 120 × 19 + 100 = 2390.
        Assert.Equal(2390, list.content!.Rect.Width);
        Assert.True(list.more_item_anim!.ActiveSelf);

        WidgetEvents.Drain();
        _engine.Context.RunFrame();         // the scroll view's first frame only records where the content is
        list.MoveViewToItem(17);            // the last entry's right edge, 10 + 120 × 19 + 100 − 2050, is inside the window
        // The signs are reversed compared with the vertical list: a positive x pulls back toward
        // the start, and only the negative one below asks for a page.
        list.OnDrag(new PointerEvent(0) { Delta = new Vector2(10, 0) });
        Assert.Empty(Requests());
        list.OnDrag(new PointerEvent(0) { Delta = new Vector2(-10, 0) });
        Assert.Equal(["123(2)"], Requests());
        _engine.Context.RunFrame();         // the scroll view reports the move, which updates the more indicator
        Assert.False(list.more_item_anim!.ActiveSelf);
        Assert.Equal(new Vector2(10 + 120 * 19 + 100, -5), list.refresh_anim_rect!.AnchoredPosition);
    }

    [Fact]
    public void AScrollViewWithoutADirectionIsReportedAndBindsEveryEntryAtTheOrigin()
    {
        // Both directions are now off. The list reports this as an engine error instead of
        // throwing, and without an axis there is no offset to tell entries apart, so they are all
        // bound at zero.
        var go = WidgetEvents.Load(Fixture.Replace("\"Vertical\": true", "\"Vertical\": false"));
        var list = go.GetComponent<UIDynamicList>()!;
        list.Init();
        list.AddPageListItem([1, 2, 3]);

        Assert.Contains("UIDynamicList don't have slide type", _engine.Errors);
        Assert.All(list.item_list, e => Assert.Equal(Vector2.Zero, e.item_rect!.AnchoredPosition));
    }
}

/*
 * Checks which items a UIScrollListView keeps bound to objects, and where it puts them, while it
 * is set up, dragged, reset or coasting. Make builds a window whose content hangs from the top
 * edge with a hidden item template, and registers the view for change events. Tests call the drag
 * handlers directly; Changes turns the drained events into a short text of binds and releases, and
 * Ys reads the heights of the bound run. In a vertical list, height 0 is the window's top and
 * later items lie at negative heights.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Widgets;

[Collection(ProcessWideStateCollection.Name)]
public sealed class UIScrollListViewTests : IDisposable
{
    private readonly HostEngine _engine = new();
    private readonly GameEventMgr _mgr = GameEventMgr.GetInstance();

    public UIScrollListViewTests() => _mgr.GetAllEvents();

    public void Dispose() => _engine.Dispose();

    /// <summary>A list in a window of the given size; items are <paramref name="item"/> (w, h), the template hidden in the content.</summary>
    private UIScrollListView Make(string fields, Vector2 window, Vector2 item)
    {
        string json = $$$"""
            {"objects": [{"name": "Root", "rect": {"sizeDelta": [1000, 1000]}, "children": [
              {"name": "View", "rect": {"sizeDelta": [{{{window.X}}}, {{{window.Y}}}]}, "components": [
                {"type": "UIScrollListView", "temp_": {"ref": "Root/View/Content/Item"}, "content_": {"ref": "Root/View/Content"}, {{{fields}}}}],
               "children": [{"name": "Content", "rect": {"anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "sizeDelta": [0, 0]}, "children": [
                 {"name": "Item", "active": false, "rect": {"pivot": [0, 1], "sizeDelta": [{{{item.X}}}, {{{item.Y}}}]}}]}]}]}]}
            """;
        var root = WidgetEvents.Load(json);
        var view = root.Transform.Find("View")!.SceneObject;
        _mgr.RegisterUIEvent(view, GameEventMgr.ET_UIScrollListViewChange);
        return view.GetComponent<UIScrollListView>()!;
    }

    /// <summary>
    /// Items 100 high in a window of 450: four fit whole and a fifth in part, so the sixth starts
    /// below the lower edge.
    /// </summary>
    private UIScrollListView Column(int total, int show, string more = "") =>
        Make($"\"total_count_\": {total}, \"show_count_\": {show}{more}", new Vector2(300, 450), new Vector2(200, 100));

    /// <summary>"6+" for a bind of item 6, "0-" for a release of item 0.</summary>
    private static string Changes() =>
        string.Join(" ", WidgetEvents.Drain().Select(e => e.Split(',')[1] + (e.EndsWith("true)", StringComparison.Ordinal) ? "+" : "-")));

    /// <summary>
    /// Walks from the start flag to the end flag, both included. An index in that run without a
    /// bound object would throw, so the call also checks that the run has no gaps.
    /// </summary>
    private static float[] Ys(UIScrollListView list) =>
        Enumerable.Range(list.GetStartFlagIndex(), list.GetEndFlagIndex() - list.GetStartFlagIndex() + 1)
            .Select(i => list.active_go_dict_[i].Transform.LocalPosition.Y).ToArray();

    private static PointerEvent Pointer(float dx, float dy, float x = 0, float y = 0) => new(0) { Delta = new Vector2(dx, dy), Position = new Vector2(x, y) };

    [Fact]
    public void SetUpBindsTheShowCountAndAMoveBindsTheNextItemOnlyNearTheWindowsEnd()
    {
        var list = Column(20, 6);
        // Loading has already bound six items; their events are dropped so that only the second
        // set-up shows, which releases all six before binding them again.
        WidgetEvents.Drain();
        list.InitScrollListView(20, 6);
        Assert.Equal("0- 1- 2- 3- 4- 5- 0+ 1+ 2+ 3+ 4+ 5+", Changes());
        Assert.Equal([0f, -100, -200, -300, -400, -500], Ys(list));
        Assert.All(list.active_go_dict_.Values, go => Assert.Equal(-100, go.Transform.LocalPosition.X));

        // After 30 the last item's top is at −470, still below the window's edge at −450. At 50 it
        // reaches −450, and item 6 is bound 100 further down.
        list.OnDrag(Pointer(0, 30));
        Assert.Equal([30f, -70, -170, -270, -370, -470], Ys(list));
        Assert.Equal("", Changes());

        list.OnDrag(Pointer(0, 20));
        Assert.Equal("6+", Changes());
        Assert.Equal([50f, -50, -150, -250, -350, -450, -550], Ys(list));
    }

    [Fact]
    public void MovesPastTheFirstOrTheLastItemAreRefused()
    {
        var list = Column(8, 6);
        // Item 0 already stands at the top edge, so the downward pull is dropped.
        list.OnDrag(Pointer(0, -10));
        Assert.Equal([0f, -100, -200, -300, -400, -500], Ys(list));

        // The steps ask for 1000 in all, far more than 8 items allow. With its bottom on the
        // window's edge the last item's top would be at −350; a step that would reach this is
        // refused, not shortened, so the list may stop up to 10 short.
        for (int step = 0; step < 100; step++)
            list.OnDrag(Pointer(0, 10));

        Assert.Equal(7, list.GetEndFlagIndex());
        float lastTop = list.active_go_dict_[7].Transform.LocalPosition.Y;
        Assert.InRange(lastTop, -360f, -350.001f);
    }

    [Theory]
    [InlineData(5, 4, 9)]
    [InlineData(18, 13, 18)]
    [InlineData(1, 0, 5)]
    [InlineData(0, 0, 5)]   // the item before the first would be −1
    public void ResettingBindsARunAroundTheStartWithItsFirstItemAtTheStartEdge(int start, int first, int last)
    {
        var list = Column(20, 6, ", \"offsetX_\": 7");
        WidgetEvents.Drain();

        // The run begins one item before the start: 5 gives 4 to 9. 18 gives 13 to 18, as if the
        // start were held at 20 − 6 = 14.
        list.ResetScrollListView(start);

        Assert.Equal((first, last), (list.GetStartFlagIndex(), list.GetEndFlagIndex()));
        Assert.Equal(Enumerable.Range(first, 6).Select(i => -100f * (i - first)), Ys(list));
        Assert.DoesNotContain("-1+", Changes());
        Assert.Equal(7, list.cur_offsetX_);
        Assert.All(list.active_go_dict_.Values, go => Assert.Equal(7, go.Transform.LocalPosition.X));
    }

    [Fact]
    public void AGridBindsARowAtOneHeightAndAWholeRowBeforeTheStartButNeverBelowItemZero()
    {
        var list = Make("\"total_count_\": 30, \"show_count_\": 9, \"column_length_\": 3", new Vector2(300, 250), new Vector2(100, 100));
        Assert.Equal([0f, 0, 0, -100, -100, -100, -200, -200, -200], Ys(list));
        Assert.Equal([-100f, 0, 100], Enumerable.Range(0, 3).Select(i => list.active_go_dict_[i].Transform.LocalPosition.X));

        // The run is now 6 to 14. Its last row at −200 is above the window's edge at −250, so the
        // drag binds one item at the end, 15, but a whole row, 5, 4 and 3, at the start.
        list.ResetScrollListView(7);
        WidgetEvents.Drain();
        list.OnDrag(Pointer(0, -10));
        Assert.Equal("15+ 5+ 4+ 3+", Changes());
        Assert.Equal(3, list.GetStartFlagIndex());
        // Exactly one row above 0: the drag's own −10 does not show in the new row's height.
        Assert.Equal([100f, 100, 100], Enumerable.Range(3, 3).Select(i => list.active_go_dict_[i].Transform.LocalPosition.Y));

        list.ResetScrollListView(2);
        WidgetEvents.Drain();
        // The run starts at 1, so a whole row back would reach −2; binding stops at 0.
        list.OnDrag(Pointer(0, -10));
        Assert.StartsWith("0+", Changes());
        Assert.Equal(0, list.GetStartFlagIndex());
    }

    /// <summary>
    /// One drag serves both directions: −100 in x moves a horizontal list forward, 100 in y a
    /// vertical one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWindowWithoutSizeGivesNoCurveOffsetInsteadOfNaN(bool vertical)
    {
        string curves = "\"pos_x_curve_\": [[0, 0], [1, 1]], \"pos_y_curve_\": [[0, 0], [1, 1]], \"offsetY_\": 30";
        var list = Make($"\"total_count_\": 10, \"show_count_\": 4, \"is_vertical_\": {(vertical ? "true" : "false")}, {curves}", Vector2.Zero, new Vector2(100, 100));

        static void AllFinite(UIScrollListView list) =>
            Assert.All(list.active_go_dict_.Values, go => Assert.True(float.IsFinite(go.Transform.LocalPosition.X) && float.IsFinite(go.Transform.LocalPosition.Y)));
        AllFinite(list);

        // One whole item along the axis brings item 1 exactly to the start edge, where the curve's parameter is 0 ÷ 0.
        list.OnDrag(Pointer(-100, 100));
        AllFinite(list);
    }

    [Fact]
    public void TheVerticalCurveShiftsItemsAcrossByTheirPlaceInTheWindow()
    {
        // Factor 0 at the window's top rising to 1 at its bottom, scaled by the base offset −100.
        var list = Column(20, 6, ", \"pos_x_curve_\": [[0, 0, 1, 1], [1, 1, 1, 1]]");
        // So small a drag places the items again without a noticeable shift. Item 3 is 300 down a
        // window of 450, a factor of 2/3, which gives x ≈ −166.7.
        list.OnDrag(Pointer(0, 0.0001f));
        var xs = Enumerable.Range(0, 6).Select(i => list.active_go_dict_[i].Transform.LocalPosition.X).ToArray();

        Assert.Equal(-100, xs[0], 0.01f);
        Assert.Equal(-100 + -100 * (300 / 450f), xs[3], 0.01f);
        Assert.Equal(-100, xs[5], 0.01f);   // below the window: no offset
    }

    [Fact]
    public void ReleaseCoastsAlongTheInertiaCurveUntilItsTimeRunsOut()
    {
        var list = Column(40, 6, ", \"inertia_curve_\": [[0, 1]]");
        list.OnBeginDrag(Pointer(0, 0));
        list.OnDrag(Pointer(0, 0, 0, 0));
        // The drag itself moved nothing; the release 20 further up sets the coasting speed, so
        // TotalMove measures coasting alone.
        list.OnEndDrag(Pointer(0, 0, 0, 20));
        Assert.True(list.is_under_inertia_);
        Assert.Equal(0.2f, list.smooth_time_, 0.0001f);

        for (int frame = 0; frame < 40; frame++)
            _engine.Context.RunFrame();

        Assert.False(list.is_under_inertia_);
        // 4 units a frame (the step 20 times 0.2 s) for the 0.2 s of coasting at 0.01 s a frame.
        Assert.InRange(TotalMove(list), 72f, 80f);
    }

    private static float TotalMove(UIScrollListView list)
    {
        // Item 0 may have been released by now, so the shift is the first bound item's height less
        // its resting height of −100 × index: item 1 at −22 would give 78.
        int start = list.GetStartFlagIndex();
        return list.active_go_dict_[start].Transform.LocalPosition.Y - -100f * start;
    }
}

/*
 * Exercises UISwipeView without scripts or a real pointer: a pager is built from JSON, its drag
 * handlers are called directly, and the events, content position and node lists are compared with
 * worked numbers. Pager registers the two swipe events before a test calls InitSwipeView, because
 * initialising already raises them. Reading the queue empties it, so a bare Events() call throws
 * away what came before the step under test. Glides advance only when a test runs engine frames.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Widgets;

/// <summary>
/// The event manager is a singleton, so this class joins the collection for process-wide state;
/// xUnit runs the classes of one collection one after another, which keeps their events from
/// mixing.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class UISwipeViewTests : IDisposable
{
    private readonly HostEngine _engine = new();
    private readonly GameEventMgr _mgr = GameEventMgr.GetInstance();

    /// <summary>
    /// xUnit builds a new instance for each test case, but the queue outlives them, so events left
    /// by an earlier test are dropped here.
    /// </summary>
    public UISwipeViewTests() => _mgr.GetAllEvents();

    public void Dispose() => _engine.Dispose();

    /// <summary>A horizontal pager: window <paramref name="window"/> wide, pages 100 × 100 cloned from a template, plus three named pages.</summary>
    private UISwipeView Pager(string fields = "", float window = 100)
    {
        // Three dollar signs make triple braces the interpolation marks, so the JSON braces stay
        // literal. The extra fields land right after an existing property and must therefore start
        // with a comma.
        string json = $$$"""
            {"objects": [{"name": "Pager", "rect": {"sizeDelta": [{{{window}}}, 100]}, "components": [
              {"type": "UISwipeView", "temp_": {"ref": "Pager/Content/Page"}, "content_": {"ref": "Pager/Content"}{{{fields}}}}],
             "children": [{"name": "Content", "rect": {"sizeDelta": [0, 100]}, "children": [
               {"name": "Page", "rect": {"sizeDelta": [100, 100]}},
               {"name": "Card1", "rect": {"sizeDelta": [100, 100]}},
               {"name": "Card2", "rect": {"sizeDelta": [100, 100]}},
               {"name": "Card3", "rect": {"sizeDelta": [100, 100]}}]}]}]}
            """;
        var go = WidgetEvents.Load(json);
        _mgr.RegisterUIEvent(go, GameEventMgr.ET_UISwipeViewChange);
        _mgr.RegisterUIEvent(go, GameEventMgr.ET_UISwipeViewSelect);
        return go.GetComponent<UISwipeView>()!;
    }

    private static string Events() => string.Join(" ", WidgetEvents.Drain()).Replace("(Clone)", "", StringComparison.Ordinal);

    private static PointerEvent Delta(float dx, float dy = 0) => new(0) { Delta = new Vector2(dx, dy) };

    /// <summary>
    /// Leaves the drag open: without OnEndDrag a test can look at the position and index before a
    /// release clamps them or starts a glide.
    /// </summary>
    private static void DragBy(UISwipeView view, params float[] steps)
    {
        view.OnBeginDrag(Delta(0));
        foreach (float dx in steps)
            view.OnDrag(Delta(dx));
    }

    private float ContentX(UISwipeView view) => view.content_!.AnchoredPosition.X;

    private static int[] Bound(UISwipeView view) => view.active_node_list_.Select(n => n.idx).ToArray();

    [Fact]
    public void SetUpBindsThePagesTouchingTheWindowAndReportsTheStartPage()
    {
        var view = Pager();
        view.InitSwipeView(5, 0, 1);

        // Page 1 only begins where the window ends, yet counts as touching it, so two pages are
        // bound before the selection of page 0 is reported. The content is widened to 5 × 100 =
        // 500.
        Assert.Equal("110(Page,0) 110(Page,1) 111(0)", Events());
        Assert.Equal([0, 1], Bound(view));
        Assert.Equal(500, view.content_!.SizeDelta.X);
        Assert.Equal(new Vector3(100, 0, 0), view.active_node_list_[1].go.Transform.LocalPosition);
        Assert.False(view.temp_!.ActiveSelf);
    }

    /// <summary>After a drag of 60 to the left the release glides to page 1: positions of the first frames and the frame that reports it.</summary>
    [Theory]
    [InlineData(0.1f, 1000, -60.691f, -62.442f, -64.848f, 52)]
    [InlineData(0.1f, 100, -60.173f, -60.614f, -61.230f, 75)]
    [InlineData(0.05f, 1000, -62.462f, -67.649f, -73.496f, 26)]
    public void TheReleaseGlidesToTheNearestPageAndReportsItOnArrival(float moveTime, int moveSpeed, float x1, float x2, float x3, int reportFrame)
    {
        var view = Pager($", \"move_time_\": {moveTime}, \"move_speed_\": {moveSpeed}");
        view.InitSwipeView(5, 0, 1);
        Events();
        DragBy(view, -60);
        // At -60 the nearest page is 0.6 rounded to 1, and page 2 has come into range. The glide
        // on to -100 needs no further bind, so the first event seen below must be the arrival.
        Assert.Equal("110(Page,2)", Events());
        view.OnEndDrag(Delta(0));

        var xs = new List<float>();
        int frame = 0;
        string reported = "";
        while (reported.Length == 0 && frame < 1000)
        {
            _engine.Context.RunFrame();
            frame++;
            xs.Add(ContentX(view));
            // Draining after each frame ties the report to one exact frame; the cap of 1000 ends
            // the loop if it never comes.
            reported = Events();
        }

        Assert.Equal([x1, x2, x3], xs.Take(3).Select(x => MathF.Round(x, 2)).ToArray(), new ToleranceComparer(0.01f));
        Assert.Equal("111(1)", reported);
        Assert.Equal(reportFrame, frame);
        Assert.Equal(-100, ContentX(view));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void ASpeedLimitOfZeroOrLessIsNoLimitSoTheGlideStillArrives(int moveSpeed)
    {
        var view = Pager($", \"move_time_\": 0.05, \"move_speed_\": {moveSpeed}");
        view.InitSwipeView(5, 0, 1);
        view.SwipeToIndex(3);
        Events();
        for (int i = 0; i < 200 && view.is_move_; i++)
            _engine.Context.RunFrame();

        Assert.EndsWith("110(Page,4) 111(3)", Events());
        Assert.Equal(-300, ContentX(view));
    }

    /// <summary>Nearest pages round halves to even; a step whose nearest page does not exist is not applied.</summary>
    [Theory]
    [InlineData(0, new[] { -50f }, -50f, 0)]
    [InlineData(1, new[] { -50f }, -150f, 2)]
    [InlineData(0, new[] { 40f }, 40f, 0)]
    [InlineData(0, new[] { 40f, 20f }, 40f, -1)]
    [InlineData(4, new[] { -60f }, -400f, 5)]
    public void DragStepsMoveTheContentOnlyOverExistingPages(int start, float[] steps, float expectedX, int expectedIndex)
    {
        var view = Pager();
        view.InitSwipeView(5, start, 1);
        // From page 1, -100 - 50 = -150 gives 1.5, rounded to 2; from page 0, -50 gives 0.5,
        // rounded to 0. After 40, a further 20 would reach 60 and page -1, so the content stays at
        // 40, yet cur_index_ keeps the -1.
        DragBy(view, steps);
        Assert.Equal(expectedX, ContentX(view));
        Assert.Equal(expectedIndex, view.cur_index_);
    }

    [Fact]
    public void TheReleaseClampsAnOutOfRangeNearestPage()
    {
        var view = Pager();
        view.InitSwipeView(5, 0, 1);
        DragBy(view, 40, 20);
        view.OnEndDrag(Delta(0));
        Assert.Equal(0, view.cur_index_);
        Assert.Equal(Vector2.Zero, view.target_pos_);
    }

    /// <summary>With the limit on, content shorter than the window does not move at all, in either direction.</summary>
    [Theory]
    [InlineData(-50f)]
    [InlineData(50f)]
    public void TheLimitRangeKeepsContentShorterThanTheWindowInPlace(float dx)
    {
        var view = Pager(", \"is_limit_range\": true", window: 300);
        view.InitSwipeView(1, 0, 0);
        DragBy(view, dx);
        Assert.Equal(0, ContentX(view));
    }

    [Theory]
    [InlineData(-250f, -200f)]
    [InlineData(30f, 0f)]
    public void TheLimitRangeClampsDragsToTheContentsExtent(float dx, float expectedX)
    {
        var view = Pager(", \"is_limit_range\": true", window: 300);
        view.InitSwipeView(5, 0, 0);
        // Five pages are 500 wide in a 300 window, so the content may travel from 0 to 300 - 500 =
        // -200; both drags overshoot and stop at an end.
        DragBy(view, dx);
        Assert.Equal(expectedX, ContentX(view));
    }

    /// <summary>Visible page range for a content position, and a page's resting position, for 0, 1 and many pages.</summary>
    [Theory]
    [InlineData(0, 0f, 0, 0)]
    [InlineData(0, -250f, 0, 0)]
    [InlineData(1, 0f, 0, 0)]
    [InlineData(1, -60f, 0, 0)]
    [InlineData(5, 0f, 0, 1)]
    [InlineData(5, -60f, 0, 2)]
    [InlineData(5, -100f, 1, 2)]
    [InlineData(5, -350f, 3, 4)]
    [InlineData(5, 30f, 0, 1)]
    public void ThePageRangeFollowsTheContentsLocalPosition(int count, float x, int first, int last)
    {
        var view = Pager();
        view.InitSwipeView(count, 0, 0);
        view.content_!.AnchoredPosition = new Vector2(x, 0);
        // The expected pairs fit -x / 100 rounded down for the first page and (100 - x) / 100
        // rounded up for the last, both kept within the pages: -60 gives 0 and 1.6, so 2; -350
        // gives 3 and 4.5, so 5, cut to 4.
        Assert.Equal((first, last), view.VisibleRange());
    }

    [Theory]
    [InlineData(false, 0f, 3, -300f, 0f)]
    [InlineData(false, 20f, 3, -320f, 0f)]
    [InlineData(true, 20f, 2, 0f, 220f)]
    public void APagesRestingPositionIsItsOffsetAlongTheAxis(bool vertical, float offset, int page, float x, float y)
    {
        var view = Pager($", \"is_vertical_\": {(vertical ? "true" : "false")}, \"offset_\": {offset}");
        view.InitSwipeView(5, 0, 0);
        view.LocalToIndex(page);
        // Horizontal pages are reached by moving the content left, -(3 × 100 + 20) = -320,
        // vertical ones by moving it up, 2 × 100 + 20 = 220.
        Assert.Equal(new Vector2(x, y), view.content_!.AnchoredPosition);
    }

    [Fact]
    public void AJumpReleasesNodesBeyondTheMarginAndReusesTheOldestFirst()
    {
        var view = Pager();
        view.InitSwipeView(5, 0, 1);
        var first = view.active_node_list_[0].go;
        Events();

        // 99 is clamped to the last page, 4. Pages 0 and 1 lie beyond the margin of 1, so their
        // nodes go to the idle queue in that order; page 4 takes page 0's node and the other stays
        // idle.
        view.LocalToIndex(99);

        Assert.Equal("110(Page,4) 111(4)", Events());
        Assert.Equal([4], Bound(view));
        Assert.Same(first, view.active_node_list_[0].go);
        Assert.Single(view.unactive_node_queue_);
        Assert.False(view.unactive_node_queue_.Peek().go.ActiveSelf);
    }

    [Fact]
    public void NextAndLastStopAtTheEnds()
    {
        var view = Pager();
        view.InitSwipeView(5, 0, 1);
        view.MoveToLast();
        Assert.False(view.is_move_);
        view.MoveToNext();
        Assert.True(view.is_move_);
        Assert.Equal(new Vector2(-100, 0), view.target_pos_);

        view.LocalToIndex(4);
        view.MoveToNext();
        Assert.False(view.is_move_);
        Assert.Equal(4, view.cur_index_);
    }

    [Fact]
    public void ABeginDragStopsAGlide()
    {
        var view = Pager();
        view.InitSwipeView(5, 0, 1);
        view.SwipeToIndex(2);
        view.OnBeginDrag(Delta(0));
        Assert.False(view.is_move_);
        Assert.True(view.is_drag_);
    }

    [Fact]
    public void NamedChildrenModeBindsTheContentsOwnChildrenByName()
    {
        var view = Pager();
        view.InitSwipViewByPrefab(3, 0, 100, 100, "Card", 0);
        Assert.Equal("110(Card1,0) 110(Card2,1) 111(0)", Events());

        view.LocalToIndex(2);
        // Idle nodes are reused oldest first in this mode too: the first card now shows page 2.
        Assert.Equal("110(Card1,2) 111(2)", Events());
        Assert.Equal([2], Bound(view));
    }

    [Fact]
    public void ZeroPagesBindNothing()
    {
        var view = Pager();
        view.InitSwipeView(0, 0, 1);
        Assert.Equal("", Events());
        Assert.Empty(view.active_node_list_);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal, and equal values must hash alike, so one
        /// constant serves them all.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}

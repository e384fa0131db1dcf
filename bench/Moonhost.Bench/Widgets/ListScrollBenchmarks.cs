using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests;

namespace Moonhost.Bench.Widgets;

/// <summary>
/// One frame of continuous scrolling (a move that binds and releases items as they cross the window)
/// in a dynamic list and a scroll list view holding 100, 10,000 and 100,000 entries, in one run. The
/// 100-entry list of each widget is the baseline: the goal is a flat cost, a ratio within 1.2 at 100,000.
/// The last two move back and forth by less than an item at 100,000 entries: no binds, no allocation.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ListScrollBenchmarks
{
    // The scroll sweeps 30 items down and back, so every list size does the same binds per frame.
    private const float Sweep = 3000, Step = 37;

    private EngineContext? engine_;
    private readonly Dictionary<int, (UIDynamicList List, ScrollView Scroll)> dynamic_ = new();
    private readonly Dictionary<int, UIScrollListView> views_ = new();
    private readonly PointerEvent up_ = new(0) { Delta = new Vector2(0, Step) };
    private readonly PointerEvent down_ = new(0) { Delta = new Vector2(0, -Step) };
    private readonly PointerEvent up4_ = new(0) { Delta = new Vector2(0, 4) };
    private readonly PointerEvent down4_ = new(0) { Delta = new Vector2(0, -4) };
    private float offset_;
    private float direction_ = 1;
    private int frames_;

    [GlobalSetup]
    public void Setup()
    {
        engine_ = new EngineContext();
        foreach (int count in new[] { 100, 10_000, 100_000 })
        {
            var list = EditorData.Instantiate(ListWidgetScenes.DynamicList, "list.scene")[0];
            var dynamicList = list.GetComponent<UIDynamicList>()!;
            dynamicList.Init();
            dynamicList.AddPageListItem(Enumerable.Range(0, count).ToArray());
            // Start in the middle of the list, as a user would be after scrolling a while.
            dynamicList.MoveViewToItem(count / 2 - 20);
            var scroll = list.GetComponent<ScrollView>()!;
            // Half an item further, so that small moves cross no edge of the keep-alive range.
            scroll.Content!.AnchoredPosition += new Vector2(0, 50);
            scroll.OnValueChanged.Invoke(scroll.NormalizedPosition);
            dynamic_[count] = (dynamicList, scroll);

            var view = EditorData.Instantiate(ListWidgetScenes.ScrollListView, "view.scene")[0].GetComponent<UIScrollListView>()!;
            view.InitScrollListView(count, 6);
            view.ResetScrollListView(count / 2);
            views_[count] = view;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine_?.Dispose();

    private void ScrollDynamic(int count)
    {
        var (list, scroll) = dynamic_[count];
        offset_ += direction_ * Step;
        if (offset_ > Sweep || offset_ < 0)
            direction_ = -direction_;
        var content = scroll.Content!;
        content.AnchoredPosition = new Vector2(0, content.AnchoredPosition.Y + direction_ * Step);
        // What the scroll view does in its late-frame phase after a move.
        scroll.OnValueChanged.Invoke(scroll.NormalizedPosition);
    }

    private void DragView(int count)
    {
        // 40 frames each way: about 15 items down the list and back.
        views_[count].OnDrag(frames_++ / 40 % 2 == 0 ? up_ : down_);
    }

    /// <summary>Up and back by less than an item: the same entries stay bound, so nothing is allocated.</summary>
    private void JiggleDynamic()
    {
        var (_, scroll) = dynamic_[100_000];
        var content = scroll.Content!;
        content.AnchoredPosition = new Vector2(0, content.AnchoredPosition.Y + (frames_++ % 2 == 0 ? 4 : -4));
        scroll.OnValueChanged.Invoke(scroll.NormalizedPosition);
    }

    private void JiggleView() => views_[100_000].OnDrag(frames_++ % 2 == 0 ? up4_ : down4_);

    [Benchmark(Baseline = true), BenchmarkCategory("UIDynamicList")]
    public void DynamicList100() => ScrollDynamic(100);

    [Benchmark, BenchmarkCategory("UIDynamicList")]
    public void DynamicList10k() => ScrollDynamic(10_000);

    [Benchmark, BenchmarkCategory("UIDynamicList")]
    public void DynamicList100k() => ScrollDynamic(100_000);

    [Benchmark(Baseline = true), BenchmarkCategory("UIScrollListView")]
    public void ScrollListView100() => DragView(100);

    [Benchmark, BenchmarkCategory("UIScrollListView")]
    public void ScrollListView10k() => DragView(10_000);

    [Benchmark, BenchmarkCategory("UIScrollListView")]
    public void ScrollListView100k() => DragView(100_000);

    [Benchmark(Baseline = true), BenchmarkCategory("WithoutNewBinds")]
    public void DynamicListJiggle100k() => JiggleDynamic();

    [Benchmark, BenchmarkCategory("WithoutNewBinds")]
    public void ScrollListViewJiggle100k() => JiggleView();
}

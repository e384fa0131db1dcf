/*
 * Checks how a UILoopListView places five entries on a ring and rotates to a selected one. With a
 * visible count of 4, neighbours differ by 1 ÷ 4 = 0.25 in target_val_, and the selected entry
 * rests at 0.5. Tests select or refresh, step the engine by frames, then read values, positions
 * and the queue of selection events. That queue belongs to a shared GameEventMgr, so the
 * constructor empties it before each test.
 */
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Widgets;

[Collection(ProcessWideStateCollection.Name)]
public sealed class UILoopListViewTests : IDisposable
{
    private readonly HostEngine _engine = new();
    private readonly GameEventMgr _mgr = GameEventMgr.GetInstance();

    public UILoopListViewTests() => _mgr.GetAllEvents();

    public void Dispose() => _engine.Dispose();

    /// <summary>Five children in a 400 × 200 content; x follows the value straight (x = 400 v), the other curves are constant 1.</summary>
    private UILoopListView Make(string fields = "\"show_count_\": 4")
    {
        string children = string.Join(", ", Enumerable.Range(1, 5).Select(i => $$$"""{"name": "E{{{i}}}", "rect": {"sizeDelta": [50, 50]}}"""));
        // The caller's fields come last, so a key given twice, such as init_anim_time_, must take
        // the later value; the zero-length test depends on it.
        string json = $$$"""
            {"objects": [{"name": "Loop", "rect": {"sizeDelta": [400, 200]}, "components": [
              {"type": "UILoopListView", "content_": {"ref": "Loop"}, "anim_time_": 0.1, "init_anim_time_": 0.1,
               "pos_x_curve_": [[0, 0, 1, 1], [1, 1, 1, 1]], "pos_y_curve_": [[0, 0]], "scale_curve_": [[0, 1]], "alpha_curve_": [[0, 1]], {{{fields}}}}],
             "children": [{{{children}}}]}]}
            """;
        var go = WidgetEvents.Load(json);
        _mgr.RegisterUIEvent(go, GameEventMgr.ET_UILoopListItemSelect);
        var loop = go.GetComponent<UILoopListView>()!;
        loop.Refresh(false);
        return loop;
    }

    private static float[] Values(UILoopListView loop) => loop.child_items_.Select(i => i.target_val_).ToArray();

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            _engine.Context.RunFrame();
    }

    /// <summary>
    /// Reading empties the queue, so a call counts only the selections since the last read.
    /// </summary>
    private static int Selections() => GameEventMgr.GetInstance().GetAllEvents().Count(e => e.event_type_ == GameEventMgr.ET_UILoopListItemSelect);

    [Fact]
    public void EntriesSitOneStepApartFromTheSelectedOneWrappingAroundWithBothEndsVisible()
    {
        var loop = Make();

        // Entry 4 would stand at 0.5 + 3 × 0.25 = 1.25, a whole turn of 5 × 0.25, so it wraps to
        // 0; entry 5 goes from 1.5 to 0.25.
        Assert.Equal([0.5f, 0.75f, 1.0f, 0.0f, 0.25f], Values(loop));
        Assert.All(loop.child_items_, i => Assert.True(i.rect_comp_.SceneObject.ActiveSelf));
        Assert.Equal([200f, 300, 400, 0, 100], loop.child_items_.Select(i => i.rect_comp_.AnchoredPosition.X));
    }

    [Theory]
    [InlineData(1, 5, 0, 5)]   // the short way round goes backward past 1
    [InlineData(5, 1, 6, 1)]   // and forward past n
    [InlineData(1, 3, 3, 3)]
    public void AnAnimatedSelectionTakesTheShortWayAndReportsOnceAtTheEnd(int from, int to, int target, int selected)
    {
        var loop = Make();
        loop.SelectIndex(from, false);
        _mgr.GetAllEvents();

        loop.SelectIndex(to, true);
        // The target may leave the range 1 to 5 to keep the direction: 5 to 1 aims at 6, which
        // becomes entry 1 on arrival.
        Assert.Equal(target, loop.cur_target_index_);
        // At 0.01 s a frame, 5 frames end midway through the 0.1 s rotation and 15 are past its
        // end.
        Frames(5);
        Assert.Equal(0, Selections());
        Frames(10);

        Assert.Equal(1, Selections());
        Assert.Equal(selected, loop.GetCurIndex());
        Assert.Equal(0.5f, loop.child_items_[selected - 1].target_val_, 0.0001f);
    }

    [Fact]
    public void NextAndLastWrapAroundTheEnds()
    {
        var loop = Make();
        loop.SelectIndex(5, false);
        loop.SelectNext();
        // The rotation must finish before the next call, which would otherwise be ignored.
        Frames(15);
        Assert.Equal(1, loop.GetCurIndex());

        loop.SelectLast();
        Frames(15);
        Assert.Equal(5, loop.GetCurIndex());
    }

    [Fact]
    public void ASelectionWithoutAnimationReportsAtOnceAndRepeatsAndBusyTimesAreIgnored()
    {
        var loop = Make();
        // Only the first call reports: 3 is then already selected, and 0 and 6 lie outside 1 to 5.
        loop.SelectIndex(3, false);
        loop.SelectIndex(3, false);
        loop.SelectIndex(0, false);
        loop.SelectIndex(6, false);
        Assert.Equal(1, Selections());
        Assert.Equal([0.0f, 0.25f, 0.5f, 0.75f, 1.0f], Values(loop));

        loop.SelectIndex(4, true);
        loop.SelectIndex(1, false);        // a rotation runs
        Frames(15);
        loop.Refresh(true);
        loop.SelectIndex(2, false);        // the opening animation runs
        Assert.Equal(4, loop.GetCurIndex());
    }

    [Fact]
    public void TheOpeningAnimationSlidesTheEntriesBelowOneInFromOneStepBack()
    {
        var loop = Make();
        loop.Refresh(true);
        Assert.Equal(4, loop.anim_items_.Count);          // the entry resting at 1.0 does not take part
        Assert.All(loop.anim_items_, i => Assert.False(i.rect_comp_.SceneObject.ActiveSelf));

        // 12 frames outlast the 0.1 s opening, after which the entries stand where a plain Refresh
        // puts them.
        Frames(12);

        Assert.False(loop.is_play_init_anim_);
        Assert.Equal([200f, 300, 400, 0, 100], loop.child_items_.Select(i => i.rect_comp_.AnchoredPosition.X));
    }

    [Fact]
    public void AZeroLengthOpeningLandsAtTheEndInItsFirstFrame()
    {
        // With no duration to spread the slide over, one frame must both end the animation and
        // place the entries.
        var loop = Make("\"show_count_\": 4, \"init_anim_time_\": 0");
        loop.Refresh(true);
        Frames(1);

        Assert.False(loop.is_play_init_anim_);
        Assert.Equal([200f, 300, 400, 0, 100], loop.child_items_.Select(i => i.rect_comp_.AnchoredPosition.X));
    }

    [Fact]
    public void AMissingShowCountCountsAsOneWithAWarning()
    {
        var loop = Make("\"show_count_\": 0");

        Assert.Contains(_engine.Messages, m => m.Kind == LogKind.Warning && m.Text.Contains("show_count_ is 0", StringComparison.Ordinal));
        // A count of 1 gives a step of 1 ÷ 1, where 0 would give an infinite one. The largest
        // value, 4.5, stays below a whole turn of 5, so nothing wraps.
        Assert.Equal(1, loop.add_value_);
        Assert.All(Values(loop), v => Assert.True(float.IsFinite(v)));
        Assert.Equal([0.5f, 1.5f, 2.5f, 3.5f, 4.5f], Values(loop));
    }
}

/*
 * Checks both modes of UISlideSelect: the loop, where items change slots around a ring, and the
 * straight mode, where one content strip moves over cells. Make builds the items, registers the
 * view for three events and calls Init; Drag replays a whole gesture, and Settle runs frames until
 * the glide arrives. In the event texts, 126 comes with a drag, 127 at its release or at the start
 * of a slide, and 124 on arrival. Events drains the queue, so a check sees only what is new.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Widgets;

[Collection(ProcessWideStateCollection.Name)]
public sealed class UISlideSelectTests : IDisposable
{
    private readonly HostEngine _engine = new();
    private readonly GameEventMgr _mgr = GameEventMgr.GetInstance();

    public UISlideSelectTests() => _mgr.GetAllEvents();

    public void Dispose() => _engine.Dispose();

    /// <summary>A 200 × 100 selector over three 200-wide items in slots x = −200, 0, 200.</summary>
    private UISlideSelect Make(string fields, int items = 3)
    {
        string children = string.Join(", ", Enumerable.Range(0, items).Select(i =>
            $$$"""{"name": "Item{{{i}}}", "rect": {"anchoredPosition": [{{{-200 + 200 * i}}}, 0], "sizeDelta": [200, 100]}}"""));
        string list = string.Join(", ", Enumerable.Range(0, items).Select(i => $$$"""{"ref": "Select/Item{{{i}}}"}"""));
        // Extra fields must begin with a comma, as they follow the last fixed value directly.
        string json = $$$"""
            {"objects": [{"name": "Select", "rect": {"sizeDelta": [200, 100]}, "components": [
              {"type": "UISlideSelect", "transform_list_": [{{{list}}}], "move_time_": 0.05{{{fields}}}}],
             "children": [{{{children}}}]}]}
            """;
        var go = WidgetEvents.Load(json);
        foreach (int e in new[] { GameEventMgr.ET_UISlideSelectBegin, GameEventMgr.ET_UISlideSelectEnd, GameEventMgr.ET_UISlideSelectChange })
            _mgr.RegisterUIEvent(go, e);
        var select = go.GetComponent<UISlideSelect>()!;
        select.Init();
        return select;
    }

    private UISlideSelect Loop(int items = 3, string more = "") => Make(", \"is_loop_\": true" + more, items);

    private static string Events() => string.Join(" ", WidgetEvents.Drain());

    /// <summary>
    /// In item order, not from left to right: entry i is the place of item i.
    /// </summary>
    private static float[] Xs(UISlideSelect s) => s.transform_list_.Select(t => t.AnchoredPosition.X).ToArray();

    private static PointerEvent At(float x, float dx = 0) => new(0) { Position = new Vector2(x, 0), Delta = new Vector2(dx, 0) };

    /// <summary>Drags from x 0 to <paramref name="distance"/> in one step and releases there.</summary>
    private static void Drag(UISlideSelect s, float distance)
    {
        s.OnBeginDrag(At(0));
        s.OnDrag(At(distance, distance));
        s.OnEndDrag(At(distance));
    }

    private void Settle(UISlideSelect s)
    {
        // The limit turns a glide that does not arrive into a failed test instead of an endless
        // loop.
        for (int i = 0; i < 500 && s.is_move_; i++)
            _engine.Context.RunFrame();
        Assert.False(s.is_move_, "the glide never arrived");
    }

    [Fact]
    public void ALoopDragShorterThanHalfTheRangeGlidesBackAndReportsNoItem()
    {
        var s = Loop();
        // The range is 3 × 200 = 600, so 250 ÷ 600 rounds to 0: the items follow the finger by 250
        // and then return, and 124 carries −1 because no item changed ends.
        Drag(s, 250);
        Assert.Equal([50f, 250, 450], Xs(s));
        Assert.Equal("126() 127(0)", Events());
        Settle(s);
        Assert.Equal("124(-1)", Events());
        Assert.Equal([-200f, 0, 200], Xs(s));
    }

    [Fact]
    public void ALoopStepMovesTheItemThatLeftOneEndIntoTheFreeSlotAtTheOther()
    {
        var s = Loop();
        // 350 ÷ 600 rounds to 1. offset_index_ changes at the release, before the glide; 127
        // carries the step with its sign turned, and 124 the item that changed ends, here item 2
        // from 200 to −200.
        Drag(s, 350);
        Assert.Equal("126() 127(-1)", Events());
        Assert.Equal(1, s.offset_index_);
        Settle(s);
        Assert.Equal("124(2)", Events());
        Assert.Equal([0f, 200, -200], Xs(s));

        Drag(s, -350);
        Settle(s);
        Assert.Equal("126() 127(1) 124(2)", Events());
        Assert.Equal([-200f, 0, 200], Xs(s));
        Assert.Equal(0, s.offset_index_);
    }

    /// <summary>Drag distance over the range rounds halves to even and clamps to one step.</summary>
    [Theory]
    [InlineData(300f, 0)]
    [InlineData(900f, 1)]
    [InlineData(-900f, -1)]
    [InlineData(420f, 1)]
    public void TheLoopStepIsTheRoundedDragOverTheRangeClampedToOne(float distance, int step)
    {
        var s = Loop();
        s.OnBeginDrag(At(0));
        // No OnDrag comes in between, so the step must follow from the begin and end positions.
        // 300 ÷ 600 = 0.5 goes to 0, and 900 ÷ 600 = 1.5 goes to 2, then down to 1.
        s.OnEndDrag(At(distance));
        Assert.Equal(step, s.move_dir_);
    }

    /// <summary>Offsets of whole turns and more land where the remainder would; each item still ends in a slot.</summary>
    [Theory]
    [InlineData(1, 1, new[] { 0f, 200, -200 })]
    [InlineData(4, 1, new[] { 0f, 200, -200 })]
    [InlineData(-5, 1, new[] { 0f, 200, -200 })]
    [InlineData(3, 0, new[] { -200f, 0, 200 })]
    [InlineData(-1, 2, new[] { 200f, -200, 0 })]
    [InlineData(-7, 2, new[] { 200f, -200, 0 })]
    public void SetToIndexWrapsAroundForOffsetsLargerThanTheCount(int index, int offset, float[] xs)
    {
        var s = Loop();
        // Item i lands in slot (i + offset) mod 3. The % operator keeps the sign, −5 % 3 being −2,
        // so a negative remainder needs 3 added, here giving 1. The items jump without a glide or
        // an event.
        s.SetToIndex(index);
        Assert.Equal(offset, s.offset_index_);
        Assert.Equal(xs, Xs(s));
        Assert.Equal("", Events());
    }

    [Theory]
    [InlineData(1, "127(-1) 124(2)", new[] { 0f, 200, -200 })]
    [InlineData(4, "127(-1) 124(2)", new[] { 0f, 200, -200 })]
    [InlineData(-4, "127(1) 124(0)", new[] { 200f, -200, 0 })]
    public void SlideByOffsetWrapsAroundForOffsetsLargerThanTheCount(int offset, string events, float[] xs)
    {
        var s = Loop();
        // 4 leaves a remainder of 1 and −4 one of −1, so both become a single step with one
        // arrival.
        s.SlideByOffset(offset);
        Settle(s);
        Assert.Equal(events, Events());
        Assert.Equal(xs, Xs(s));
    }

    [Fact]
    public void AnEmptyLoopDoesNothing()
    {
        // Wrapping an index by a count of 0 would throw a division error, so an empty list has to
        // be caught before that.
        var s = Loop(items: 0);
        s.SetDraggable(true);
        s.SetToIndex(2);
        s.SlideByOffset(1);
        Drag(s, 350);
        _engine.Context.RunFrame();
        Assert.Equal(0, s.offset_index_);
        Assert.False(s.is_move_);
        Assert.Empty(_engine.Errors);
    }

    [Fact]
    public void ResetLoopOffsetPutsEveryItemBackIntoItsOwnSlot()
    {
        var s = Loop();
        s.SetToIndex(2);
        s.ResetLoopOffset();
        Assert.Equal(0, s.offset_index_);
        Assert.Equal([-200f, 0, 200], Xs(s));
    }

    [Fact]
    public void DragsAreRefusedWithFewerThanTwoItemsOrWhileGliding()
    {
        var single = Loop(items: 1);
        single.OnBeginDrag(At(0));
        Assert.False(single.is_drag_);

        var s = Loop();
        // The slide has sent its 127 and is under way; the refused drag adds no 126.
        s.SlideByOffset(1);
        s.OnBeginDrag(At(0));
        Assert.False(s.is_drag_);
        Assert.Equal("127(-1)", Events());
    }

    /// <summary>Straight mode, four 100-wide cells: a candidate over a missing cell is refused.</summary>
    [Theory]
    [InlineData(-149f, -149f, 1)]
    [InlineData(-360f, 0f, 4)]
    [InlineData(-250f, -250f, 2)]
    public void AStraightDragMovesTheStripOnlyOverExistingCells(float dx, float x, int index)
    {
        var s = Make("");
        s.SetParam(100, 4);
        s.OnBeginDrag(At(0));
        // The candidate cell is −x ÷ 100 with halves rounded to even: 149 gives 1 and 250 gives 2.
        // 360 gives 4, past the last cell, 3, so the strip stays at 0 although cur_index_ reads 4.
        s.OnDrag(At(dx, dx));
        Assert.Equal(x, s.content_!.AnchoredPosition.X);
        Assert.Equal(index, s.cur_index_);
    }

    [Fact]
    public void SlideToIndexClampsReportsTheTargetAtOnceAndTheCellOnArrival()
    {
        var s = Make("");
        s.SetParam(100, 4);
        // 9 is held to the last cell, 3, which lies at −3 × 100. In this mode 127 carries the
        // target cell, not a step as in the loop.
        s.SlideToIndex(9);
        Assert.Equal("127(3)", Events());
        Settle(s);
        Assert.Equal("124(3)", Events());
        Assert.Equal(-300, s.content_!.AnchoredPosition.X);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void ASpeedLimitOfZeroOrLessStillLetsBothModesArrive(int speed)
    {
        // A limit that held the glide at no speed would make Settle fail. Both selectors report to
        // one queue, so the final text holds the straight pair and then the loop pair.
        var straight = Make($", \"move_speed_\": {speed}");
        straight.SetParam(100, 4);
        straight.SlideToIndex(2);
        Settle(straight);

        var loop = Loop(more: $", \"move_speed_\": {speed}");
        loop.SlideByOffset(1);
        Settle(loop);
        Assert.Equal("127(2) 124(2) 127(-1) 124(2)", Events());
    }
}

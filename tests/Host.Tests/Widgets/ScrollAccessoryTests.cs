/*
 * Exercises scroll helpers: arrows that show where a view can still move, a nested view that
 * shares drags with its parent, and two components that reorder children by height or by camera
 * distance. The tests build a scene from JSON, change positions or call a component directly, run
 * frames where the component works per frame, and read back visibility, colour or child order.
 * xUnit makes a new instance, and so a new engine, for each test case.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Widgets;

[Collection(ProcessWideStateCollection.Name)]
public sealed class ScrollAccessoryTests : IDisposable
{
    private readonly HostEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>A vertical 200 × 300 scroll view over content <paramref name="contentHeight"/> high, with two arrows.</summary>
    private ScrollViewArrow Arrows(float contentHeight, string fields = "")
    {
        // The extra fields are pasted straight after the last property of ScrollViewArrow, so a
        // non-empty value must begin with a comma. The content hangs from the top edge of the
        // 300-high view.
        string json = $$$"""
            {"objects": [{"name": "Scroll", "rect": {"sizeDelta": [200, 300]}, "components": [
              {"type": "ScrollView", "Content": {"ref": "Scroll/Content"}, "Horizontal": false, "MovementType": "Clamped", "Inertia": false},
              {"type": "ScrollViewArrow", "left_arrow": {"ref": "Scroll/Down"}, "right_arrow": {"ref": "Scroll/Up"}{{{fields}}}}],
             "children": [
               {"name": "Content", "rect": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, {{{contentHeight}}}]}},
               {"name": "Down", "components": [{"type": "Image"}]},
               {"name": "Up", "components": [{"type": "Image"}]}]}]}
            """;
        return WidgetEvents.Load(json).GetComponent<ScrollViewArrow>()!;
    }

    /// <summary>
    /// Joins the names of the active arrows, so "downup" means both are shown and an empty string
    /// means neither.
    /// </summary>
    private static string Shown(ScrollViewArrow a) =>
        (a.left_arrow!.SceneObject.ActiveSelf ? "down" : "") + (a.right_arrow!.SceneObject.ActiveSelf ? "up" : "");

    /// <summary>
    /// Position 1 is the top of the content, where only the way down is left; 0.005 is close enough
    /// to the bottom to count as the end. In the middle both arrows stay.
    /// </summary>
    [Theory]
    [InlineData(1f, "down")]
    [InlineData(0.005f, "up")]
    [InlineData(0.5f, "downup")]
    public void AnArrowHidesAtTheEndItPointsTo(float position, string shown)
    {
        var arrows = Arrows(1000);
        _engine.Context.RunFrame();
        arrows.scrollrect!.VerticalNormalizedPosition = position;
        _engine.Context.RunFrame();
        Assert.Equal(shown, Shown(arrows));
    }

    [Fact]
    public void ContentNoLongerThanTheViewportHidesBothArrowsAndStopsThePulse()
    {
        // The content is exactly as high as the 300-high view, which is the boundary case: there
        // is nothing to scroll, so no arrow and no running timer.
        var arrows = Arrows(300);
        for (int i = 0; i < 5; i++)
            _engine.Context.RunFrame();
        Assert.Equal("", Shown(arrows));
        Assert.False(arrows.Is_show_arrow);
        Assert.Equal(0, arrows.timer);
    }

    /// <summary>Steps of 0.25 s over a 1 s half-pulse: the blend rises, turns at the target colour, falls back and turns again.</summary>
    [Fact]
    public void ThePulseTurnsAroundAtBothEnds()
    {
        var arrows = Arrows(1000);
        _engine.Context.RunFrame();
        // The frame above may already have advanced the pulse, so the timer is put back to zero to
        // make the steps below start from the full colour.
        arrows.timer = 0;
        var alphas = new List<float>();
        for (int i = 0; i < 9; i++)
        {
            arrows.Pulse(0.25f);
            alphas.Add(MathF.Round(arrows.left_arrow!.Color.A, 3));
        }
        // The alpha goes from 1 to 0.6 in 1 s, so a quarter second changes it by 0.1. The fourth
        // step reaches 0.6, the eighth is back at 1, and the ninth shows that the next fall has
        // begun.
        Assert.Equal([0.9f, 0.8f, 0.7f, 0.6f, 0.7f, 0.8f, 0.9f, 1f, 0.9f], alphas);
    }

    [Fact]
    public void APulseOfNoLengthShowsTheFullColour()
    {
        // With a length of zero there is no time to blend over, and the colour has to stay plain
        // white in each frame instead of turning into an undefined value.
        var arrows = Arrows(1000, ", \"chang_time\": 0");
        for (int i = 0; i < 4; i++)
        {
            _engine.Context.RunFrame();
            Assert.Equal(Color.White, arrows.left_arrow!.Color);
        }
    }

    /// <summary>A horizontal nested view inside a vertical outer one.</summary>
    private (NestedScrollView Inner, ScrollView Outer) Nested()
    {
        // Each view moves on one axis only, so the content that moved tells which view took the
        // drag. Unrestricted movement without inertia keeps clamping and gliding from changing the
        // positions.
        const string json = """
            {"objects": [{"name": "Outer", "rect": {"sizeDelta": [300, 300]}, "components": [
              {"type": "ScrollView", "Content": {"ref": "Outer/Content"}, "Horizontal": false, "MovementType": "Unrestricted", "Inertia": false}],
             "children": [{"name": "Content", "rect": {"sizeDelta": [300, 900]}, "children": [
               {"name": "Inner", "rect": {"sizeDelta": [300, 100]}, "components": [
                 {"type": "NestedScrollView", "Content": {"ref": "Outer/Content/Inner/Row"}, "Vertical": false, "MovementType": "Unrestricted", "Inertia": false, "parent_scroll": {"ref": "Outer"}}],
                "children": [{"name": "Row", "rect": {"sizeDelta": [900, 100]}}]}]}]}]}
            """;
        var outer = WidgetEvents.Load(json);
        return (outer.Transform.Find("Content/Inner")!.SceneObject.GetComponent<NestedScrollView>()!, outer.GetComponent<ScrollView>()!);
    }

    /// <summary>The first move decides; later moves in the other direction stay with the owner of the drag.</summary>
    [Theory]
    [InlineData(10f, 3f, true)]
    [InlineData(3f, 10f, false)]
    [InlineData(5f, 5f, false)]
    [InlineData(-10f, 3f, true)]
    public void TheFirstMovesDirectionHandsTheWholeDragToOneView(float dx, float dy, bool inner)
    {
        // The sizes of dx and dy are compared without their signs, so (-10, 3) still goes to the
        // inner view. A tie such as (5, 5) goes to the outer one.
        var (nested, outer) = Nested();
        var pointer = new PointerEvent(0) { Position = new Vector2(150, 150), PressPosition = new Vector2(150, 150), Delta = new Vector2(dx, dy) };
        nested.OnBeginDrag(pointer);
        Assert.Equal(inner, nested.IsDragging);
        Assert.Equal(!inner, outer.IsDragging);

        var rowBefore = nested.Content!.AnchoredPosition;
        var outerBefore = outer.Content!.AnchoredPosition;
        // The new delta points along the axis of the view that does not own the drag, which would
        // change the owner if the direction were judged again. The pointer position moves on both
        // axes, so the owner still has a distance to follow.
        pointer.Delta = inner ? new Vector2(0, 40) : new Vector2(40, 0);
        pointer.Position += new Vector2(40, 40);
        nested.OnDrag(pointer);
        Assert.Equal(inner, nested.Content.AnchoredPosition != rowBefore);
        Assert.Equal(!inner, outer.Content.AnchoredPosition != outerBefore);

        // The events keep going to the nested view even when the outer one owns the drag, so
        // ending it here must release both.
        nested.OnEndDrag(pointer);
        Assert.False(nested.IsDragging);
        Assert.False(outer.IsDragging);
    }

    /// <summary>
    /// Builds a parent with the given component and named children. Positions are set after
    /// loading, by child index, so this relies on the children still standing in the order of the
    /// array.
    /// </summary>
    private static SceneObject Group(string component, params (string Name, Vector3 Position, bool Active)[] children)
    {
        string kids = string.Join(", ", children.Select(c => $$$"""{"name": "{{{c.Name}}}", "active": {{{(c.Active ? "true" : "false")}}}}"""));
        var root = WidgetEvents.Load($$$"""{"objects": [{"name": "Group", "components": [{{{component}}}], "children": [{{{kids}}}]}]}""");
        for (int i = 0; i < children.Length; i++)
            root.Transform.GetChild(i).Position = children[i].Position;
        return root;
    }

    /// <summary>
    /// Lists the child names by sibling index, which is the order in which UI siblings are drawn.
    /// </summary>
    private static string Order(SceneObject root) =>
        string.Join(" ", Enumerable.Range(0, root.Transform.ChildCount).Select(i => root.Transform.GetChild(i).SceneObject.Name));

    /// <summary>
    /// The heights belong to A, B and C in turn. For 1, 2, 2 the equal B and C come first and keep
    /// their order, giving "B C A", so the sort has to be stable.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 3f, 2f }, "B C A")]
    [InlineData(new[] { 2f, 2f, 1f }, "A B C")]
    [InlineData(new[] { 1f, 2f, 2f }, "B C A")]
    [InlineData(new[] { 1f, 2f, 3f }, "C B A")]
    public void ChildrenAreDrawnHighestFirstAndEqualHeightsKeepTheirOrder(float[] heights, string order)
    {
        var root = Group("""{"type": "ChildDepthManager"}""",
            ("A", new Vector3(0, heights[0], 0), true), ("B", new Vector3(0, heights[1], 0), true), ("C", new Vector3(0, heights[2], 0), true));
        _engine.Context.RunFrame();
        Assert.Equal(order, Order(root));
    }

    /// <summary>Sorted once at start, then again only after an interval; with no positive interval every frame.</summary>
    [Theory]
    [InlineData(0.2f, 5, "A B C")]
    [InlineData(0.2f, 30, "C A B")]
    [InlineData(0f, 1, "C A B")]
    [InlineData(-1f, 1, "C A B")]
    public void TheDepthPassRepeatsEveryIntervalOrEveryFrameWithoutOne(float interval, int frames, string order)
    {
        // Five frames have to stay below the 0.2 s interval and thirty have to exceed it, so these
        // cases depend on the default frame time of the engine.
        var root = Group($$$"""{"type": "ChildDepthManager", "update_inteval_": {{{interval}}}}""",
            ("A", new Vector3(0, 3, 0), true), ("B", new Vector3(0, 2, 0), true), ("C", new Vector3(0, 1, 0), true));
        _engine.Context.RunFrame();
        Assert.Equal("A B C", Order(root));

        // C rises above A at 3 and B at 2, so the next pass must give "C A B"; until then the old
        // order stands.
        root.Transform.Find("C")!.Position = new Vector3(0, 9, 0);
        for (int i = 0; i < frames; i++)
            _engine.Context.RunFrame();
        Assert.Equal(order, Order(root));
    }

    [Fact]
    public void InfoPlatesAreDrawnFarthestFirstAfterTheInactiveOnes()
    {
        // From the camera at z = -10 the active plates are 10 (Near), 15 (Mid) and 30 (Far) away.
        var cameraGo = WidgetEvents.Load("""{"objects": [{"name": "Main Camera", "components": [{"type": "Camera", "isMain": true}]}]}""");
        cameraGo.Transform.Position = new Vector3(0, 0, -10);
        var root = Group("""{"type": "UIInfoSort"}""",
            ("Near", new Vector3(0, 0, 0), true), ("Off", new Vector3(0, 0, 50), false), ("Far", new Vector3(0, 0, 20), true), ("Mid", new Vector3(0, 0, 5), true));
        var sort = root.GetComponent<UIInfoSort>()!;
        Assert.NotNull(Camera.Main);

        sort.SortChildren(Camera.Main!);

        Assert.Equal("Off Far Mid Near", Order(root));
        // The working collections must be empty after a pass, so that nothing from this sort is
        // carried into the next.
        Assert.Empty(sort.trans_list);
        Assert.Empty(sort.pos_dic_);
    }
}

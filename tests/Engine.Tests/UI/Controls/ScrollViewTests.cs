/*
 * Checks ScrollView by calling its pointer handlers and properties directly, with no event system
 * in between. Each test builds a Fixture, which wires a view to its content, records value changes
 * and runs one frame; the test then drags, scrolls or sets a velocity and reads back the result.
 * Handler calls and position changes show at once, while spring-back, coasting and change events
 * need frames, so a test has to run some before it asserts on those.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.UI.Controls;

public class ScrollViewTests
{
    // A 100 × 100 viewport centred on the origin (no canvas: screen points are world points) with a
    // 100 × 400 content hanging from its top edge.
    private sealed class Fixture
    {
        public readonly EngineContext Context = new(new HeadlessBackend());
        public readonly ScrollView View;
        public readonly RectTransform Content;
        public readonly List<Vector2> Changes = new();

        public Fixture(ScrollMovement movement = ScrollMovement.Elastic)
        {
            var view = new SceneObject("view", typeof(RectTransform));
            view.RectTransform!.SizeDelta = new Vector2(100, 100);
            var content = new SceneObject("content", typeof(RectTransform));
            Content = content.RectTransform!;
            Content.SetParent(view.Transform, false);
            Content.AnchorMin = new Vector2(0, 1);
            Content.AnchorMax = new Vector2(1, 1);
            Content.Pivot = new Vector2(0.5f, 1);
            // The anchors stretch across the view's width, so a width delta of 0 gives the full
            // 100, while the height is 400 outright. That leaves 400 - 100 = 300 units of scroll
            // range, the number behind the expected offsets below.
            Content.SizeDelta = new Vector2(0, 400);
            Content.AnchoredPosition = Vector2.Zero;
            View = view.AddComponent<ScrollView>();
            View.Content = Content;
            View.Horizontal = false;
            View.MovementType = movement;
            View.OnValueChanged.AddListener(Changes.Add);
            Context.RunFrame();
        }

        /// <summary>
        /// Measures how far the content's top edge sits above the view's: 0 at the top, 300 at the
        /// bottom, negative when pulled down past the top.
        /// </summary>
        public float Y => Content.AnchoredPosition.Y;

        public PointerEvent Pointer(float x, float y) => new(0) { Position = new Vector2(x, y), PressPosition = new Vector2(x, y) };

        /// <summary>
        /// Leaves the drag open, so a test that wants the release has to call OnEndDrag itself.
        /// Each call begins again at (0, 0), so dy is counted from wherever the content is at that
        /// moment.
        /// </summary>
        public void Drag(float dy)
        {
            View.OnBeginDrag(Pointer(0, 0));
            View.OnDrag(Pointer(0, dy));
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
                Context.RunFrame();
        }
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 300f)]
    [InlineData(0.25f, 225f)]
    [InlineData(0.5f, 150f)]
    public void NormalisedPositionRoundTripsThroughTheRects(float normalised, float contentY)
    {
        // The offset is (1 - normalised) * 300, so 1 is the top and 0.25 gives 0.75 * 300 = 225.
        var f = new Fixture();
        f.View.VerticalNormalizedPosition = normalised;
        Assert.Equal(contentY, f.Y, 3);
        Assert.Equal(normalised, f.View.VerticalNormalizedPosition, 4);
        // Moving the content by hand is seen at once, without a frame.
        f.Content.AnchoredPosition = new Vector2(0, 75);
        Assert.Equal(0.75f, f.View.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void ElasticPullPastTheTopStretchesLessThanTheDragThenSpringsBack()
    {
        var f = new Fixture();
        f.Drag(-50);
        // The overshoot of 50 is damped against the view height of 100: 1 - 1 / 1.275 is about
        // 0.2157, so the content moves about 21.57 units instead of 50.
        float rubber = (1 - 1 / (50 * 0.55f / 100 + 1)) * 100;
        Assert.Equal(-rubber, f.Y, 3);
        f.View.OnEndDrag(f.Pointer(0, -50));

        var path = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            f.Frames(1);
            path.Add(f.Y);
        }
        Assert.InRange(f.Y, -0.001f, 0);
        Assert.Equal(Vector2.Zero, f.View.Velocity);
        Assert.True(path.FindIndex(y => y > -0.5f) is > 2 and < 30, "back within half a pixel after a few frames, well within a second");
        for (int i = 1; i < path.Count; i++)
            Assert.True(path[i] >= path[i - 1], "the spring-back never overshoots or reverses");
    }

    [Fact]
    public void ClampedContentStopsAtItsEnds()
    {
        var f = new Fixture(ScrollMovement.Clamped);
        f.Drag(-50);
        Assert.Equal(0, f.Y);
        f.Drag(500);
        Assert.Equal(300, f.Y);
        f.View.Velocity = new Vector2(0, 5000);
        f.Frames(3);
        Assert.Equal(300, f.Y);
    }

    [Fact]
    public void InertiaDecaysByTheDecelerationRatePerSecond()
    {
        var f = new Fixture(ScrollMovement.Unrestricted);
        f.View.DecelerationRate = 0.5f;
        f.View.Velocity = new Vector2(0, 400);
        float y0 = f.Y;
        f.Frames(1);
        float dt = global::Moonhost.Engine.Time.UnscaledDeltaTime;
        // The velocity decays before it moves the content, so the first frame travels v1 * dt and
        // not 400 * dt.
        float v1 = 400 * MathF.Pow(0.5f, dt);
        Assert.Equal(v1, f.View.Velocity.Y, 2);
        Assert.Equal(y0 + v1 * dt, f.Y, 2);
        // One frame has already run, so these bring the total to about one second, by which time
        // the speed has halved to about 200.
        int frames = (int)MathF.Round(1 / dt) - 1;
        f.Frames(frames);
        Assert.Equal(400 * MathF.Pow(0.5f, dt * (frames + 1)), f.View.Velocity.Y, 1);
    }

    [Fact]
    public void ValueChangedFiresInTheLateFrameOnlyWhenThePositionChanges()
    {
        var f = new Fixture();
        f.Frames(3);
        Assert.Empty(f.Changes);
        // Setting the position moves the content at once but leaves the event for the next frame,
        // which raises it a single time.
        f.View.VerticalNormalizedPosition = 0.5f;
        Assert.Empty(f.Changes);
        f.Frames(1);
        Assert.Equal(new[] { new Vector2(0, 0.5f) }, f.Changes);
        f.Frames(3);
        Assert.Single(f.Changes);
    }

    [Theory]
    [InlineData(ScrollMovement.Elastic, -1f, 30f)]
    [InlineData(ScrollMovement.Clamped, 1f, 0f)]
    [InlineData(ScrollMovement.Clamped, -20f, 300f)]
    public void TheWheelMovesTheContentBySensitivityPerStep(ScrollMovement movement, float wheel, float contentY)
    {
        // One wheel step is 30 units, and a negative wheel moves the content up. The clamped cases
        // cut the result: +1 would give -30 and stays at 0, -20 would give 600 and stops at 300.
        var f = new Fixture(movement);
        f.View.OnScroll(new PointerEvent(0) { ScrollDelta = new Vector2(0, wheel) });
        Assert.Equal(contentY, f.Y, 3);
    }

    [Fact]
    public void PressingStopsCoastingThroughThePotentialDragHandler()
    {
        var f = new Fixture(ScrollMovement.Unrestricted);
        f.View.Velocity = new Vector2(0, 300);
        f.View.OnPotentialDrag(f.Pointer(0, 0));
        Assert.Equal(Vector2.Zero, f.View.Velocity);
    }

    private sealed class ForwardingView : ScrollView
    {
        public readonly List<string> Calls = new();

        public override void OnBeginDrag(PointerEvent e)
        {
            Calls.Add("begin");
            base.OnBeginDrag(e);
        }
    }

    [Fact]
    public void DragHandlersCanBeOverriddenAndCalledWithForwardedData()
    {
        var f = new Fixture();
        var outer = f.View.SceneObject.AddComponent<ForwardingView>();
        outer.Content = f.Content;
        outer.Horizontal = false;
        var e = f.Pointer(0, 0);
        outer.OnBeginDrag(e);
        // The same event object is changed between the two calls, so PressPosition stays at the
        // origin while Position moves by 40.
        e.Position = new Vector2(0, 40);
        outer.OnDrag(e);
        Assert.Equal(new[] { "begin" }, outer.Calls);
        Assert.Equal(40, f.Y, 3);
    }
}

/*
 * Tests components that depend on the screen or on an element's size: screen capture, safe-area
 * fitting, button press scaling and effect scaling. The capture tests start a request, run a frame
 * and poll for the result. The others set up an element, change its surroundings or send it
 * pointer calls directly, then run frames and read the anchors or scales. Both classes use 0.05 s
 * frames, from which the tween figures follow.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.Tweening;

namespace Moonhost.Tests.UI.Hud;

public sealed class ScreenComponentTests : IDisposable
{
    readonly HudScene _scene = new(frameTime: 0.05f);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_capture_completes_at_the_end_of_its_frame_and_a_second_request_meanwhile_is_ignored()
    {
        var capture = new SceneObject("Capture").AddComponent<UICaptureScreen>();
        capture.StartScreenShoot();
        // cur_co_ holds the routine in progress; the same instance after the second call proves
        // that no new one was started.
        var pending = capture.cur_co_;
        capture.StartScreenShoot();
        Assert.Same(pending, capture.cur_co_);
        Assert.False(capture.IsShoot());
        Assert.Null(capture.GetTexture());

        _scene.Frame();
        Assert.True(capture.IsShoot());
        var texture = capture.GetTexture()!;
        Assert.Equal((800, 600, TextureFormat.Rgb24), (texture.Width, texture.Height, texture.Format));

        capture.StartScreenShoot();
        // A new request drops the earlier result at once, so a caller that polls cannot take the
        // old texture for the new one.
        Assert.False(capture.IsShoot());
        Assert.Null(capture.GetTexture());
        _scene.Frame();
        Assert.NotSame(texture, capture.GetTexture());
    }

    [Fact]
    public void A_capture_stopped_before_its_end_leaves_the_next_request_free_to_run()
    {
        var capture = new SceneObject("Capture").AddComponent<UICaptureScreen>();
        capture.StartScreenShoot();
        // Stops the routine from outside before it can finish. The next request must still run and
        // not be taken for a second one during a capture.
        capture.StopAllRoutines();
        _scene.Frame();
        Assert.False(capture.IsShoot());

        capture.StartScreenShoot();
        _scene.Frame();
        Assert.True(capture.IsShoot());
        Assert.NotNull(capture.GetTexture());
    }
}

public sealed class SafeAreaAndScaleTests : IDisposable
{
    readonly HudScene _scene = new(frameTime: 0.05f);

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Each anchor is the inset divided by the screen size, measured from the far edge for the
    /// maximum: 90 / 2400 = 0.0375 and 1 − 0.0375 = 0.9625. For the odd window 1 / 801 gives
    /// 0.001248, with no rounding to whole pixels.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 0f, 0f, 0f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(2400, 1080, 90f, 0f, 90f, 0f, 0.0375f, 0f, 0.9625f, 1f)]     // landscape notch on both sides
    [InlineData(1080, 2400, 0f, 60f, 0f, 120f, 0f, 0.025f, 1f, 0.95f)]       // portrait: home bar and notch
    [InlineData(801, 601, 1f, 0f, 0f, 1f, 0.001248f, 0f, 1f, 0.998336f)]     // odd window
    public void The_panel_is_stretched_to_the_safe_area_on_its_first_frame(
        int width, int height, float left, float bottom, float right, float top,
        float minX, float minY, float maxX, float maxY)
    {
        _scene.Engine.Backend.SetSize(width, height);
        _scene.Engine.Context.Platform.SafeAreaInsets = (left, bottom, right, top);
        var panel = new SceneObject("Panel").AddComponent<RectTransform>();
        panel.SetParent(_scene.Canvas, keepWorld: false);
        // Offsets other than zero, so the last assertion shows that the component clears them;
        // left in place, they would shift the panel off its anchors.
        panel.AnchoredPosition = new Vector2(30f, 40f);
        panel.SizeDelta = new Vector2(-10f, 12f);
        panel.SceneObject.AddComponent<UiAdaptScreenSafeArea>();
        _scene.Frame();

        Assert.Equal(minX, panel.AnchorMin.X, 5);
        Assert.Equal(minY, panel.AnchorMin.Y, 5);
        Assert.Equal(maxX, panel.AnchorMax.X, 5);
        Assert.Equal(maxY, panel.AnchorMax.Y, 5);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (panel.AnchoredPosition, panel.SizeDelta));
    }

    /// <summary>
    /// press_scale_ keeps its default of 1.2, so the linear tween changes the scale by 0.05 in each
    /// 0.05 s frame.
    /// </summary>
    UIButtonScale PressableButton(out Button button)
    {
        var o = new SceneObject("Button");
        o.AddComponent<RectTransform>().SetParent(_scene.Canvas, keepWorld: false);
        button = o.AddComponent<Button>();
        var scale = o.AddComponent<UIButtonScale>();
        scale.duration_ = 0.2f;
        scale.ease_type_ = Ease.Linear;
        return scale;
    }

    [Fact]
    public void A_press_grows_the_button_and_a_quick_release_shrinks_it_back_from_where_it_got()
    {
        var scale = PressableButton(out _);
        scale.OnPointerDown(new PointerEvent(0));
        _scene.Frames(2);   // 0.1 s of 0.2
        float reached = scale.Transform.LocalScale.X;
        // Halfway is 1.1; the range allows for one frame either way.
        Assert.InRange(reached, 1.05f, 1.15f);

        scale.OnPointerUp(new PointerEvent(0));
        _scene.Frame();
        // The upper bound fails if the release first jumps to the full 1.2 instead of starting
        // from the scale reached.
        Assert.InRange(scale.Transform.LocalScale.X, 1f, reached - 0.01f);
        _scene.Frames(6);
        Assert.Equal(Vector3.One, scale.Transform.LocalScale);
    }

    [Fact]
    public void A_button_made_non_interactable_while_held_still_shrinks_back_on_release_and_ignores_new_presses()
    {
        var scale = PressableButton(out var button);
        scale.OnPointerDown(new PointerEvent(0));
        // Six frames are 0.3 s, more than the 0.2 s tween, so it has come to rest.
        _scene.Frames(6);
        Assert.Equal(1.2f, scale.Transform.LocalScale.X, 4);

        button.Interactable = false;
        // Only presses depend on Interactable. If releases did too, a button disabled while held
        // would stay enlarged.
        scale.OnPointerUp(new PointerEvent(0));
        _scene.Frames(6);
        Assert.Equal(Vector3.One, scale.Transform.LocalScale);

        scale.OnPointerDown(new PointerEvent(0));
        _scene.Frames(6);
        Assert.Equal(Vector3.One, scale.Transform.LocalScale);
    }

    [Theory]
    [InlineData(100f, 50f, 2f, 3f)]    // at the design size: the recorded scales
    [InlineData(200f, 50f, 4f, 3f)]    // twice as wide: x doubles
    [InlineData(50f, 100f, 1f, 6f)]
    public void Effects_under_the_element_scale_with_its_size_against_the_design_size(float width, float height, float x, float y)
    {
        var o = new SceneObject("Effect");
        var rect = o.AddComponent<RectTransform>();
        rect.SetParent(_scene.Canvas, keepWorld: false);
        rect.SizeDelta = new Vector2(100f, 50f);
        var child = new SceneObject("Particles").Transform;
        child.SetParent(rect, keepWorld: false);
        // Set before the component is added, so that this is the scale it records. z is 5 to show
        // that depth is left alone.
        child.LocalScale = new Vector3(2f, 3f, 5f);
        var effect = o.AddComponent<UIEffectScale>();
        effect.default_width_ = 100f;
        effect.default_height_ = 50f;

        rect.SizeDelta = new Vector2(width, height);
        _scene.Frame();
        // Recorded scale times current size over design size: for 50 × 100, x is 2 × 50 / 100 = 1
        // and y is 3 × 100 / 50 = 6.
        Assert.Equal(new Vector3(x, y, 5f), child.LocalScale);
    }
}

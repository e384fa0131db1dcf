/*
 * Feeds chosen progress values into the position, alpha, scale and turn animations and checks what
 * they write to the transform or the group. Most tests set the fields, apply them with Restart or
 * a position setter, and call UpdateAnim directly, so no clock is involved. The others run frames
 * to cover the default curve, a missing group and the moment a card's back disappears.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.UI.Anim;

/// <summary>What each member of the animation family does with a progress value.</summary>
public sealed class UIAnimPropertyTests : IDisposable
{
    private readonly HostEngine _engine = new(frameTime: 0.125f);
    private readonly SceneObject _go = new("Anim", typeof(RectTransform));

    public void Dispose() => _engine.Dispose();

    private RectTransform Rect => (RectTransform)_go.Transform;

    /// <summary>
    /// The curve reaches 1.5 half way, so a clamped reader and an unclamped one give different
    /// results there.
    /// </summary>
    private static readonly Curve Overshoot = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.5f), new Keyframe(1f, 1f));

    [Theory]
    [InlineData(-100f, 0f, 0f, 0f)]
    [InlineData(-100f, 0.25f, 50f, 70.71068f)]
    [InlineData(-100f, 0.5f, 100f, 100f)]
    [InlineData(-100f, 1f, 200f, 0f)]
    [InlineData(100f, 0.5f, 100f, 0f)]   // only negative heights bend the path
    [InlineData(0f, 0.5f, 100f, 0f)]
    public void A_rightward_path_bends_upward_by_a_negative_arc_height(float height, float p, float x, float y)
    {
        var anim = _go.AddComponent<UIAnimPosition>();
        anim.end_pos_ = new Vector3(200f, 0f, 10f);
        anim.arc_height_ = height;
        anim.arc_pct_ = 0.5f;
        anim.Restart();

        // The bend follows a sine that is full at arc_pct_. Progress 0.25 is half way to the peak
        // at 0.5, so y = 100 * sin(45°) = 70.71; at progress 1 it is back to 0.
        anim.UpdateAnim(p);

        Assert.Equal(x, Rect.AnchoredPosition3D.X, 3);
        Assert.Equal(y, Rect.AnchoredPosition3D.Y, 3);
        Assert.Equal(10f * p, Rect.AnchoredPosition3D.Z, 4);
    }

    [Fact]
    public void The_arc_turns_with_the_path_and_peaks_at_its_share_of_the_raw_progress()
    {
        var anim = _go.AddComponent<UIAnimPosition>();
        anim.arc_height_ = -100f;
        anim.arc_pct_ = 0.25f;
        // A curve that holds at the start: the arc still follows the time, not the curve.
        anim.curve_ = Curve.Constant(0f, 0f);
        // The path runs leftward, so its arc direction is (0, 1), and times the height of -100 the
        // bend goes down. On a rightward path the same height bends up.
        anim.SetStartPos(new Vector3(200f, 0f, 0f));
        anim.SetEndPos(Vector3.Zero);

        // Progress equals arc_pct_, so the bend is at its full 100, while the flat curve leaves x
        // at the start value of 200.
        anim.UpdateAnim(0.25f);

        Assert.Equal(new Vector2(0f, 1f), anim.arc_dir_);
        Assert.Equal(200f, Rect.AnchoredPosition3D.X, 3);
        Assert.Equal(-100f, Rect.AnchoredPosition3D.Y, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 100f)]    // the peak at the start: the bend is full there
    [InlineData(0f, 0.5f, 50f)]
    [InlineData(1f, 0.5f, 50f)]
    [InlineData(1f, 1f, 100f)]
    public void A_peak_at_either_end_bends_the_path_without_losing_the_position(float pct, float p, float y)
    {
        var anim = _go.AddComponent<UIAnimPosition>();
        anim.end_pos_ = new Vector3(200f, 0f, 0f);
        anim.arc_height_ = -100f;
        anim.arc_pct_ = pct;
        anim.Restart();

        // With the peak at 0 or 1 one side of the arc has no length, and dividing by it would turn
        // the position into NaN or infinity.
        anim.UpdateAnim(p);

        Assert.Equal(200f * p, Rect.AnchoredPosition3D.X, 3);
        // The y argument is the share of a quarter turn in percent, not the height: 50 means 100 *
        // sin(45°) = 70.71, and 100 means the full 100.
        Assert.Equal(100f * MathF.Sin(y / 100f * MathF.PI / 2f), Rect.AnchoredPosition3D.Y, 3);
    }

    [Fact]
    public void A_path_without_length_has_no_arc_direction()
    {
        var anim = _go.AddComponent<UIAnimPosition>();
        anim.arc_height_ = -50f;
        anim.arc_pct_ = 0.5f;
        anim.SetEndPos(Vector3.Zero);

        anim.UpdateAnim(0.5f);

        // A zero vector can't be normalised, so the direction has to stay zero for the position to
        // remain a real number.
        Assert.Equal(Vector2.Zero, anim.arc_dir_);
        Assert.Equal(Vector3.Zero, Rect.AnchoredPosition3D);
    }

    [Fact]
    public void Opacity_takes_the_curve_unclamped_while_scale_clamps_it()
    {
        _go.AddComponent<CanvasGroup>();
        var alpha = _go.AddComponent<UIAnimAlpha>();
        alpha.curve_ = Overshoot;
        alpha.Restart();
        var scale = _go.AddComponent<UIAnimScale>();
        scale.curve_ = Overshoot;
        scale.start_scale_ = Vector3.One;
        scale.end_scale_ = new Vector3(3f, 2f, 1f);

        alpha.UpdateAnim(0.5f);
        scale.UpdateAnim(0.5f);

        Assert.Equal(1.5f, _go.GetComponent<CanvasGroup>()!.Alpha, 5);
        // The scale treats 1.5 as 1 and lands on its end value; unclamped, x would be 1 + 2 * 1.5
        // = 4.
        Assert.Equal(new Vector3(3f, 2f, 1f), Rect.LocalScale);
    }

    [Fact]
    public void The_default_curves_are_the_straight_ramp()
    {
        var group = _go.AddComponent<CanvasGroup>();
        var alpha = _go.AddComponent<UIAnimAlpha>();
        alpha.time_ = 1f;
        _engine.Context.RunFrames(3);

        Assert.Equal(0.375f, group.Alpha, 5);
    }

    [Fact]
    public void An_alpha_animation_without_a_group_changes_nothing_and_logs_nothing()
    {
        var alpha = _go.AddComponent<UIAnimAlpha>();
        alpha.time_ = 0.5f;
        _engine.Context.RunFrames(5);

        // The timing runs to its finish even when there is no group to write to.
        Assert.True(alpha.is_finish_);
        Assert.Empty(_engine.Errors);
    }

    [Fact]
    public void A_card_turns_over_and_hides_its_back_once_the_front_faces_the_viewer()
    {
        var back = new SceneObject("Back", typeof(RectTransform));
        back.Transform.SetParent(_go.Transform, keepWorld: false);
        // The back starts hidden so that the check after Restart proves that Restart shows it.
        back.SetActive(false);
        var turn = _go.AddComponent<UIAnimTurnBack>();
        turn.curve_ = Curve.Ramp();
        turn.start_euler_ = new Vector3(0f, 160f, 0f);
        turn.target_euler_ = new Vector3(0f, 10f, 0f);
        turn.back_image_ = back;
        turn.time_ = 1f;
        turn.Restart();
        Assert.True(back.ActiveSelf);
        Assert.Equal(160f, _go.Transform.EulerAngles.Y, 2);

        // The turn covers 150 degrees in one second, 18.75 per frame: 160 - 56.25 = 103.75 after
        // three frames. The fourth frame goes below 90 degrees, where the back is hidden.
        _engine.Context.RunFrames(3);   // y = 103.75
        Assert.Equal(103.75f, _go.Transform.EulerAngles.Y, 2);
        Assert.True(back.ActiveSelf);

        _engine.Context.RunFrame();     // y = 85
        Assert.False(back.ActiveSelf);
        _engine.Context.RunFrames(4);
        Assert.Equal(10f, _go.Transform.EulerAngles.Y, 2);
    }
}

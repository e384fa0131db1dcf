/*
 * Checks how the position, scale and fade tweens start, run, replay and die as their object is
 * shown, hidden or destroyed. The constructor hides the panel, a test adds a tween and sets its
 * fields, and showing the panel starts it unless auto play is off. Frames are then run by hand and
 * the transform, the tweener_ field and the manager's count of active tweens are compared with the
 * expected state.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.Tweening;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.UI.Anim;

/// <summary>The tween components on a headless engine in frames of 1/20 s, so 0.2 s is four frames.</summary>
public sealed class UITweenTests : IDisposable
{
    private readonly HostEngine _engine = new(frameTime: 0.05f);
    private readonly SceneObject _go = new("Panel", typeof(RectTransform));

    /// <summary>
    /// An active panel would start an added tween before its fields were set.
    /// </summary>
    public UITweenTests() => _go.SetActive(false);

    public void Dispose() => _engine.Dispose();

    private RectTransform Rect => (RectTransform)_go.Transform;

    /// <summary>
    /// The settings callback runs after the default end points and before activation, so it can
    /// override them and the first play already sees the result.
    /// </summary>
    private UITweenPosition Mover(Action<UITweenPosition>? settings = null)
    {
        var tween = _go.AddComponent<UITweenPosition>();
        tween.from_ = new Vector3(-100f, 0f, 0f);
        tween.to_ = new Vector3(100f, 40f, 0f);
        settings?.Invoke(tween);
        _go.SetActive(true);
        return tween;
    }

    [Fact]
    public void By_default_activation_jumps_to_the_start_and_reaches_the_end_in_a_fifth_of_a_second_linearly()
    {
        // An odd position beforehand shows that activation overwrites it with from_, before a
        // frame has run.
        Rect.AnchoredPosition3D = new Vector3(7f, 7f, 7f);
        Mover();
        Assert.Equal(new Vector3(-100f, 0f, 0f), Rect.AnchoredPosition3D);

        // Two frames are half of 0.2 s, so y is half of 40.
        _engine.Context.RunFrames(2);
        Assert.Equal(0f, Rect.AnchoredPosition3D.X, 3);
        Assert.Equal(20f, Rect.AnchoredPosition3D.Y, 3);

        _engine.Context.RunFrames(2);
        Assert.Equal(new Vector3(100f, 40f, 0f), Rect.AnchoredPosition3D);
        _engine.Context.RunFrames(4);
        Assert.Equal(new Vector3(100f, 40f, 0f), Rect.AnchoredPosition3D);
        // A finished tween must leave the manager, since auto kill is on by default.
        Assert.Equal(0, TweenManager.Instance.ActiveCount);
    }

    // The x position half way, from -100 to 100 over 0.4 s: the ease chosen by the field shapes the move.
    [Theory]
    [InlineData(Ease.Linear, 0f)]
    [InlineData(Ease.InQuad, -50f)]
    [InlineData(Ease.OutQuad, 50f)]
    [InlineData(Ease.InCubic, -75f)]
    [InlineData(Ease.OutCubic, 75f)]
    [InlineData(Ease.InOutQuad, 0f)]
    public void The_ease_field_shapes_the_move(Ease ease, float halfway)
    {
        Mover(t =>
        {
            t.ease_type_ = ease;
            t.duration_ = 0.4f;
        });
        // Four frames are half of 0.4 s. InQuad gives 0.5 * 0.5 = 0.25 of the way, so x = -100 +
        // 200 * 0.25 = -50; OutCubic gives 1 - 0.125 = 0.875, so x = 75.
        _engine.Context.RunFrames(4);

        Assert.Equal(halfway, Rect.AnchoredPosition3D.X, 2);
    }

    [Fact]
    public void A_delay_holds_the_start_value_before_moving()
    {
        Mover(t => t.SetDelayTime(1f));
        // The delay is 20 frames long. The checks at 19 and 22 keep clear of the boundary, because
        // 0.05 has no exact binary form and its sum may fall on either side of 1.
        _engine.Context.RunFrames(19);
        Assert.Equal(-100f, Rect.AnchoredPosition3D.X);

        _engine.Context.RunFrames(3);
        Assert.True(Rect.AnchoredPosition3D.X > -100f);
        Assert.Equal(1f, _go.GetComponent<UITweenPosition>()!.GetDelayTime());
    }

    [Fact]
    public void Two_yoyo_loops_go_out_and_come_back()
    {
        Mover(t =>
        {
            t.loops_ = 2;
            t.loop_type_ = LoopType.Yoyo;
        });
        // The duration applies to one loop, so the way out takes four frames and the way back
        // another four.
        _engine.Context.RunFrames(4);
        Assert.Equal(100f, Rect.AnchoredPosition3D.X, 3);
        _engine.Context.RunFrames(4);
        Assert.Equal(-100f, Rect.AnchoredPosition3D.X, 3);
    }

    [Fact]
    public void Playing_twice_with_auto_kill_keeps_one_live_tween_and_sees_the_new_settings()
    {
        var tween = Mover();
        var first = tween.tweener_;
        tween.to_ = new Vector3(300f, 0f, 0f);
        // Activation has already played the tween once. This second Play kills that one and builds
        // a new one from the current fields, so two tweens never drive the same rectangle.
        tween.Play();

        Assert.NotSame(first, tween.tweener_);
        Assert.False(first!.IsActive);
        Assert.Equal(1, TweenManager.Instance.ActiveCount);
        _engine.Context.RunFrames(4);
        Assert.Equal(300f, Rect.AnchoredPosition3D.X, 3);
    }

    [Fact]
    public void Without_auto_kill_the_first_tween_is_replayed_and_later_settings_wait_for_the_next_activation()
    {
        var tween = Mover(t => t.is_auto_kill_ = false);
        // One frame beyond the end: the finished tween is still active because auto kill is off.
        _engine.Context.RunFrames(5);
        var first = tween.tweener_;
        Assert.True(first!.IsActive);

        tween.to_ = new Vector3(300f, 0f, 0f);
        // The kept tween is rewound with the end value it was built with, so the move goes to 100
        // although to_ is now 300.
        tween.Play();
        Assert.Same(first, tween.tweener_);
        Assert.Equal(-100f, Rect.AnchoredPosition3D.X, 3);
        _engine.Context.RunFrames(5);
        Assert.Equal(100f, Rect.AnchoredPosition3D.X, 3);

        // Hiding kills the tween even with auto kill off and clears the field, so the next
        // activation builds a new one that reads to_ as 300.
        _go.SetActive(false);
        Assert.Null(tween.tweener_);
        Assert.False(first.IsActive);
        _go.SetActive(true);
        _engine.Context.RunFrames(5);
        Assert.Equal(300f, Rect.AnchoredPosition3D.X, 3);
    }

    [Fact]
    public void Hiding_mid_way_kills_the_tween_where_it_stands_and_showing_restarts_from_the_start()
    {
        var tween = Mover();
        _engine.Context.RunFrames(2);
        _go.SetActive(false);
        Assert.Null(tween.tweener_);
        // These frames would have completed the move; x stays at 0, the half way point where the
        // tween was killed.
        _engine.Context.RunFrames(4);
        Assert.Equal(0f, Rect.AnchoredPosition3D.X, 3);

        _go.SetActive(true);
        Assert.Equal(-100f, Rect.AnchoredPosition3D.X);
    }

    [Fact]
    public void Destroying_the_component_kills_its_tween()
    {
        var tween = Mover();
        // The reference is taken before the destruction so that the tween itself can be checked
        // afterwards.
        var live = tween.tweener_!;
        EngineObject.Destroy(tween);
        _engine.Context.RunFrame();

        Assert.False(live.IsActive);
        Assert.Equal(0, TweenManager.Instance.ActiveCount);
    }

    [Fact]
    public void Without_auto_play_nothing_moves_until_Play()
    {
        var tween = Mover(t => t.is_auto_play_ = false);
        _engine.Context.RunFrames(4);
        Assert.Null(tween.tweener_);
        // Without a play from_ isn't applied either, so the panel keeps its own position.
        Assert.Equal(Vector3.Zero, Rect.AnchoredPosition3D);

        tween.Play();
        _engine.Context.RunFrames(4);
        Assert.Equal(100f, Rect.AnchoredPosition3D.X, 3);
    }

    [Fact]
    public void The_fade_adds_a_group_opacity_component_when_there_is_none()
    {
        var fade = _go.AddComponent<UITweenAlpha>();
        fade.from_ = 0f;
        fade.to_ = 1f;
        fade.SetDurationTime(0.4f);
        _go.SetActive(true);
        var group = _go.GetComponent<CanvasGroup>();
        Assert.NotNull(group);
        Assert.Same(group, fade.canvas_group_);
        Assert.Equal(0f, group.Alpha);

        _engine.Context.RunFrames(4);
        Assert.Equal(0.5f, group.Alpha, 3);
        // The group was created on activation; playing on must not add a second one.
        Assert.Single(_go.GetComponents<CanvasGroup>());
    }

    [Fact]
    public void The_scale_tween_scales_the_rectangle()
    {
        var scale = _go.AddComponent<UITweenScale>();
        scale.from_ = new Vector3(0.5f, 0.5f, 1f);
        scale.to_ = new Vector3(1.5f, 2.5f, 1f);
        _go.SetActive(true);
        Assert.Equal(scale.from_, Rect.LocalScale);

        _engine.Context.RunFrames(2);
        // Half way on each axis: x from 0.5 to 1.5 is 1, and y from 0.5 to 2.5 is 1.5.
        Assert.Equal(new Vector3(1f, 1.5f, 1f), Rect.LocalScale);
        _engine.Context.RunFrames(2);
        Assert.Equal(scale.to_, Rect.LocalScale);
    }
}

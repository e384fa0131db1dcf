/*
 * Checks the shortcut methods that tween transforms, rectangles and canvas groups, along with the
 * scene object that ticks them. Tests of the frame loop run an EngineContext, in which the first
 * shortcut creates a TweenGo object whose TweenComponent drives the passes. The others step a
 * TweenHarness by hand, so that they can expect exact values at chosen times. Shortcuts take no
 * manager argument, and tests that need the current one reach it through TweenManager.Instance.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host.Tweening;

namespace Moonhost.Tests.Tweening;

public class TweenShortcutTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_first_tween_creates_one_ticking_object_that_survives_scene_loads()
    {
        using var engine = new EngineContext();
        var target = new SceneObject("target");

        target.Transform.DOMove(Vector3.One, 1f);
        target.Transform.DOScale(2f, 1f);

        // Single fails on none and on two, so this also shows that the second shortcut reused the
        // object made by the first.
        SceneObject ticking = Assert.Single(engine.Roots, r => r.SceneObject.Name == "TweenGo").SceneObject;
        Assert.NotNull(ticking.GetComponent<TweenComponent>());
        Assert.True(ticking.SurvivesSceneLoads);
        Assert.Same(ticking.GetComponent<TweenComponent>(), TweenManager.Instance.tween_comp_);
    }

    // A start-over destroys every object, the ticking one included; the tweens made afterwards must tick.
    [Fact]
    public void A_tween_made_after_the_ticking_object_was_destroyed_still_moves()
    {
        using var engine = new EngineContext();
        var target = new SceneObject("target");
        target.Transform.DOMoveX(1f, 0.1f);
        // The manager lives on while its ticking object is gone, so the next shortcut has to
        // notice this and create another.
        EngineObject.DestroyImmediate(TweenManager.Instance.tween_comp_!.SceneObject);

        target.Transform.DOMoveX(10f, 0.5f);
        engine.RunFrames(60);

        Assert.Equal(10f, target.Transform.Position.X);
        Assert.Single(engine.Roots, r => r.SceneObject.Name == "TweenGo");
    }

    [Fact]
    public void Frames_move_a_shortcut_tween_to_its_end()
    {
        using var engine = new EngineContext();
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(0f, 1f, 0f);
        var t = target.Transform.DOMove(new Vector3(6f, 1f, 3f), 1f);

        engine.RunFrames(30);
        // Thirty frames are about half a second, so x should be near 3; the range allows for a few
        // frames of drift.
        Assert.InRange(target.Transform.Position.X, 2.8f, 3.2f);

        engine.RunFrames(40);
        // Exact equality holds because the tween finishes on its end value, even though the frame
        // times do not add up to exactly 1 s.
        Assert.Equal(new Vector3(6f, 1f, 3f), target.Transform.Position);
        Assert.False(t.IsActive);
        Assert.Equal(0, TweenManager.Instance.total_active_tween_);
    }

    [Fact]
    public void The_ticking_time_scale_scales_every_step()
    {
        using var engine = new EngineContext();
        var target = new SceneObject("target");
        var t = target.Transform.DOMoveX(10f, 1f);
        // The ticking component exists only once a shortcut has been used, so the scale is set
        // after the tween is made. Sixty frames, about 1 s, then advance the tween by about 0.5 s.
        TweenManager.Instance.tween_comp_!.time_scale_ = 0.5f;

        engine.RunFrames(60);

        Assert.InRange(t.position_, 0.45f, 0.55f);
        Assert.InRange(target.Transform.Position.X, 4.5f, 5.5f);
    }

    [Fact]
    public void DOMoveY_moves_only_y_while_something_else_changes_x()
    {
        using var h = new TweenHarness();
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(1f, 2f, 3f);
        target.Transform.DOMoveY(5f, 1f);

        h.Pass(0.5f);
        Assert.Equal(new Vector3(1f, 3.5f, 3f), target.Transform.Position);
        // Stands in for other code that moves the object between passes. The tween has to keep
        // this x of -4 and write only y; writing back the whole position from its start would
        // return x to 1.
        target.Transform.Position = new Vector3(-4f, 3.5f, 3f);
        h.Pass(0.5f);

        Assert.Equal(new Vector3(-4f, 5f, 3f), target.Transform.Position);
    }

    [Theory]
    [InlineData("x", 8f, 2f, 3f)]
    [InlineData("y", 1f, 8f, 3f)]
    [InlineData("z", 1f, 2f, 8f)]
    [InlineData("all", 8f, 8f, 8f)]
    public void Move_shortcuts_reach_their_end_on_their_axes(string axis, float x, float y, float z)
    {
        using var h = new TweenHarness();
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(1f, 2f, 3f);
        _ = axis switch
        {
            "x" => target.Transform.DOMoveX(8f, 1f),
            "y" => target.Transform.DOMoveY(8f, 1f),
            "z" => target.Transform.DOMoveZ(8f, 1f),
            _ => target.Transform.DOMove(new Vector3(8f), 1f),
        };

        h.Pass(1f);

        // Axes that the shortcut does not name must keep their starting values of 1, 2 and 3.
        Assert.Equal(new Vector3(x, y, z), target.Transform.Position);
    }

    [Fact]
    public void DOScale_with_a_number_scales_every_axis_and_the_vector_form_each_axis()
    {
        using var h = new TweenHarness();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.Transform.DOScale(2f, 1f);
        b.Transform.DOScale(new Vector3(1f, 3f, 5f), 1f);

        h.Pass(0.5f);
        // A new object has a scale of 1, so halfway to 2 is 1.5 on each axis.
        Assert.Equal(new Vector3(1.5f), a.Transform.LocalScale);
        h.Pass(0.5f);

        Assert.Equal(new Vector3(2f), a.Transform.LocalScale);
        Assert.Equal(new Vector3(1f, 3f, 5f), b.Transform.LocalScale);
    }

    [Fact]
    public void Anchor_shortcuts_move_the_anchored_position()
    {
        using var h = new TweenHarness();
        RectTransform whole = NewRect(new Vector2(1f, 2f));
        RectTransform onlyX = NewRect(new Vector2(1f, 2f));
        RectTransform onlyY = NewRect(new Vector2(1f, 2f));
        RectTransform depth = NewRect(new Vector2(1f, 2f));
        whole.DOAnchorPos(new Vector2(5f, 6f), 1f);
        onlyX.DOAnchorPosX(5f, 1f);
        onlyY.DOAnchorPosY(6f, 1f);
        depth.DOAnchorPos3D(new Vector3(5f, 6f, 7f), 1f);

        h.Pass(1f);

        Assert.Equal(new Vector2(5f, 6f), whole.AnchoredPosition);
        Assert.Equal(new Vector2(5f, 2f), onlyX.AnchoredPosition);
        Assert.Equal(new Vector2(1f, 6f), onlyY.AnchoredPosition);
        Assert.Equal(new Vector3(5f, 6f, 7f), depth.AnchoredPosition3D);
    }

    [Fact]
    public void DOFade_fades_the_group_opacity()
    {
        using var h = new TweenHarness();
        var group = new SceneObject("panel").AddComponent<CanvasGroup>();

        group.DOFade(0.2f, 1f);
        h.Pass(0.5f);
        // Opacity starts at 1, so halfway is 1 + (0.2 - 1) * 0.5 = 0.6. The tolerance is there
        // because 0.2 and 0.6 have no exact float form.
        Assert.Equal(0.6f, group.Alpha, 1e-6f);
        h.Pass(0.5f);

        Assert.Equal(0.2f, group.Alpha, 1e-6f);
    }

    [Fact]
    public void A_tween_on_a_destroyed_target_runs_on_harmlessly_and_completes()
    {
        using var h = new TweenHarness();
        var target = new SceneObject("target");
        var t = target.Transform.DOMove(new Vector3(4f), 1f);
        h.Pass(0.5f);

        // Destroyed halfway through. The tween keeps counting time, so the two quarter steps below
        // bring it to its normal completion without an exception.
        EngineObject.DestroyImmediate(target);
        h.Pass(0.25f);
        h.Pass(0.25f);

        Assert.True(t.is_complete_);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_tween_started_on_a_vanished_target_starts_at_its_end()
    {
        using var h = new TweenHarness();
        var target = new SceneObject("target");
        var t = target.Transform.DOMoveX(4f, 1f);
        // Destroyed before the first pass, which is when the start value is read.
        EngineObject.DestroyImmediate(target);

        h.Pass(0.5f);

        // With no position left to read, the start falls back to the end value, so the change is
        // zero and the tween has nowhere to move.
        Assert.Equal(new Vector3(4f, 0f, 0f), t.start_value_);
        Assert.Equal(Vector3.Zero, t.change_value_);
    }

    [Fact]
    public void A_kill_from_a_callback_during_a_frame_is_deferred_to_the_pass()
    {
        using var engine = new EngineContext();
        var target = new SceneObject("target");
        int kills = 0, updates = 0;
        bool killedInsidePass = false;
        // Declared as null first, because the callback below captures the variable before the
        // tween is assigned to it. It is set by the time a frame runs the callback.
        TweenCore<Vector3, Vector3, VectorOptions>? t = null;
        t = target.Transform.DOMove(new Vector3(10f), 1f)
            .OnUpdate(() =>
            {
                updates++;
                t.Kill();
                // Read right after the kill, to prove that the kill was requested while a pass was
                // running.
                killedInsidePass = TweenManager.Instance.IsUpdateTweens();
            })
            .OnKill(() => kills++);

        engine.RunFrame();
        Assert.True(killedInsidePass);
        // The first frame only marks the tween. The second removes it and fires the kill callback
        // without another update, so the update count stays at 1.
        Assert.Equal((1, 0), (updates, kills));
        engine.RunFrame();
        Assert.Equal((1, 1), (updates, kills));
        Assert.False(TweenManager.Instance.IsUpdateTweens());
    }

    /// <summary>
    /// Gives each shortcut a rectangle of its own with the same starting point, so a change on the
    /// wrong axis shows up.
    /// </summary>
    private static RectTransform NewRect(Vector2 anchored)
    {
        var rect = new SceneObject("rect").AddComponent<RectTransform>();
        rect.AnchoredPosition = anchored;
        return rect;
    }
}

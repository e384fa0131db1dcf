/*
 * Exercises three frame-driven effects: a two-piece scrolling background, an animator that is
 * stopped after a set time, and a burst of sprites that flies to a target. Piece and Collect build
 * the scene objects, the tests advance the engine by whole frames, and the results are read from
 * transforms and component state. For the collect effect the order matters: its object stays
 * hidden until the template child and the settings are in place, because activation starts it.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.UI.Anim;

/// <summary>The scrolling background, the timed animator and the collect effect, on a headless 800-pixel-wide
/// screen in eighth-second frames.</summary>
public sealed class UIAnimEffectsTests : IDisposable
{
    private readonly HostEngine _engine = new(frameTime: 0.125f);

    public void Dispose() => _engine.Dispose();

    private static RectTransform Piece(string name, float x)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(x, 0f);
        return rect;
    }

    // 0.5 screen widths per second on 800 pixels: 50 units per frame. bg2 starts one piece (800) to the right.
    [Theory]
    [InlineData(1, -50f, 750f)]
    [InlineData(8, -400f, 400f)]
    [InlineData(16, -800f, 0f)]     // the second piece at the first one's start: no jump yet
    [InlineData(17, -50f, 750f)]    // past it: both jump back by one piece distance
    [InlineData(33, -50f, 750f)]
    public void Two_pieces_scroll_left_and_jump_back_by_one_piece(int frames, float x1, float x2)
    {
        var bg1 = Piece("bg1", 0f);
        var bg2 = Piece("bg2", 800f);
        var scroll = new SceneObject("Scroll").AddComponent<UIAnimScrollBg>();
        scroll.bg1 = bg1;
        scroll.bg2 = bg2;

        // The pattern repeats after 800 / 50 = 16 frames, which is why 33 frames give the same
        // positions as 17.
        _engine.Context.RunFrames(frames);

        Assert.Equal(x1, bg1.AnchoredPosition.X, 3);
        Assert.Equal(x2, bg2.AnchoredPosition.X, 3);
        // The delta is signed and counted per frame: leftward movement is negative.
        Assert.Equal(-50f, scroll.move_delta, 3);
    }

    [Fact]
    public void A_disabled_background_stands_still()
    {
        var bg1 = Piece("bg1", 0f);
        var bg2 = Piece("bg2", 800f);
        var scroll = new SceneObject("Scroll").AddComponent<UIAnimScrollBg>();
        scroll.bg1 = bg1;
        scroll.bg2 = bg2;
        _engine.Context.RunFrame();
        // One frame has moved the piece to -50; five more with the component enabled would take it
        // to -300.
        scroll.Enabled = false;
        _engine.Context.RunFrames(5);

        Assert.Equal(-50f, bg1.AnchoredPosition.X, 3);
    }

    [Fact]
    public void The_timed_animator_runs_at_its_speed_for_its_time_then_stops()
    {
        var clip = new AnimationClip("slide") { WrapMode = WrapMode.Loop };
        // The curve rises by one unit per second for ten seconds, so the looping clip doesn't wrap
        // during the test and any further play would show as a changed x.
        clip.SetCurve("", "Transform", "localPosition.x", new Curve(new Keyframe(0, 0), new Keyframe(10, 10)));
        var controller = new AnimatorController("slide");
        controller.AddLayer("Base Layer");
        controller.AddState(0, "Slide", clip);
        var go = new SceneObject("Panel");
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        var timed = go.AddComponent<UIControlAnim>();
        timed.runing_time_ = 0.5f;
        timed.anim_speed_ = 2f;

        // Four frames of 0.125 s add up to the 0.5 s running time.
        _engine.Context.RunFrames(4);
        Assert.False(animator.Enabled);
        Assert.True(timed._is_anim_end_);
        Assert.Equal(2f, animator.Speed);
        // The place where the panel stopped is kept, and the next four frames must leave it there.
        // Stopping must not rewind the pose either, hence the check for a value above 0.
        float stopped = go.Transform.LocalPosition.X;
        Assert.True(stopped > 0f, "the animator moved the panel while it ran");

        _engine.Context.RunFrames(4);
        Assert.Equal(stopped, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void The_timed_animator_without_an_animator_logs_and_removes_itself()
    {
        var timed = new SceneObject("Plain").AddComponent<UIControlAnim>();
        _engine.Context.RunFrames(2);

        Assert.Contains("Plain don't have Animator component", _engine.Errors);
        Assert.False(timed.IsAlive);
    }

    /// <summary>
    /// Builds a hidden root with an inactive child as the sprite template, sets the fields, and
    /// only then activates it. The child must be called Temp, since the effect looks it up by that
    /// name. Curves left null become straight ramps, and passing active as false lets a test move
    /// the root before the effect starts.
    /// </summary>
    private UIAnimReciveRes Collect(int count, float spawnTime, Curve? x = null, Curve? y = null, bool active = true)
    {
        var root = new SceneObject("Collect", typeof(RectTransform));
        root.SetActive(false);
        var temp = new SceneObject("Temp", typeof(RectTransform));
        temp.AddComponent<Image>();
        temp.Transform.SetParent(root.Transform, keepWorld: false);
        temp.SetActive(false);
        var effect = root.AddComponent<UIAnimReciveRes>();
        effect.init_sprite_num_ = count;
        effect.init_sprite_time_ = spawnTime;
        effect.move_time_ = 1f;
        effect.x_curve_ = x ?? Curve.Ramp();
        effect.y_curve_ = y ?? Curve.Ramp();
        effect.init_rect_ = new Vector2(30f, 20f);
        effect.target_pos_ = new Vector3(100f, 50f, 0f);
        root.SetActive(active);
        return effect;
    }

    /// <summary>Live children other than the template.</summary>
    private static int Copies(UIAnimReciveRes effect) =>
        Enumerable.Range(0, effect.Transform.ChildCount)
            .Select(i => effect.Transform.GetChild(i).SceneObject)
            .Count(o => o.IsAlive && o != effect.Transform.Find("Temp")!.SceneObject);

    // Spawning runs from the first frame: 10 sprites over 1 s, none at 0 s elapsed, 5 at 0.5 s, all at 1 s.
    [Theory]
    [InlineData(1f, 1, 0)]
    [InlineData(1f, 5, 5)]
    [InlineData(1f, 9, 10)]
    [InlineData(1f, 20, 10)]
    [InlineData(0f, 1, 10)]
    public void Sprites_are_spawned_over_the_spawn_time(float spawnTime, int frames, int spawned)
    {
        // Curves held at 0 never reach the arrival mark, so no sprite is removed and the counts
        // show spawning alone. The first frame counts as 0 s elapsed, so frame 5 is at 0.5 s and
        // gives 10 * 0.5 = 5 sprites, and frame 9 is at 1 s.
        var effect = Collect(10, spawnTime, Curve.Constant(0f, 0f), Curve.Constant(0f, 0f));
        _engine.Context.RunFrames(frames);

        // The counter, the list and the live children must agree; a sprite that is counted but not
        // parented under the effect would fail the last check.
        Assert.Equal(spawned, effect._cur_create_count_);
        Assert.Equal(spawned, effect._cur_particle_list_!.Count);
        Assert.Equal(spawned, Copies(effect));
    }

    [Fact]
    public void Sprites_start_inside_the_spawn_area_showing_the_picture_and_fly_to_the_target()
    {
        var effect = Collect(6, 0f);
        var picture = Sprite.Create(Texture.White, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        // The picture can still be set after activation because the sprites are created in the
        // first frame. With a spawn time of 0 all six appear in it.
        effect.init_ui_sprite_ = picture;
        _engine.Context.RunFrame();

        foreach (var sprite in effect._cur_particle_list_!)
        {
            // The spawn area reaches init_rect_ to both sides of the centre, so a value of 30
            // means a width of 60.
            Assert.InRange(sprite.start_pos_.X, -30f, 30f);
            Assert.InRange(sprite.start_pos_.Y, -20f, 20f);
            Assert.True(sprite.obj_.SceneObject.ActiveSelf);
            Assert.Same(picture, sprite.obj_.GetComponent<Image>()!.Sprite);
        }

        _engine.Context.RunFrames(4);   // half a second of flight: half way on both curves
        var first = effect._cur_particle_list_[0];
        // Half way is the mean of start and target: a sprite starting at x = 10 would be at 55.
        Assert.Equal((first.start_pos_.X + 100f) / 2f, first.obj_.AnchoredPosition.X, 3);
        Assert.Equal((first.start_pos_.Y + 50f) / 2f, first.obj_.AnchoredPosition.Y, 3);

        _engine.Context.RunFrames(4);   // both curves past 0.97: the sprites are gone
        Assert.Empty(effect._cur_particle_list_);
        Assert.Equal(0, Copies(effect));
    }

    [Fact]
    public void A_curve_that_never_passes_the_arrival_mark_keeps_its_sprite_at_its_last_place()
    {
        // The x ramp ends at 1 but y stops at 0.9, below the mark of 0.97. Passing it on one axis
        // is not enough for removal.
        var effect = Collect(1, 0f, y: new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 0.9f)));
        // 20 frames are 2.5 s, well beyond the one second move, so the sprite rests at the curves'
        // end values.
        _engine.Context.RunFrames(20);

        var sprite = Assert.Single(effect._cur_particle_list_!);
        Assert.Equal(100f, sprite.obj_.AnchoredPosition.X, 3);
        // With a start of y = 10 this is 10 + 40 * 0.9 = 46.
        Assert.Equal(sprite.start_pos_.Y + (50f - sprite.start_pos_.Y) * 0.9f, sprite.obj_.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_target_is_kept_relative_to_where_the_effect_stood_when_it_was_set()
    {
        var effect = Collect(1, 0f, active: false);
        ((RectTransform)effect.Transform).AnchoredPosition = new Vector2(40f, 10f);
        // The root is moved before activation because the offset is taken from where it stands
        // then: (100, 50) - (40, 10) = (60, 40).
        effect.SceneObject.SetActive(true);

        Assert.Equal(new Vector3(60f, 40f, 0f), effect._actual_target_pos_);
        effect.Init(new Vector3(0f, 0f, 0f));
        Assert.Equal(new Vector3(-40f, -10f, 0f), effect._actual_target_pos_);
        // Init changes only the derived target; the configured field keeps its value.
        Assert.Equal(new Vector3(100f, 50f, 0f), effect.target_pos_);
    }

    [Fact]
    public void Hiding_the_effect_clears_its_sprites_and_showing_it_plays_again()
    {
        var effect = Collect(4, 0f, Curve.Constant(0f, 0f), Curve.Constant(0f, 0f));
        _engine.Context.RunFrames(2);
        Assert.Equal(4, Copies(effect));

        effect.SceneObject.SetActive(false);
        // A frame runs before the children are counted, so that the removal has taken effect.
        _engine.Context.RunFrame();
        Assert.Equal(0, Copies(effect));
        Assert.Equal(0, effect._cur_create_count_);
        Assert.Equal(-1f, effect._start_init_time_);

        effect.SceneObject.SetActive(true);
        _engine.Context.RunFrame();
        Assert.Equal(4, Copies(effect));
    }

    [Fact]
    public void An_effect_without_the_Temp_child_fails_to_start_with_a_clear_error()
    {
        var root = new SceneObject("Bare", typeof(RectTransform));
        root.SetActive(false);
        root.AddComponent<UIAnimReciveRes>().init_sprite_num_ = 3;
        root.SetActive(true);
        _engine.Context.RunFrames(2);

        Assert.Contains(_engine.Errors, e => e.Contains("needs a child named \"Temp\""));
        // No child may appear even though three sprites were asked for: without a template nothing
        // is spawned.
        Assert.Equal(0, root.Transform.ChildCount);
    }
}

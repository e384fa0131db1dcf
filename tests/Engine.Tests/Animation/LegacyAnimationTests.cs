/*
 * Checks LegacyAnimation, which plays named clips directly without a state machine: wrap modes,
 * fades, queueing, speed, events and layers. Animated gives each test an object with its clips
 * added under their own names and nothing playing. The test starts clips, steps an AnimationWorld
 * by 0.1 s frames, and reads localPosition.x, which the clips either hold at a constant or move
 * along a line. Blends can therefore be checked by simple sums on x.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Animation;

public class LegacyAnimationTests
{
    static (SceneObject Object, LegacyAnimation Animation) Animated(params AnimationClip[] clips)
    {
        var o = new SceneObject("animated");
        var animation = o.AddComponent<LegacyAnimation>();
        // Off, so that a clip plays only when the test asks for it.
        animation.PlayAutomatically = false;
        foreach (var clip in clips) animation.AddClip(clip, clip.Name);
        return (o, animation);
    }

    // x = 2t over one second; frames of 0.1 s.
    [Theory]
    [InlineData(WrapMode.Once, 3, 0.6f, true)]
    [InlineData(WrapMode.Once, 12, 2f, false)]
    [InlineData(WrapMode.ClampForever, 12, 2f, true)]
    [InlineData(WrapMode.Loop, 12, 0.4f, true)]
    [InlineData(WrapMode.PingPong, 12, 1.6f, true)]
    [InlineData(WrapMode.PingPong, 25, 1f, true)]
    public void A_played_clip_shows_its_curve_at_the_time_played_wrapped_by_its_mode(WrapMode wrap, int frames, float x, bool stillPlaying)
    {
        using var world = new AnimationWorld();
        var (o, animation) = Animated(AnimationWorld.Line("move", 1f, 2f, wrap));

        Assert.True(animation.Play("move"));
        world.Frames(frames);

        // After 12 frames (1.2 s) Once and ClampForever both show the end value 2, but only Once
        // has stopped. Loop is at 0.2 s, so 0.4. PingPong is on its way back at 0.8 s, so 1.6, and
        // after 2.5 s it runs forward again at 0.5 s, so 1.
        Assert.Equal(x, o.Transform.LocalPosition.X, 4);
        Assert.Equal(stillPlaying, animation.IsPlaying);
        Assert.Empty(world.Warnings);
    }

    /// <summary>
    /// With a 0.4 s fade each frame moves 0.25 of the weight from a to b: x is 2.5 after one frame,
    /// 5 after two and 10 after four, when a has weight 0 and is stopped.
    /// </summary>
    [Fact]
    public void Cross_fading_moves_the_weights_linearly_and_stops_the_faded_clip()
    {
        using var world = new AnimationWorld();
        var (o, animation) = Animated(AnimationWorld.Hold("a", 1f, 0f), AnimationWorld.Hold("b", 1f, 10f));
        animation.Play("a");
        world.Frames(2);

        animation.CrossFade("b", 0.4f);
        world.Frames(1);
        Assert.Equal(2.5f, o.Transform.LocalPosition.X, 4);
        Assert.Equal(0.75f, animation.GetState("a")!.Weight, 4);
        world.Frames(1);
        Assert.Equal(5f, o.Transform.LocalPosition.X, 4);
        world.Frames(2);

        Assert.Equal(10f, o.Transform.LocalPosition.X, 4);
        Assert.False(animation.IsStatePlaying("a"));
        Assert.True(animation.IsStatePlaying("b"));
    }

    /// <summary>
    /// The first clip lasts 0.3 s, so the queued one is still waiting at 0.2 s and has taken over
    /// by 0.4 s.
    /// </summary>
    [Fact]
    public void A_queued_clip_waits_for_the_others_to_finish_unless_it_plays_now()
    {
        using var world = new AnimationWorld();
        var (o, animation) = Animated(AnimationWorld.Line("once", 0.3f, 1f), AnimationWorld.Hold("next", 1f, 7f), AnimationWorld.Hold("now", 1f, 3f));
        animation.Play("once");
        animation.PlayQueued("next");
        world.Frames(2);
        Assert.Equal(0.2f, o.Transform.LocalPosition.X, 4);
        Assert.False(animation.IsStatePlaying("next"));

        world.Frames(2);
        Assert.True(animation.IsStatePlaying("next"));
        Assert.False(animation.IsStatePlaying("once"));
        Assert.Equal(7f, o.Transform.LocalPosition.X, 4);

        // PlayNow does not wait, although the clip playing at this point loops and would not
        // finish by itself.
        animation.PlayQueued("now", QueueMode.PlayNow);
        world.Frames(1);
        Assert.Equal(3f, o.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// Four frames at half speed are 0.2 s of clip time, and 2 × 0.2 = 0.4. At speed 0 both the
    /// pose and the normalised time stay where they were.
    /// </summary>
    [Fact]
    public void Speed_scales_a_state_and_zero_speed_holds_it()
    {
        using var world = new AnimationWorld();
        var (o, animation) = Animated(AnimationWorld.Line("move", 1f, 2f, WrapMode.Loop));
        animation.Play("move");
        animation.GetState("move")!.Speed = 0.5f;
        world.Frames(4);
        Assert.Equal(0.4f, o.Transform.LocalPosition.X, 4);

        animation.GetState("move")!.Speed = 0f;
        world.Frames(5);
        Assert.Equal(0.4f, o.Transform.LocalPosition.X, 4);
        Assert.Equal(0.2f, animation.GetState("move")!.NormalizedTime, 4);
    }

    /// <summary>
    /// The known clip would put x at 4, so x = 0 shows that nothing was started in place of the
    /// missing one. Play also reports the failure by returning false.
    /// </summary>
    [Fact]
    public void Unknown_names_warn_and_change_nothing()
    {
        using var world = new AnimationWorld();
        var (o, animation) = Animated(AnimationWorld.Hold("a", 1f, 4f));

        Assert.False(animation.Play("missing"));
        animation.CrossFade("missing");
        world.Frames(1);

        Assert.Equal(0f, o.Transform.LocalPosition.X);
        Assert.False(animation.IsPlaying);
        Assert.Equal(2, world.Warnings.Count(w => w.Contains("'missing'")));
    }

    /// <summary>
    /// The events are added out of time order, and 0.25 s falls between two frames, so an event has
    /// to fire when its time is passed, not only when a frame lands on it.
    /// </summary>
    [Fact]
    public void Events_fire_once_per_pass_including_one_at_the_very_start()
    {
        using var world = new AnimationWorld();
        var clip = AnimationWorld.Hold("loop", 0.5f, 0f);
        clip.AddEvent(new AnimationEvent(0.25f, "Step"));
        clip.AddEvent(new AnimationEvent(0f, "Begin"));
        var (_, animation) = Animated(clip);
        animation.Play("loop");

        world.Frames(11);

        // Passes start at 0, 0.5 and 1.0 s of play; steps at 0.25 and 0.75.
        Assert.Equal(3, world.Events.Count(e => e.Name == "Begin"));
        Assert.Equal(2, world.Events.Count(e => e.Name == "Step"));
        Assert.All(world.Events, e => Assert.Same(animation, e.Source));
    }

    [Fact]
    public void A_higher_layer_blends_over_a_lower_one_and_additive_states_add()
    {
        using var world = new AnimationWorld();
        var (o, animation) = Animated(AnimationWorld.Hold("base", 1f, 2f), AnimationWorld.Hold("over", 1f, 10f), AnimationWorld.Line("add", 1f, 1f, WrapMode.Loop));
        // Layers and blend mode are set before anything plays. The order matters for the result:
        // over blends onto base, and add goes on top of that blend.
        animation.GetState("over")!.Layer = 1;
        animation.GetState("add")!.Layer = 2;
        animation.GetState("add")!.BlendMode = AnimationBlendMode.Additive;
        animation.Play("base");
        // A fade length of 0 gives the state its target weight at once, so all three frames run
        // with the final weights.
        animation.Blend("over", 0.5f, 0f);
        animation.Blend("add", 1f, 0f);

        world.Frames(3);

        // base 2, halfway to 10 → 6; then the additive clip's change since its start, 0.3.
        Assert.Equal(6.3f, o.Transform.LocalPosition.X, 4);
    }
}

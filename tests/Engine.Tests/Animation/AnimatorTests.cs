/*
 * Checks the Animator state machine: state timing, cross fades, parameters and triggers, layers
 * and clip events. Runner builds a shared three-state controller whose clips each hold
 * localPosition.x at a different constant, so the x of the object shows which states are playing
 * and in what proportion. Tests then ask for a change, step the AnimationWorld by 0.1 s frames,
 * and compare state info and position with sums done by hand. Tests that alter the controller
 * after Runner has assigned it call Rebind before going on.
 */
using Moonhost.Engine;

namespace Moonhost.Tests.Animation;

/// <summary>
/// Normalised time is the time played divided by the clip's length, and it is not wrapped back to 0
/// when a state loops.
/// </summary>
public class AnimatorTests
{
    /// <summary>Idle (1 s loop, x = 0), Run (0.5 s loop, x = 10) and Jump (0.4 s once, x = 20) on the base layer.</summary>
    static (SceneObject Object, Animator Animator, AnimatorController Controller) Runner(AnimationWorld world)
    {
        // States are later reached by index in the order they are added here: 0 Idle, 1 Run, 2
        // Jump. No default is named, and the tests rely on Idle, the first, being the one that
        // starts.
        var controller = new AnimatorController("runner");
        controller.AddLayer("Base Layer");
        controller.AddState(0, "Idle", AnimationWorld.Hold("idle", 1f, 0f));
        controller.AddState(0, "Run", AnimationWorld.Hold("run", 0.5f, 10f));
        controller.AddState(0, "Jump", AnimationWorld.Hold("jump", 0.4f, 20f, WrapMode.Once));
        var o = new SceneObject("runner");
        var animator = o.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return (o, animator, controller);
    }

    /// <summary>
    /// 25 frames are 2.5 s of a 1 s clip, so the normalised time is 2.5: two full loops and a half.
    /// A state answers to its short name and to its name with the layer in front.
    /// </summary>
    [Fact]
    public void The_default_state_plays_and_its_normalised_time_keeps_growing_over_loops()
    {
        using var world = new AnimationWorld();
        var (_, animator, _) = Runner(world);

        world.Frames(25);

        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        Assert.True(info.IsName("Base Layer.Idle"));
        Assert.Equal(2.5f, info.NormalizedTime, 3);
        Assert.Equal(1f, info.Length);
        Assert.True(info.Loop);
        Assert.False(animator.GetNextAnimatorStateInfo(0).IsValid);
    }

    /// <summary>
    /// Both the fade and the offset are in seconds here: a 0.4 s fade into Run, starting 0.1 s into
    /// its clip.
    /// </summary>
    [Fact]
    public void A_fixed_time_cross_fade_from_an_offset_blends_the_pose_and_then_switches_state()
    {
        using var world = new AnimationWorld();
        var (o, animator, _) = Runner(world);
        world.Frames(3);

        animator.CrossFadeInFixedTime("Run", 0.4f, 0, 0.1f);
        world.Frames(1);
        Assert.True(animator.IsInTransition(0));
        // One frame is 0.1 / 0.4 = 0.25 of the fade, so x = 0.75 × 0 + 0.25 × 10 = 2.5. Idle keeps
        // running meanwhile and goes from 0.3 to 0.4.
        Assert.Equal(2.5f, o.Transform.LocalPosition.X, 4);
        var next = animator.GetNextAnimatorStateInfo(0);
        Assert.True(next.IsName("Run"));
        Assert.Equal(0.4f, next.NormalizedTime, 4); // (0.1 offset + 0.1 played) / 0.5
        Assert.Equal(0.4f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);

        // This completes the 0.4 s, and Run takes over with the time it gathered during the fade:
        // (0.1 + 0.4) / 0.5 = 1.
        world.Frames(3);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.Equal(1f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        Assert.Equal(10f, o.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void A_normalised_cross_fade_measures_its_length_in_the_source_state_and_its_offset_in_the_target()
    {
        using var world = new AnimationWorld();
        var (_, animator, _) = Runner(world);
        world.Frames(1);

        // Half a pass of Idle (0.5 s); start Run half way through its 0.5 s clip.
        animator.CrossFade("Run", 0.5f, 0, 0.5f);
        // Still fading at 0.4 s proves that the length was taken from Idle: half of Run's clip
        // would be 0.25 s and already over.
        world.Frames(4);
        Assert.True(animator.IsInTransition(0));
        world.Frames(1);

        Assert.False(animator.IsInTransition(0));
        // The offset is 0.5 × 0.5 s = 0.25 s and the fade adds 0.5 s, which gives 1.5 passes of
        // Run.
        Assert.Equal((0.25f + 0.5f) / 0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    /// <summary>
    /// Two frames at speed 2 count as 0.4 s. At speed 0 the fade itself also stands still, so Run
    /// stays at time 0 with no weight and x stays at 0.
    /// </summary>
    [Fact]
    public void Speed_scales_states_and_fades_and_zero_speed_holds_everything()
    {
        using var world = new AnimationWorld();
        var (o, animator, _) = Runner(world);
        animator.Speed = 2f;
        world.Frames(2);
        Assert.Equal(0.4f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);

        animator.CrossFadeInFixedTime("Run", 0.4f);
        animator.Speed = 0f;
        world.Frames(5);

        Assert.True(animator.IsInTransition(0));
        Assert.Equal(0.4f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        Assert.Equal(0f, animator.GetNextAnimatorStateInfo(0).NormalizedTime, 4);
        Assert.Equal(0f, o.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// Four bad calls give four warnings: two for an unknown state, one for a missing layer and one
    /// for an unknown parameter. Idle reaches 0.3 after three frames, so none of them disturbed it.
    /// </summary>
    [Fact]
    public void Unknown_states_and_parameters_warn_and_leave_the_layer_alone()
    {
        using var world = new AnimationWorld();
        var (_, animator, _) = Runner(world);
        world.Frames(2);

        animator.Play("Swim");
        animator.CrossFadeInFixedTime("Swim", 0.2f);
        animator.CrossFade("Run", 0.2f, 3);
        animator.SetFloat("depth", 1f);
        world.Frames(1);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(0.3f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        // HasState answers false without a warning, as the count below is taken after it. Reading
        // the state of a missing layer throws instead of warning.
        Assert.False(animator.HasState(0, Animator.StringToHash("Swim")));
        Assert.True(animator.HasState(0, Animator.StringToHash("Jump")));
        Assert.Equal(4, world.Warnings.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.GetCurrentAnimatorStateInfo(1));
    }

    [Fact]
    public void Parameters_drive_transitions_and_a_trigger_is_used_up_by_the_transition_it_fires()
    {
        using var world = new AnimationWorld();
        var (_, animator, controller) = Runner(world);
        controller.AddParameter("speed", AnimatorParameterType.Float);
        controller.AddParameter("jump", AnimatorParameterType.Trigger);
        // Starts as true, so the way out of Jump is open without the test setting it.
        controller.AddParameter("grounded", AnimatorParameterType.Bool).DefaultBool = true;
        var layer = controller.Layer(0);
        layer.States[0].Transitions.Add(new AnimatorTransition { To = "Run", Duration = 0f, Conditions = { new AnimatorCondition { Parameter = "speed", Mode = AnimatorConditionMode.Greater, Threshold = 0.5f } } });
        layer.States[1].Transitions.Add(new AnimatorTransition { To = "Jump", Duration = 0f, Conditions = { new AnimatorCondition { Parameter = "jump", Mode = AnimatorConditionMode.If } } });
        // Needs both the condition and the exit time: an ExitTime of 1 lets Jump play its whole
        // 0.4 s clip first.
        layer.States[2].Transitions.Add(new AnimatorTransition { To = "Idle", Duration = 0f, HasExitTime = true, ExitTime = 1f, Conditions = { new AnimatorCondition { Parameter = "grounded", Mode = AnimatorConditionMode.If } } });
        animator.Rebind();

        // 0.4 does not exceed the threshold of 0.5, so Idle stays.
        animator.SetFloat("speed", 0.4f);
        world.Frames(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        animator.SetFloat("speed", 1f);
        // Set while still in Idle, whose transition does not use it. The trigger must stay set
        // through the switch to Run and fire one frame later, which also shows that one frame
        // takes one transition.
        animator.SetTrigger("jump");
        world.Frames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        world.Frames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        Assert.Equal(1f, animator.GetFloat("speed"));
        Assert.True(animator.GetBool("grounded"));

        world.Frames(6);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run")); // back through Idle, and the trigger is spent
    }

    /// <summary>
    /// At weight 0.25 the result is 0.75 × 0 + 0.25 × 8 = 2; at weight 1 the upper layer replaces
    /// the base and x is 8.
    /// </summary>
    [Fact]
    public void A_second_layer_blends_over_the_base_by_its_weight()
    {
        using var world = new AnimationWorld();
        var (o, animator, controller) = Runner(world);
        controller.AddLayer("Upper").DefaultWeight = 0.25f;
        controller.AddState(1, "Wave", AnimationWorld.Hold("wave", 1f, 8f));
        animator.Rebind();

        world.Frames(1);
        Assert.Equal(2f, o.Transform.LocalPosition.X, 4);

        animator.SetLayerWeight(1, 1f);
        world.Frames(1);
        Assert.Equal(8f, o.Transform.LocalPosition.X, 4);
        // Clips are listed layer by layer, and within a layer in the order the states were added.
        Assert.Equal(new[] { "idle", "run", "jump", "wave" }, controller.AnimationClips.Select(c => c.Name));
    }

    [Fact]
    public void Clip_events_of_the_playing_states_reach_the_listeners()
    {
        using var world = new AnimationWorld();
        var (_, animator, controller) = Runner(world);
        controller.Layer(0).States[0].Clip!.AddEvent(new AnimationEvent(0.5f, "Footstep"));

        // 1.6 s of a 1 s loop passes the event at 0.5 s and again at 1.5 s, hence two.
        world.Frames(16);

        Assert.Equal(2, world.Events.Count(e => e.Name == "Footstep" && e.Source == animator));
    }
}

/*
 * Measures that frames with a busy particle system, a legacy animation and an animator allocate no
 * managed memory once things have settled. The scene is set up and warmed up first, then
 * SteadyAllocation measures rounds of 100 frames, and the last checks prove that particles and
 * events were really active.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Tests.Animation;

namespace Moonhost.Tests.Particles;

/// <summary>
/// Shares a collection with the other tests that seed the engine's random, since xUnit does not run
/// tests of one collection in parallel.
/// </summary>
[Collection(EngineRandomCollection.Name)]
public class MotionAllocationTests
{
    [Fact]
    public void A_steady_frame_of_emitting_particles_and_playing_clips_allocates_nothing()
    {
        EngineRandom.Seed(3);
        using var context = new EngineContext(new HeadlessBackend(320, 240, frameTime: 0.016f));
        RenderSystem.For(context).Device = new HeadlessRenderDevice(320, 240);
        new SceneObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);

        var fx = new SceneObject("fx");
        var system = fx.AddComponent<ParticleSystem>();
        fx.AddComponent<ParticleSystemRenderer>();
        system.Main.StartLifetime = new MinMaxCurve(0.5f, 1f);
        system.Main.StartSize = new MinMaxCurve(new Curve(new Keyframe(0, 1), new Keyframe(1, 2)));
        system.Main.GravityModifier = 0.5f;
        system.Main.SimulationSpace = ParticleSimulationSpace.World;
        system.Emission.RateOverTime = new MinMaxCurve(500f);
        system.Emission.Bursts.Add(new ParticleBurst(0.5f, 20) { Cycles = 2, Interval = 0.2f });
        system.Main.Duration = 1f;
        system.ColorOverLifetime.Enabled = true;
        system.SizeOverLifetime.Enabled = true;
        system.Shape.ShapeType = ParticleShapeType.Sphere;

        var legacy = fx.AddComponent<LegacyAnimation>();
        legacy.AddClip(AnimationWorld.Line("sway", 1f, 1f, WrapMode.PingPong), "sway");
        legacy.AddClip(AnimationWorld.Hold("rest", 1f, 0f), "rest");
        legacy.Play("sway");
        var clip = AnimationWorld.Hold("spin", 0.5f, 1f, property: "localEulerAngles.y");
        clip.AddEvent(new AnimationEvent(0.25f, "Tick"));
        var controller = new AnimatorController("c");
        controller.AddLayer("Base Layer");
        controller.AddState(0, "Spin", clip);
        controller.AddState(0, "Other", AnimationWorld.Hold("other", 0.5f, 2f, property: "localEulerAngles.y"));
        var animator = new SceneObject("spinner").AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        int ticks = 0;
        AnimationSystem.For(context).EventFired += (_, _) => ticks++;
        // Counts on through warm-up and measurement, so cross-fades also fall inside the measured
        // rounds: every 50 frames for the legacy clips, every 40 for the animator.
        int frame = 0;
        // Cross-fades now and then, as game code does.
        context.AddPhaseHandler(FramePhase.Update, () =>
        {
            if (++frame % 50 == 0) legacy.CrossFade(frame % 100 == 0 ? "sway" : "rest", 0.2f);
            if (frame % 40 == 0) animator.CrossFadeInFixedTime(frame % 80 == 0 ? "Spin" : "Other", 0.1f);
        });
        // Warm-up of 120 × 0.016 = 1.92 s, longer than the longest particle lifetime and long
        // enough for both kinds of cross-fade to have happened.
        context.RunFrames(120);

        Assert.Equal(0, SteadyAllocation.BytesPerRound(() => context.RunFrames(100)));
        // At 500 per second and lifetimes of 0.5 to 1 s, about 375 particles are alive, plus those
        // from bursts; an idle system would make the zero above meaningless.
        Assert.InRange(system.ParticleCount, 200, 600);
        Assert.True(ticks > 0);
    }
}

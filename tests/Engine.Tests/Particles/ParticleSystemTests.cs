/*
 * Checks the life of particle systems: emission by rate and burst, stopping and clearing, limits,
 * movement, shapes, random start values and loading from data. World seeds the random and makes a
 * context with frames of 0.1 s, and Emitter gives a silent system that a test configures and
 * plays. New particles appear at the end of a frame with age 0, so after n frames a particle from
 * the first one is (n - 1) × 0.1 s old; many expected numbers rest on this.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Particles;

/// <summary>Particle systems over headless frames of 0.1 s with the engine's random seeded.</summary>
[Collection(EngineRandomCollection.Name)]
public class ParticleSystemTests
{
    /// <summary>
    /// Seeds before the context is made, so each call starts from the same random sequence. The
    /// caller disposes the context.
    /// </summary>
    static EngineContext World()
    {
        EngineRandom.Seed(1234);
        return new EngineContext(new HeadlessBackend(64, 64, frameTime: 0.1f));
    }

    /// <summary>A stopped, empty system with no emission, for a test to configure and play.</summary>
    static ParticleSystem Emitter(float lifetime, float rate = 0f, params ParticleBurst[] bursts)
    {
        var system = new SceneObject("fx").AddComponent<ParticleSystem>();
        system.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        system.Main.StartLifetime = new MinMaxCurve(lifetime);
        system.Main.StartSpeed = new MinMaxCurve(0f);
        system.Main.Looping = false;
        system.Main.Duration = 1f;
        system.Emission.RateOverTime = new MinMaxCurve(rate);
        system.Emission.Bursts.AddRange(bursts);
        return system;
    }

    /// <summary>
    /// Sized to the live count, so no unused entries are read; rounding hides the error of repeated
    /// 0.1 s steps.
    /// </summary>
    static float[] Remaining(ParticleSystem system)
    {
        var buffer = new Particle[system.ParticleCount];
        system.GetParticles(buffer);
        return [.. buffer.Select(p => MathF.Round(p.RemainingLifetime, 4))];
    }

    [Fact]
    public void A_burst_lives_out_its_lifetime_and_the_system_dies_when_its_cycle_ends()
    {
        using var context = World();
        var system = Emitter(0.45f, 0f, new ParticleBurst(0f, 10));
        system.Play();

        context.RunFrames(1);
        Assert.Equal(10, system.ParticleCount);
        // Five frames in, the particles are 0.4 s old and have 0.05 s left; the next frame takes
        // them past 0.45 s.
        context.RunFrames(4);
        Assert.All(Remaining(system), r => Assert.Equal(0.05f, r, 4));
        context.RunFrames(1);
        Assert.Equal(0, system.ParticleCount);
        // No particles are left, but the one-second cycle is still running, so the effect counts
        // as alive.
        Assert.True(system.IsEffectAlive());

        // Reaches ten frames, the full second. A system that does not loop then stops by itself,
        // without a call to Stop.
        context.RunFrames(4);
        Assert.False(system.IsEmitting);
        Assert.False(system.IsEffectAlive());
        Assert.True(system.IsStopped);
    }

    [Theory]
    [InlineData(20f, 1f, 1f, false, 10, 20)]      // 20 per second for one non-looping second
    [InlineData(20f, 1f, 1f, false, 15, 20)]      // and nothing after the cycle
    [InlineData(20f, 1f, 0.5f, true, 10, 20)]     // looping keeps the rate going
    [InlineData(10f, 0.5f, 1f, true, 10, 5)]      // half speed: half the particles
    [InlineData(10f, 0f, 1f, true, 10, 0)]        // speed 0: nothing happens
    public void The_rate_emits_by_simulated_time(float rate, float simulationSpeed, float duration, bool looping, int frames, int expected)
    {
        using var context = World();
        // A lifetime of 100 s means no particle dies during the run, so the live count equals the
        // number emitted. At half speed, ten frames simulate 0.5 s, and 10 per second gives 5.
        var system = Emitter(100f, rate);
        system.Main.SimulationSpeed = simulationSpeed;
        system.Main.Duration = duration;
        system.Main.Looping = looping;
        system.Play();

        context.RunFrames(frames);

        Assert.Equal(expected, system.ParticleCount);
    }

    [Fact]
    public void Bursts_repeat_every_cycle_and_within_a_cycle_by_their_interval()
    {
        using var context = World();
        // The second burst fires at 0.2, 0.3 and 0.4 s of a cycle. Eleven frames reach 1.1 s, so
        // the third cycle has had its first burst but not yet its second.
        var system = Emitter(100f, 0f, new ParticleBurst(0f, 5), new ParticleBurst(0.2f, 1) { Cycles = 3, Interval = 0.1f });
        system.Main.Duration = 0.5f;
        system.Main.Looping = true;
        system.Play();

        context.RunFrames(11);

        // Cycles begin at 0, 0.5 and 1.0 s: 5 each; the second burst fired 3 times in each of the first two.
        Assert.Equal(5 * 3 + 3 * 2, system.ParticleCount);
    }

    [Fact]
    public void Stop_lets_particles_finish_stop_and_clear_and_clear_remove_them_at_once()
    {
        using var context = World();
        var system = Emitter(0.25f, 10f);
        system.Main.Looping = true;
        system.Play();
        // At 10 per second each frame adds one particle, leaving ages of 0.2, 0.1 and 0 s.
        context.RunFrames(3);
        Assert.Equal(3, system.ParticleCount);

        system.Stop();
        Assert.False(system.IsEmitting);
        Assert.True(system.IsEffectAlive());
        // The oldest reaches 0.3 s and dies at its 0.25 s lifetime; the other two live on and no
        // new one is added.
        context.RunFrames(1);
        Assert.Equal(2, system.ParticleCount);
        context.RunFrames(3);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsEffectAlive());

        system.Play();
        context.RunFrames(2);
        // Clear removes particles but does not stop emission, so the next frame brings one new
        // particle.
        system.Clear();
        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsEmitting);
        context.RunFrames(1);
        Assert.Equal(1, system.ParticleCount);

        // Takes effect within the call: the system is stopped before another frame runs.
        system.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.True(system.IsStopped);
    }

    [Fact]
    public void The_maximum_caps_the_live_particles_and_calls_with_children_reach_the_children()
    {
        using var context = World();
        var parent = Emitter(100f, 0f, new ParticleBurst(0f, 50));
        parent.Main.MaxParticles = 20;
        var child = Emitter(100f, 0f, new ParticleBurst(0f, 4));
        // Parented before Play, which is called on the parent only; the child's four particles
        // show that the call reached it.
        child.Transform.SetParent(parent.Transform, keepWorld: false);

        parent.Play();
        context.RunFrames(1);
        // The burst of 50 is cut to the parent's limit of 20, which does not limit the child.
        Assert.Equal((20, 4), (parent.ParticleCount, child.ParticleCount));

        // Silences the parent alone, so whether it counts as alive now depends on whether the
        // children are included.
        parent.Stop(withChildren: false);
        parent.Clear(withChildren: false);
        Assert.True(parent.IsEffectAlive());
        Assert.False(parent.IsEffectAlive(withChildren: false));
        // Without an argument the children are cleared too.
        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void Gravity_and_speed_move_particles_and_world_space_particles_stay_behind_their_object()
    {
        using var context = World();
        var system = Emitter(100f, 0f, new ParticleBurst(0f, 1));
        system.Main.GravityModifier = 1f;
        system.Main.StartSpeed = new MinMaxCurve(2f);
        system.Main.SimulationSpace = ParticleSimulationSpace.World;
        system.Shape.Enabled = false;
        system.Transform.Position = new Vector3(5, 0, 0);
        system.Play();
        context.RunFrames(1);
        // Moved after the particle was born at x = 5; in world space it must stay there.
        system.Transform.Position = new Vector3(-50, 0, 0);
        context.RunFrames(1);

        var p = new Particle[1];
        system.GetParticles(p);
        Assert.Equal(0f, p[0].Velocity.X, 4);
        // One step after birth: -9.81 × 0.1 = -0.981.
        Assert.Equal(-0.981f, p[0].Velocity.Y, 4);
        Assert.Equal(2f, p[0].Velocity.Z, 4);
        Assert.Equal(5f, p[0].Position.X, 4);
        // Velocity is updated before position, so the step uses the new speed: -0.981 × 0.1 =
        // -0.0981. Moving first would leave it at 0.
        Assert.Equal(-0.0981f, p[0].Position.Y, 4);
        // With the shape off, particles leave along z: 2 × 0.1 = 0.2.
        Assert.Equal(0.2f, p[0].Position.Z, 4);
    }

    [Fact]
    public void Particles_are_born_where_this_frames_animation_put_their_emitter()
    {
        using var context = World();
        var system = Emitter(100f, 0f, new ParticleBurst(0f, 1));
        system.Main.SimulationSpace = ParticleSimulationSpace.World;
        system.Shape.Enabled = false;
        var animation = system.SceneObject.AddComponent<LegacyAnimation>();
        animation.AddClip(Moonhost.Tests.Animation.AnimationWorld.Hold("there", 1f, 3f), "there");
        animation.Play("there");
        system.Play();

        context.RunFrames(1);

        var p = new Particle[1];
        system.GetParticles(p);
        // The clip puts the object at x = 3 during this same frame. If particles were emitted
        // before animation, this one would be born at the object's earlier position.
        Assert.Equal(3f, p[0].Position.X);
    }

    [Theory]
    [InlineData(ParticleShapeType.Cone)]
    [InlineData(ParticleShapeType.Sphere)]
    [InlineData(ParticleShapeType.Box)]
    public void Shapes_place_and_aim_new_particles(ParticleShapeType type)
    {
        using var context = World();
        var system = Emitter(100f);
        system.Main.StartSpeed = new MinMaxCurve(1f);
        system.Main.MaxParticles = 300;
        system.Shape.ShapeType = type;
        system.Shape.Radius = 2f;
        system.Shape.Angle = 30f;
        system.Shape.BoxSize = new Vector3(2, 4, 6);

        // Emit adds particles at once to a system that is not playing, with no frame run, so
        // positions and velocities are still those of birth.
        system.Emit(300);

        var particles = new Particle[300];
        Assert.Equal(300, system.GetParticles(particles));
        foreach (var p in particles)
        {
            Assert.Equal(1f, p.Velocity.Length(), 3);
            switch (type)
            {
                case ParticleShapeType.Cone:
                    // A cone emits from a flat disc of the given radius at z = 0.
                    Assert.Equal(0f, p.Position.Z);
                    Assert.InRange(new Vector2(p.Position.X, p.Position.Y).Length(), 0f, 2.0001f);
                    // The speed is 1, so the z component is the cosine of the angle to the axis; a
                    // little slack allows for rounding.
                    Assert.InRange(MathF.Acos(p.Velocity.Z) * MathUtil.Rad2Deg, 0f, 30.01f);
                    break;
                case ParticleShapeType.Sphere:
                    Assert.InRange(p.Position.Length(), 0f, 2.0001f);
                    // With a velocity of length 1, the dot product equals the distance from the
                    // centre only if the particle flies straight outwards.
                    Assert.Equal(p.Position.Length(), Vector3.Dot(p.Position, p.Velocity), 3);
                    break;
                default:
                    // The box is centred on the emitter, so each limit is half of its size: 2, 4,
                    // 6 gives 1, 2, 3.
                    Assert.InRange(p.Position.X, -1f, 1f);
                    Assert.InRange(p.Position.Y, -2f, 2f);
                    Assert.InRange(p.Position.Z, -3f, 3f);
                    Assert.Equal(Vector3.UnitZ, p.Velocity);
                    break;
            }
        }
        // The range is used, not just a corner of it.
        Assert.Contains(particles, p => p.Position.Length() > 1f);
    }

    [Fact]
    public void Start_values_from_ranges_and_curves_and_the_same_seed_gives_the_same_particles()
    {
        // Each run has its own context and reseeds through World, so the two runs share no state.
        // The particles are copied out before the context is disposed.
        Particle[] Run()
        {
            using var context = World();
            var system = Emitter(100f, 0f, new ParticleBurst(0f, 50));
            system.Main.StartSize = new MinMaxCurve(1f, 3f);
            // The curve is read at the time within the cycle. The burst comes at time 0, so each
            // particle gets 90 whatever the random gives.
            system.Main.StartRotation = new MinMaxCurve(new Curve(new Keyframe(0, 90), new Keyframe(1, 0)));
            system.Main.StartColor = new MinMaxGradient(Color.Red, Color.Blue);
            system.Play();
            context.RunFrames(1);
            var particles = new Particle[50];
            system.GetParticles(particles);
            return particles;
        }

        var first = Run();
        Assert.Equal(first, Run());
        Assert.All(first, p => Assert.InRange(p.StartSize, 1f, 3f));
        Assert.All(first, p => Assert.Equal(90f, p.Rotation));
        // Each particle draws its own size; the margin below 50 leaves room for equal values.
        Assert.True(first.Select(p => p.StartSize).Distinct().Count() > 40);
        // A mix of red and blue by one factor t has red 1 - t and blue t, so they add up to 1;
        // separate factors per channel would not.
        Assert.All(first, p => Assert.Equal(1f, p.StartColor.R + p.StartColor.B, 4));
    }

    [Fact]
    public void A_particle_system_loads_from_editor_data_and_its_clone_runs_on_its_own()
    {
        using var context = World();
        // Equal minimum and maximum counts make the burst exactly six, and the flat shape and zero
        // speed keep the particles still.
        var roots = EditorData.Instantiate("""
            { "name": "fx", "components": [
              { "type": "ParticleSystem", "main": { "duration": 1, "looping": false, "startLifetime": { "mode": "TwoConstants", "min": 2, "max": 3 },
                                                  "startSpeed": 0, "startColor": { "colorMin": "#ff0000" } },
                "emission": { "rateOverTime": 0, "bursts": [ { "time": 0, "minCount": 6, "maxCount": 6 } ] },
                "shape": { "shapeType": "Box", "boxSize": [1, 1, 0] } },
              { "type": "ParticleSystemRenderer", "sortingOrder": 3 } ] }
            """, "fx.prefab");
        var system = roots[0].GetComponent<ParticleSystem>()!;
        // Cloned before any frame, so both start from the loaded settings. Neither is told to
        // play, yet both emit in the first frame.
        var copy = EngineObject.Instantiate(roots[0]).GetComponent<ParticleSystem>()!;

        context.RunFrames(1);

        Assert.Equal(6, system.ParticleCount);
        Assert.Equal(6, copy.ParticleCount);
        var p = new Particle[6];
        system.GetParticles(p);
        // Particles have age 0 after their first frame, so the remaining time is still the full
        // lifetime drawn between 2 and 3.
        Assert.All(p, x => Assert.InRange(x.RemainingLifetime, 2f, 3f));
        Assert.All(p, x => Assert.Equal(Color.Red, x.StartColor));
        // The clone needs settings of its own, or changing one system would change the other.
        Assert.NotSame(system.Main, copy.Main);
        Assert.Equal(3, roots[0].GetComponent<ParticleSystemRenderer>()!.SortingOrder);
    }
}

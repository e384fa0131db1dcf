using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonhost.Bench.Columns;
using Moonhost.Engine;

namespace Moonhost.Bench.Particles;

/// <summary>
/// One engine frame with <see cref="Count"/> live particles (the per-item column gives the cost per particle) against the limit: a plain loop making the same update
/// (lifetime, gravity, motion, the death test) on an array of the same particle structs. The ratio column
/// is the engine's overhead, including the frame's fixed cost, which the empty frame shows alone; the
/// memory diagnoser shows that a steady frame allocates nothing. The last row also draws the particles
/// as camera-facing quads into a headless device.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[Config(typeof(PerItemConfig))]
public class ParticleFrameBench
{
    [Params(1_000, 10_000, 100_000)]
    public int Count { get; set; }

    const float FrameTime = 1f / 60f;

    private EngineContext simulated = null!;
    private EngineContext drawn = null!;
    private EngineContext empty = null!;
    private Particle[] particles = null!;
    private Vector3 gravity;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        EngineRandom.Seed(1);
        simulated = new EngineContext(new HeadlessBackend(640, 480, FrameTime));
        var system = Emitter();
        simulated.RunFrames(3);
        particles = new Particle[Count];
        system.GetParticles(particles);
        gravity = new Vector3(0f, -9.81f * system.Main.GravityModifier, 0f);

        drawn = new EngineContext(new HeadlessBackend(640, 480, FrameTime));
        RenderSystem.For(drawn).Device = new HeadlessRenderDevice(640, 480);
        new SceneObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -20);
        Emitter().SceneObject.AddComponent<ParticleSystemRenderer>();
        drawn.RunFrames(3);

        empty = new EngineContext(new HeadlessBackend(640, 480, FrameTime));
        empty.RunFrames(3);
    }

    /// <summary><see cref="Count"/> particles in one burst that live far longer than the run.</summary>
    ParticleSystem Emitter()
    {
        var system = new SceneObject("fx").AddComponent<ParticleSystem>();
        system.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        system.Main.MaxParticles = Count;
        system.Main.Duration = 1e6f;
        system.Main.Looping = false;
        system.Main.StartLifetime = new MinMaxCurve(1e6f);
        system.Main.StartSpeed = new MinMaxCurve(1f, 3f);
        system.Main.GravityModifier = 0.1f;
        system.Main.SimulationSpace = ParticleSimulationSpace.World;
        system.Shape.ShapeType = ParticleShapeType.Sphere;
        system.Emission.RateOverTime = new MinMaxCurve(0f);
        system.Emission.Bursts.Add(new ParticleBurst(0f, Count));
        system.ColorOverLifetime.Enabled = true;
        system.SizeOverLifetime.Enabled = true;
        system.Play();
        return system;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        empty.Dispose();
        drawn.Dispose();
        simulated.Dispose();
    }

    [Benchmark(Baseline = true, Description = "plain loop, same particle structs")]
    public void PlainLoop()
    {
        var list = particles;
        var dv = gravity * FrameTime;
        int count = list.Length;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref list[i];
            p.RemainingLifetime -= FrameTime;
            if (p.RemainingLifetime <= 0f)
            {
                list[i--] = list[--count];
                continue;
            }
            p.Velocity += dv;
            p.Position += p.Velocity * FrameTime;
        }
    }

    [Benchmark(Description = "frame, no particles")]
    public void EmptyFrame() => empty.RunFrame();

    [Benchmark(Description = "engine frame, live particles")]
    public void SimulatedFrame() => simulated.RunFrame();

    [Benchmark(Description = "engine frame, particles simulated and drawn")]
    public void DrawnFrame() => drawn.RunFrame();
}

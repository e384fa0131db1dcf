/*
 * Checks what particle renderers send to the render device: one draw per system, quad size, colour
 * and position, and the order of draws. World prepares a context with a camera and a recording
 * device, and Still adds a system whose particles stay in place. Tests run frames of 0.1 s and
 * read the device's last frame.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Particles;

[Collection(EngineRandomCollection.Name)]
public class ParticleRendererTests
{
    /// <summary>
    /// The caller owns the context and must dispose it. The device has to be in place before frames
    /// run, as the tests read their draws from it.
    /// </summary>
    static (EngineContext Context, HeadlessRenderDevice Device) World()
    {
        EngineRandom.Seed(7);
        var context = new EngineContext(new HeadlessBackend(320, 240, frameTime: 0.1f));
        var device = new HeadlessRenderDevice(320, 240);
        RenderSystem.For(context).Device = device;
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        return (context, device);
    }

    /// <summary>
    /// One burst at time 0 with no speed, shape or rate, so the particles sit on the emitter at
    /// size 2. The system is emptied first and played last, so it runs with these settings only.
    /// </summary>
    static ParticleSystem Still(string name, int count, float lifetime = 1f)
    {
        var o = new SceneObject(name);
        var system = o.AddComponent<ParticleSystem>();
        o.AddComponent<ParticleSystemRenderer>();
        system.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        system.Main.StartLifetime = new MinMaxCurve(lifetime);
        system.Main.StartSpeed = new MinMaxCurve(0f);
        system.Main.StartSize = new MinMaxCurve(2f);
        system.Main.Looping = false;
        system.Shape.Enabled = false;
        system.Emission.RateOverTime = new MinMaxCurve(0f);
        system.Emission.Bursts.Add(new ParticleBurst(0f, count));
        system.Play();
        return system;
    }

    [Fact]
    public void All_particles_of_a_system_are_one_draw_of_camera_facing_quads_with_their_colours_and_sizes_over_lifetime()
    {
        var (context, device) = World();
        using var _ = context;
        var system = Still("fx", 30);
        var fade = new ColorGradient();
        fade.SetKeys([new GradientColorKey(Color.White, 0), new GradientColorKey(Color.White, 1)], [new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 1)]);
        system.ColorOverLifetime.Enabled = true;
        system.ColorOverLifetime.Color = new MinMaxGradient(fade);
        system.SizeOverLifetime.Enabled = true;
        // Both tangents are -1, which makes the curve a straight line from 1 to 0, giving 0.5 at
        // half life.
        system.SizeOverLifetime.Size = new MinMaxCurve(new Curve(new Keyframe(0, 1, -1, -1), new Keyframe(1, 0, -1, -1)));
        system.Transform.Position = new Vector3(1, 2, 0);

        context.RunFrames(6); // born at the end of the first frame, half way through its one-second life now

        var draw = Assert.Single(device.LastFrame);
        // Six indices per quad, two triangles each, so 180 in a single draw.
        Assert.Equal(30 * 6, draw.IndexCount);
        // The draw's first index leads to the first quad's vertices; entries 0 and 2 are opposite
        // corners.
        var v = draw.Buffer.Vertices.Slice(draw.Buffer.Indices[draw.FirstIndex], 4).ToArray();
        // Bottom-left to top-right spans the size (2 × 0.5) in x and y around the particle, at the object (local space).
        Assert.Equal(1f, v[2].Position.X - v[0].Position.X, 3);
        Assert.Equal(1f, v[2].Position.Y - v[0].Position.Y, 3);
        Assert.Equal(new Vector3(1, 2, 0), (v[0].Position + v[2].Position) / 2);
        // Half of 255 is 127.5, so rounding either way is accepted.
        Assert.InRange(v[0].Color.A, (byte)127, (byte)128);
    }

    [Fact]
    public void Renderers_draw_by_sorting_order_and_nothing_once_the_particles_are_gone()
    {
        var (context, device) = World();
        using var _ = context;
        var front = Still("front", 3, lifetime: 0.25f);
        var back = Still("back", 5, lifetime: 0.25f);
        // The front system was created first, so drawing in creation order would give 18 indices
        // before 30; its higher order moves it last.
        front.GetComponent<ParticleSystemRenderer>()!.SortingOrder = 2;

        context.RunFrames(1);
        Assert.Equal(new[] { 5 * 6, 3 * 6 }, device.LastFrame.Select(d => d.IndexCount));

        // After four frames the particles are 0.3 s old, past their 0.25 s lifetime, and no empty
        // draw is left behind.
        context.RunFrames(3);
        Assert.Empty(device.LastFrame);
    }
}

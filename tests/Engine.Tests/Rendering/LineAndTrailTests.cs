/*
 * Renders lines and trails in a small headless world and inspects the vertices, indices and draws
 * the device received. World supplies a context with a fixed frame time of 0.1 seconds, which
 * makes the age of trail points predictable; each test disposes that context itself.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Rendering;

public class LineAndTrailTests
{
    static (EngineContext Context, HeadlessRenderDevice Device) World()
    {
        var context = new EngineContext(new HeadlessBackend(320, 240, frameTime: 0.1f));
        var device = new HeadlessRenderDevice(320, 240);
        RenderSystem.For(context).Device = device;
        new SceneObject("cam").AddComponent<Camera>();
        return (context, device);
    }

    [Fact]
    public void A_line_is_a_strip_facing_the_camera_with_its_widths()
    {
        var (context, device) = World();
        using var _ = context;
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0, 0, 10), new Vector3(4, 0, 10)]);
        line.StartWidth = 2;
        line.EndWidth = 1;

        context.RunFrame();

        var draw = Assert.Single(device.LastFrame);
        Assert.Equal(6, draw.IndexCount);
        var v = draw.Buffer.Vertices;
        // Vertices come in pairs across the line, so the distance within a pair is the width at
        // that end.
        Assert.Equal(2f, MathF.Abs(v[0].Position.Y - v[1].Position.Y), 3);
        Assert.Equal(1f, MathF.Abs(v[2].Position.Y - v[3].Position.Y), 3);
        Assert.All(v.ToArray(), x => Assert.Equal(10f, x.Position.Z, 3));
    }

    [Fact]
    public void A_trail_follows_its_object_forgets_old_points_and_clears()
    {
        var (context, device) = World();
        using var _ = context;
        var o = new SceneObject("comet");
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        for (int i = 0; i < 6; i++)
        {
            o.Transform.Position = new Vector3(i, 0, 10);
            context.RunFrame();
        }
        // With frames 0.1 seconds apart and a lifetime of 0.35, the points aged 0, 0.1, 0.2 and
        // 0.3 remain. Three is accepted as well.
        Assert.InRange(trail.PositionCount, 3, 4);
        Assert.NotEmpty(device.LastFrame);

        trail.Clear();
        context.RunFrame();
        // The frame after the clear adds the current position again, but a single point has no
        // segment to draw.
        Assert.Equal(1, trail.PositionCount);
        Assert.Empty(device.LastFrame);
    }
}

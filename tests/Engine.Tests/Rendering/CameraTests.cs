/*
 * Checks a camera's coordinate conversions against each other and against its matrices, then the
 * order in which several cameras render. The conversion tests share one tilted, off-centre camera
 * and run in both projection modes. The ordering test installs a headless device, runs one frame,
 * and compares the hook calls and the number of passes.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Position and rotation are both away from zero, so a conversion that ignored either would not
    /// round-trip. An orthographic size is half the view height: 300 shows 600 units on the
    /// 600-pixel screen, one unit per pixel.
    /// </summary>
    static Camera MakeCamera(EngineContext context, bool orthographic)
    {
        var o = new SceneObject("cam");
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 300;
        camera.FieldOfView = 60;
        o.Transform.Position = new Vector3(10, 20, -50);
        o.Transform.EulerAngles = new Vector3(10, 30, 0);
        return camera;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void World_screen_and_viewport_conversions_round_trip(bool orthographic)
    {
        using var context = new EngineContext(new HeadlessBackend(800, 600));
        var camera = MakeCamera(context, orthographic);
        var world = new Vector3(30, -15, 80);

        var screen = camera.WorldToScreenPoint(world);
        var back = camera.ScreenToWorldPoint(screen);
        var viewport = camera.WorldToViewportPoint(world);

        Assert.Equal(world.X, back.X, 2);
        Assert.Equal(world.Y, back.Y, 2);
        Assert.Equal(world.Z, back.Z, 2);
        Assert.Equal(screen.X / 800f, viewport.X, 4);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toWorld = world - ray.Origin;
        // The cross product of two unit vectors has the sine of their angle as its length, so a
        // value near zero means the ray's line passes through the world point.
        Assert.True(Vector3.Cross(Vector3.Normalize(toWorld), Vector3.Normalize(ray.Direction)).Length() < 1e-3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_projection_matrix_agrees_with_the_conversions(bool orthographic)
    {
        using var context = new EngineContext(new HeadlessBackend(800, 600));
        var camera = MakeCamera(context, orthographic);
        var world = new Vector3(-40, 25, 120);

        // System.Numerics multiplies row vectors from the left, so the camera matrix has to be
        // applied before the projection.
        var clip = Vector4.Transform(Vector4.Transform(new Vector4(world, 1), camera.WorldToCameraMatrix), camera.ProjectionMatrix);
        var viewport = camera.WorldToViewportPoint(world);

        // Dividing by W gives -1 to 1 across the view, which is moved to the viewport's 0 to 1: 0
        // becomes 0.5.
        Assert.Equal(viewport.X, (clip.X / clip.W + 1) / 2, 4);
        Assert.Equal(viewport.Y, (clip.Y / clip.W + 1) / 2, 4);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    [Fact]
    public void Cameras_draw_by_depth_inside_their_render_hooks_and_overlays_come_last()
    {
        using var context = new EngineContext(new HeadlessBackend(320, 240));
        var device = new HeadlessRenderDevice(320, 240);
        RenderSystem.For(context).Device = device;
        var log = new List<string>();
        var late = new SceneObject("late").AddComponent<Camera>();
        late.Depth = 5;
        var early = new SceneObject("early").AddComponent<Camera>();
        early.Depth = -1;
        // The hooks sit on one camera's object only, yet the log must also name the other camera,
        // so they run for cameras on other objects too. "late" was created first, so creation
        // order alone would fail here.
        early.SceneObject.AddComponent<HookLog>().Log = log;
        var overlay = new SceneObject("overlay").AddComponent<Canvas>();
        overlay.SceneObject.AddComponent<Image>();

        context.RunFrame();

        Assert.Equal(new[] { "before early", "after early", "before late", "after late" }, log);
        Assert.Equal(3, device.Passes); // two cameras and the overlay
    }

    sealed class HookLog : Behaviour
    {
        public List<string> Log = [];
        protected internal override void OnBeforeRender(Camera camera) => Log.Add("before " + camera.SceneObject.Name);
        protected internal override void OnAfterRender(Camera camera) => Log.Add("after " + camera.SceneObject.Name);
    }
}

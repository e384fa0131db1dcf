/*
 * Covers canvases that are drawn through cameras instead of as a screen overlay. Each test sets up
 * a context with a headless device, places cameras and a canvas, and runs one frame, after which
 * the canvas has its place and the device its draws. The first test projects the canvas corners
 * back to the screen, and the second inspects the recorded draw.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.UI.Graphics;

public class CanvasModeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_camera_canvas_fills_the_ui_camera_view_at_its_plane_distance(bool orthographic)
    {
        using var context = new EngineContext(new HeadlessBackend(640, 480));
        RenderSystem.For(context).Device = new HeadlessRenderDevice(640, 480);
        // No camera is assigned to the canvas here; the object's name is what lets the canvas find
        // it, as the last assertion confirms.
        var ui = new SceneObject(Canvas.UiCameraObjectName).AddComponent<Camera>();
        ui.Orthographic = orthographic;
        ui.OrthographicSize = 3;
        // Away from the origin, so a canvas that ignored the camera's position would miss the
        // screen corners.
        ui.Transform.Position = new Vector3(5, 1, -20);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.PlaneDistance = 50;

        context.RunFrame();

        Span<Vector3> corners = stackalloc Vector3[4];
        canvas.RectTransform.GetWorldCorners(corners);
        var bottomLeft = ui.WorldToScreenPoint(corners[0]);
        var topRight = ui.WorldToScreenPoint(corners[2]);
        Assert.Equal(0f, bottomLeft.X, 2);
        Assert.Equal(0f, bottomLeft.Y, 2);
        Assert.Equal(640f, topRight.X, 2);
        Assert.Equal(480f, topRight.Y, 2);
        // The Z of a screen point is its distance from the camera, here the plane distance.
        Assert.Equal(50f, bottomLeft.Z, 2);
        Assert.Same(ui, canvas.RenderCamera);
    }

    [Fact]
    public void A_world_canvas_is_drawn_by_the_cameras_that_see_its_layer_and_not_as_an_overlay()
    {
        using var context = new EngineContext(new HeadlessBackend(320, 240));
        var device = new HeadlessRenderDevice(320, 240);
        RenderSystem.For(context).Device = device;
        var seeing = new SceneObject("seeing").AddComponent<Camera>();
        var blind = new SceneObject("blind").AddComponent<Camera>();
        // Only bit 3 is set, so layer 5 of the canvas is masked out.
        blind.CullingMask = 1 << 3;
        var canvasObject = new SceneObject("World");
        canvasObject.Layer = 5;
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(2, 1);
        canvas.Transform.Position = new Vector3(0, 0, 10);
        canvasObject.AddComponent<Image>();

        context.RunFrame();

        var draw = Assert.Single(device.LastFrame);
        Assert.False(draw.DepthTest);
        // A 2 by 1 rectangle centred on (0, 0, 10) has its top-left corner at (-1, 0.5, 10).
        Assert.Equal(new Vector3(-1, 0.5f, 10), draw.Buffer.Vertices[0].Position);
        Assert.Equal(2, device.Passes); // the blind camera drew nothing of it; no overlay pass
    }
}

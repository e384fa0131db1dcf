/*
 * Renders whole frames through a rasterising HeadlessRenderDevice and compares single pixels with
 * colours worked out by hand. Each test swaps the device in before the first frame, keeps scene,
 * device and pixel array at the same size, and indexes the array as y * width + x.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.UI.Graphics;

/// <summary>UI drawn by the headless device's CPU rasteriser, checked pixel by pixel.</summary>
public class PixelTests
{
    [Fact]
    public void A_mask_cuts_its_child_at_its_edges_and_a_group_fades_it()
    {
        using var scene = new UiScene(200, 100);
        var device = new HeadlessRenderDevice(200, 100, rasterize: true);
        scene.Render.Device = device;
        var mask = scene.Add<Image>("mask", new Vector2(50, 50), new Vector2(40, 40));
        mask.Color = new Color(0, 0, 1, 1);
        mask.SceneObject.AddComponent<RectMask>();
        mask.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var child = scene.Add<Image>("child", new Vector2(40, 20), new Vector2(100, 10), mask.Transform);
        child.Color = new Color(1, 0, 0, 1);

        scene.Frame();
        var pixels = new Color32[200 * 100];
        device.ReadPixels(null, new RectInt(0, 0, 200, 100), pixels);
        Color32 At(int x, int y) => pixels[y * 200 + x];

        // Black cleared screen; the blue mask at half alpha; its red child at half alpha, cut at x = 70.
        Assert.Equal(new Color32(0, 0, 0, 255), At(5, 5));
        Assert.Equal(new Color32(0, 0, 128, 255), At(40, 60));
        // Red at half alpha over the mask gives 255 x 0.5, rounded to 128. The mask spans 30..70,
        // so 69 is the last column inside it, although the badge-like child runs on to 120.
        Assert.Equal(128, At(69, 50).R);
        Assert.Equal(new Color32(0, 0, 0, 255), At(71, 50));
        Assert.Equal(new Color32(0, 0, 0, 255), At(90, 50));
    }

    [Fact]
    public void Overlays_draw_over_a_camera_that_clears_only_depth_without_erasing_it()
    {
        using var scene = new UiScene(100, 100);
        var device = new HeadlessRenderDevice(100, 100, rasterize: true);
        scene.Render.Device = device;
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.ClearMode = ClearMode.DepthOnly;
        camera.Orthographic = true;
        // This is half the view height, so 100 units fill 100 pixels and one unit is one pixel.
        camera.OrthographicSize = 50;
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        // One texel at 0.1 pixels per unit makes a sprite 10 units wide; at x = -25 from the view
        // centre it covers columns 20 to 30.
        sprite.Sprite = Sprite.Create(Texture.CreateSolid(new Color(0, 1, 0, 1), "green"), new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 0.1f);
        sprite.Transform.Position = new Vector3(-25, 0, 10);
        scene.Add<Image>("overlay", new Vector2(75, 50), new Vector2(10, 10)).Color = new Color(1, 0, 0, 1);

        scene.Frame();
        var pixels = new Color32[100 * 100];
        device.ReadPixels(null, new RectInt(0, 0, 100, 100), pixels);

        Assert.Equal(new Color32(0, 255, 0, 255), pixels[50 * 100 + 25]);
        Assert.Equal(new Color32(255, 0, 0, 255), pixels[50 * 100 + 75]);
        // Neither object reaches this pixel. It must be opaque black even though the camera clears
        // only depth.
        Assert.Equal(new Color32(0, 0, 0, 255), pixels[90 * 100 + 90]);
    }
}

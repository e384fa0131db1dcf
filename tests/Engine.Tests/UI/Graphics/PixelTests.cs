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
        Assert.Equal(128, At(69, 50).R);
        Assert.Equal(new Color32(0, 0, 0, 255), At(71, 50));
        Assert.Equal(new Color32(0, 0, 0, 255), At(90, 50));
    }
}

/*
 * Draws a red badge that sticks out of a blue RectMask and checks that Maskable decides both its
 * pixels and its hits beyond the mask. The scene's device is replaced by a rasterising one of the
 * same size before the frame, so that real pixels can be read back.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.UI.Graphics;

public class MaskableGraphicTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyAMaskableGraphicIsCutAndShieldedByTheMaskAbove(bool maskable)
    {
        using var scene = new UiScene(200, 100);
        var device = new HeadlessRenderDevice(200, 100, rasterize: true);
        scene.Render.Device = device;
        var mask = scene.Add<Image>("mask", new Vector2(50, 50), new Vector2(40, 40));
        mask.Color = new Color(0, 0, 1, 1);
        mask.SceneObject.AddComponent<RectMask>();
        var badge = scene.Add<Image>("badge", new Vector2(40, 20), new Vector2(100, 10), mask.Transform);
        badge.Color = new Color(1, 0, 0, 1);
        badge.Maskable = maskable;

        scene.Frame();
        var pixels = new Color32[200 * 100];
        device.ReadPixels(null, new RectInt(0, 0, 200, 100), pixels);

        // The badge runs from x = 20 to 120; the mask ends at x = 70.
        var outside = pixels[50 * 200 + 90];
        Assert.Equal(maskable ? new Color32(0, 0, 0, 255) : new Color32(255, 0, 0, 255), outside);
        Assert.Equal(new Color32(255, 0, 0, 255), pixels[50 * 200 + 60]);
        // x = 90 lies on the badge but beyond the mask, so it may be hit only when the badge
        // ignores masks; x = 60 lies inside both and hits either way.
        Assert.Equal(!maskable, badge.Raycast(new Vector2(90, 50), null));
        Assert.True(badge.Raycast(new Vector2(60, 50), null));
    }
}

using System.Numerics;
using Moonhost.Engine;
using Moonhost.Tests.UI.Graphics;

namespace Moonhost.Tests.Rendering;

public class RenderTextureTests
{
    [Fact]
    public void ACameraDrawsIntoARenderTextureThatARawImageShows()
    {
        using var scene = new UiScene(100, 100);
        var device = new HeadlessRenderDevice(100, 100, rasterize: true);
        scene.Render.Device = device;
        var target = new RenderTarget(20, 20);
        // A camera that sees a green sprite on red, into the texture only.
        var camera = new SceneObject("rt cam").AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.ClearMode = ClearMode.SolidColor;
        camera.BackgroundColor = new Color(1, 0, 0, 1);
        camera.Orthographic = true;
        camera.OrthographicSize = 10;
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(Texture.CreateSolid(new Color(0, 1, 0, 1), "green"), new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 0.1f);
        sprite.Transform.Position = new Vector3(-5, 0, 10);   // 10 × 10 units: the left half of the view
        var shown = scene.Add<RawImage>("screen", new Vector2(50, 50), new Vector2(40, 40));
        shown.Texture = target;

        scene.Frame();
        var pixels = new Color32[100 * 100];
        device.ReadPixels(null, new RectInt(0, 0, 100, 100), pixels);
        Color32 At(int x, int y) => pixels[y * 100 + x];

        Assert.True(target.HasContent);
        Assert.Equal(new Color32(0, 255, 0, 255), At(40, 50));   // left half of the image: the sprite
        Assert.Equal(new Color32(255, 0, 0, 255), At(60, 50));   // right half: the camera's clear colour
        Assert.Equal(new Color32(0, 0, 0, 255), At(10, 10));     // the screen itself saw no camera
    }
}

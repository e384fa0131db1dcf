using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.UI.Graphics;

/// <summary>
/// A change that leaves the batch's layout as it is (a colour, a same-length text, a move) rewrites
/// only the changed graphic's vertices in the kept buffer; anything the patch cannot account for
/// batches again. (The cache cross-checks of the test run also compare each patched frame with a
/// fresh collection.)
/// </summary>
[Collection(MaterialChangeCollection.Name)]
public class CanvasPatchingTests
{
    /// <summary>Recolours its target once, after the camera it runs for has drawn the canvas.</summary>
    sealed class RecolourAfterDraw : Behaviour
    {
        public Image? Target;

        protected internal override void OnAfterRender(Camera camera)
        {
            if (Target is not { } target)
                return;
            target.Color = new Color(1, 0, 0, 1);
            Target = null;
        }
    }

    static (UiScene Scene, Image[] Images) ThreeImages()
    {
        var scene = new UiScene(400, 300);
        var images = Enumerable.Range(0, 3).Select(i => scene.Add<Image>("i" + i, new Vector2(50 + 100 * i, 50), new Vector2(20, 20))).ToArray();
        scene.Frame();
        scene.Frame();
        return (scene, images);
    }

    public static TheoryData<string> LocalChanges => new() { "colour", "move", "colour and move" };

    [Theory]
    [MemberData(nameof(LocalChanges))]
    public void A_local_change_rewrites_only_that_graphics_vertices(string change)
    {
        var (scene, images) = ThreeImages();
        using var owned = scene;
        var buffer = scene.Device.LastFrame[0].Buffer;
        int seen = buffer.Version;

        if (change.Contains("colour"))
            images[1].Color = new Color(0, 1, 0, 1);
        if (change.Contains("move"))
            images[1].RectTransform.AnchoredPosition += new Vector2(0, 100);
        scene.Frame();

        Assert.Same(buffer, scene.Device.LastFrame[0].Buffer);
        Assert.True(buffer.TryGetRewrittenSince(seen, out int first, out int end));
        Assert.Equal((4, 8), (first, end));
        var v = buffer.Vertices[4];
        Assert.Equal(change.Contains("colour") ? new Color32(0, 255, 0, 255) : new Color32(255, 255, 255, 255), v.Color);
        Assert.Equal(change.Contains("move") ? 160f : 60f, v.Position.Y);
    }

    [Fact]
    public void A_same_length_text_change_rewrites_only_the_labels_vertices()
    {
        var (scene, images) = ThreeImages();
        using var owned = scene;
        var label = scene.Add<TextLabel>("label", new Vector2(200, 200), new Vector2(200, 40));
        label.Font = new FixedMetricFont();
        label.Text = "Score 1234";
        scene.Frame();
        var buffer = scene.Device.LastFrame[^1].Buffer;
        int seen = buffer.Version;
        int glyphVertices = label.Mesh.VertexCount;

        label.Text = "Score 1235";
        scene.Frame();

        Assert.True(buffer.TryGetRewrittenSince(seen, out int first, out int end));
        Assert.Equal((12, 12 + glyphVertices), (first, end));
    }

    [Fact]
    public void A_texture_change_batches_again()
    {
        var (scene, images) = ThreeImages();
        using var owned = scene;
        var buffer = scene.Device.LastFrame[0].Buffer;
        int seen = buffer.Version;

        images[1].Sprite = Sprite.FromTexture(new Texture(4, 4));
        scene.Frame();

        Assert.False(buffer.TryGetRewrittenSince(seen, out _, out _));
        Assert.Equal(3, scene.Device.LastFrame.Count);
    }

    [Fact]
    public void A_mark_made_after_the_canvas_drew_shows_in_the_next_frame()
    {
        var (scene, images) = ThreeImages();
        using var owned = scene;
        var camera = new SceneObject(Canvas.UiCameraObjectName).AddComponent<Camera>();
        camera.Orthographic = true;
        camera.Transform.Position = new Vector3(0, 0, -10);
        scene.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        var hook = camera.SceneObject.AddComponent<RecolourAfterDraw>();
        scene.Frame();

        hook.Target = images[2];
        scene.Frame(); // the canvas draws, then the hook recolours
        scene.Frame();

        var draw = scene.Device.LastFrame.Single();
        Assert.Equal(new Color32(255, 0, 0, 255), draw.Buffer.Vertices[8].Color);
    }
}

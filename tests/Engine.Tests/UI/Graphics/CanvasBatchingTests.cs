/*
 * Checks what a canvas hands to the render device: how many draws, in which order, and with which
 * vertices. Each test builds a UiScene, adds images, runs a frame and then reads the device's
 * LastFrame, which shows changes only after another Frame call. Buffer and mesh version numbers
 * tell a rewritten batch from a rebuilt mesh.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.UI.Graphics;

public class CanvasBatchingTests
{
    [Theory]
    [InlineData(1, 100, 1)]   // one texture: one draw
    [InlineData(2, 100, 100)] // alternating textures: no neighbours to merge
    [InlineData(100, 100, 100)]
    public void Consecutive_graphics_with_the_same_texture_share_a_draw(int textures, int images, int draws)
    {
        using var scene = new UiScene();
        var pool = Enumerable.Range(0, textures).Select(_ => Sprite.FromTexture(new Texture(4, 4))).ToArray();
        // The images are 8 wide and one unit apart, so neighbours overlap. Grouping them by
        // texture would change which lies on top, hence only consecutive ones may merge.
        for (int i = 0; i < images; i++)
            scene.Add<Image>("i" + i, new Vector2(10 + i, 10), new Vector2(8, 8)).Sprite = pool[i % textures];

        scene.Frame();

        Assert.Equal(draws, scene.Device.LastFrame.Count);
        // A quad is two triangles however the draws are split: 100 images give 600 indices, or 200
        // triangles.
        Assert.Equal(images * 2, scene.Device.LastFrame.Sum(c => c.IndexCount) / 3);
    }

    [Fact]
    public void Draw_order_is_depth_first_with_later_siblings_on_top()
    {
        using var scene = new UiScene();
        var a = scene.Add<Image>("a", new Vector2(50, 50), new Vector2(10, 10));
        var b = scene.Add<Image>("b", new Vector2(50, 50), new Vector2(10, 10));
        // Created after b but placed under a, so it takes depth 1 and pushes b to 2.
        var child = scene.Add<Image>("a-child", new Vector2(5, 5), new Vector2(4, 4), a.Transform);

        scene.Frame();

        Assert.Equal(new[] { 0, 1, 2 }, new[] { a.Depth, child.Depth, b.Depth });
    }

    [Fact]
    public void An_unchanged_frame_reuses_the_batch_and_a_change_rebuilds_it()
    {
        using var scene = new UiScene();
        var image = scene.Add<Image>("i", new Vector2(50, 50), new Vector2(10, 10));
        scene.Frame();
        // The buffer is kept by reference and its Version is read again later, while the two
        // integers are snapshots to compare with.
        var buffer = scene.Device.LastFrame[0].Buffer;
        int version = buffer.Version;
        int meshVersion = image.MeshVersion;

        scene.Frame();
        Assert.Equal(version, buffer.Version);
        Assert.Equal(meshVersion, image.MeshVersion);

        image.Transform.LocalPosition += new Vector3(5, 0, 0);
        scene.Frame();
        Assert.NotEqual(version, buffer.Version);
        // A move changes only where the vertices land in the buffer, so the mesh itself must not
        // be rebuilt.
        Assert.Equal(meshVersion, image.MeshVersion);
        // The left edge was 50 - 5 = 45, and the move by 5 puts it at 50.
        Assert.Equal(50f, buffer.Vertices[0].Position.X);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_at_draw_time_without_a_mesh_rebuild()
    {
        using var scene = new UiScene();
        var panel = scene.Add<Image>("panel", new Vector2(100, 100), new Vector2(100, 100));
        var outer = panel.SceneObject.AddComponent<CanvasGroup>();
        var inner = scene.Add<Image>("inner", new Vector2(50, 50), new Vector2(10, 10), panel.Transform);
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        scene.Frame();
        int meshVersion = inner.MeshVersion;

        outer.Alpha = 0.5f;
        innerGroup.Alpha = 3f; // kept as set, the product is clamped when drawn
        scene.Frame();

        Assert.Equal(3f, innerGroup.Alpha);
        Assert.Equal(meshVersion, inner.MeshVersion);
        var vertices = scene.Device.LastFrame[0].Buffer.Vertices;
        // 0.5 × 255 = 127.5, which is rounded up to 128.
        Assert.Equal(128, vertices[0].Color.A); // panel: 0.5
        // The panel's quad fills vertices 0 to 3, so the inner image starts at 4. Clamping its
        // alpha before multiplying would give 128 instead.
        Assert.Equal(255, vertices[4].Color.A); // inner: 0.5 × 3 clamped to 1
    }

    [Fact]
    public void Material_colour_tints_and_texture_offset_moves_uvs()
    {
        using var scene = new UiScene();
        var image = scene.Add<Image>("i", new Vector2(50, 50), new Vector2(10, 10));
        var material = new Material(Shader.Ui) { Color = new Color(1, 0, 0, 1), MainTextureOffset = new Vector2(0.25f, 0) };
        image.Material = material;

        scene.Frame();

        var v = scene.Device.LastFrame[0].Buffer.Vertices[0];
        Assert.Equal(new Color32(255, 0, 0, 255), v.Color);
        // The top-left corner has UV (0, 1), and the offset adds 0.25 to its first coordinate.
        Assert.Equal(new Vector2(0.25f, 1f), v.Uv);
    }

    [Fact]
    public void Disabled_and_inactive_graphics_are_not_drawn()
    {
        using var scene = new UiScene();
        var a = scene.Add<Image>("a", new Vector2(50, 50), new Vector2(10, 10));
        var b = scene.Add<Image>("b", new Vector2(80, 50), new Vector2(10, 10));

        // One image is switched off by its component and the other through its object; neither may
        // leave even an empty draw behind.
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        scene.Frame();

        Assert.Empty(scene.Device.LastFrame);
    }

    [Fact]
    public void Reference_resolution_scales_the_canvas()
    {
        using var scene = new UiScene(1600, 1200);
        scene.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scene.Canvas.ReferenceResolution = new Vector2(800, 600);

        scene.Frame();

        // 1600 / 800 and 1200 / 600 are both 2, so the result doesn't depend on how width and
        // height are weighed.
        Assert.Equal(2f, scene.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(800, 600), scene.Canvas.RectTransform.Rect.Size);
        var corner = scene.Add<Image>("i", new Vector2(100, 100), new Vector2(10, 10));
        scene.Frame();
        // The image's top-left corner is (100 - 5, 100 + 5) = (95, 105) in canvas units, doubled
        // to (190, 210) in pixels.
        Assert.Equal(new Vector3(190, 210, 0), scene.Device.LastFrame[0].Buffer.Vertices[0].Position);
    }
}

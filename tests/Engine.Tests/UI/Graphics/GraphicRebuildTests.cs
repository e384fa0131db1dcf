/*
 * Checks when a UI graphic regenerates its mesh and what the mesh then holds. Each test builds a
 * UiScene, changes something and lets scene.Frame() run the canvas update, because a change such
 * as a new Color only marks the graphic dirty. MeshVersion serves as the rebuild counter, while
 * Mesh and the device's last frame show the result. ModifierRecorder logs into one static list
 * shared by its instances, so readers lock it and filter it by Tag.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.UI.Graphics;

public class GraphicRebuildTests
{
    /// <summary>
    /// Logs before it looks at Enabled, so a disabled modifier leaves an entry but moves no vertex.
    /// An enabled one shifts the mesh by 1 in x, which the tests read back from the positions.
    /// </summary>
    sealed class ModifierRecorder : MeshModifier
    {
        public static readonly List<string> Calls = [];
        public string Tag = "";

        public override void ModifyMesh(UiMesh mesh)
        {
            lock (Calls)
                Calls.Add($"{Tag}:{(Enabled ? "on" : "off")}:{mesh.VertexCount}");
            if (!Enabled)
                return;
            var v = mesh.VerticesForWriting;
            for (int i = 0; i < v.Length; i++)
                v[i].Position.X += 1;
        }
    }

    [Fact]
    public void Modifiers_run_after_the_build_in_component_order_enabled_or_not()
    {
        using var scene = new UiScene();
        var image = scene.Add<Image>("i", new Vector2(50, 50), new Vector2(10, 10));
        var first = image.SceneObject.AddComponent<ModifierRecorder>();
        first.Tag = "first";
        var second = image.SceneObject.AddComponent<ModifierRecorder>();
        second.Tag = "second";
        second.Enabled = false;
        lock (ModifierRecorder.Calls)
            ModifierRecorder.Calls.RemoveAll(c => c.StartsWith("first") || c.StartsWith("second"));

        scene.Frame();

        lock (ModifierRecorder.Calls)
            Assert.Equal(new[] { "first:on:4", "second:off:4" }, ModifierRecorder.Calls.Where(c => c.StartsWith("first") || c.StartsWith("second")).ToArray());
        // The 10-wide rect starts at x = -5, and only the enabled modifier adds 1.
        Assert.Equal(-4f, image.Mesh.Vertices[0].Position.X);
    }

    [Fact]
    public void Changes_mark_dirty_and_rebuild_once_in_the_canvas_update()
    {
        using var scene = new UiScene();
        var image = scene.Add<Image>("i", new Vector2(50, 50), new Vector2(10, 10));
        var modifier = image.SceneObject.AddComponent<ModifierRecorder>();
        scene.Frame();
        int version = image.MeshVersion;

        // Two changes before one frame must cost a single rebuild, hence version + 1 below.
        image.Color = new Color(1, 0, 0, 1);
        image.FillAmount = 0.5f;
        Assert.True(image.IsDirty);
        scene.Frame();
        Assert.Equal(version + 1, image.MeshVersion);
        Assert.Equal(new Color32(255, 0, 0, 255), image.Mesh.Vertices[0].Color);

        modifier.Enabled = false;
        Assert.True(image.IsDirty);
        scene.Frame();
        Assert.Equal(-5f, image.Mesh.Vertices[0].Position.X);
        // Nothing changed since the last frame, so the count must stay at version + 2.
        scene.Frame();
        Assert.Equal(version + 2, image.MeshVersion);
    }

    [Fact]
    public void A_label_mesh_is_the_layout_quads_and_a_size_change_regenerates_it()
    {
        using var scene = new UiScene();
        var label = scene.Add<TextLabel>("t", new Vector2(100, 100), new Vector2(100, 40));
        label.Font = new FixedMetricFont();
        label.FontSize = 10;
        label.Text = "ab c";

        scene.Frame();

        // The space gets no quad: three visible characters of four vertices each.
        Assert.Equal(12, label.Mesh.VertexCount);
        Assert.Equal(3, label.Layout.QuadCount);
        Assert.Equal(label.Layout.Vertices[4].Position, label.Mesh.Vertices[4].Position);
        Assert.Same(label.Font.Texture, label.MainTexture);

        label.RectTransform.SizeDelta = new Vector2(12, 40);
        scene.Frame();
        // At width 12 the text wraps into "ab " and "c", so the second line starts at character 3.
        Assert.Equal(new[] { 0, 3 }, label.Layout.Lines.Select(l => l.StartCharIndex).ToArray());
    }

    [Fact]
    public void Text_rebuilds_when_its_font_atlas_is_rebuilt()
    {
        using var scene = new UiScene();
        var font = Font.FromFile("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc");
        var first = scene.Add<TextLabel>("first", new Vector2(100, 100), new Vector2(400, 100));
        first.Font = font;
        first.Text = "abc";
        scene.Frame();
        int version = first.MeshVersion;

        // 200 distinct characters at size 64 overflow the atlas shared with the first label, whose
        // uvs then have to be fetched again.
        var second = scene.Add<TextLabel>("second", new Vector2(100, 300), new Vector2(4000, 4000));
        second.Font = font;
        second.FontSize = 64;
        second.HorizontalOverflow = HorizontalOverflow.Overflow;
        second.Text = string.Concat(Enumerable.Range(0x4E00, 200).Select(c => (char)c));
        scene.Frame();

        Assert.True(font.AtlasGeneration > 0);
        Assert.True(first.MeshVersion > version);
        var glyph = font.GetGlyph('a', 14, FontStyle.Normal);
        // Vertex 3 is the bottom-left corner of 'a', so it must carry the glyph's current UvMin.
        Assert.Equal(glyph.UvMin, first.Mesh.Vertices[3].Uv0);
    }

    [Fact]
    public void A_pivot_change_without_a_size_change_is_drawn_in_the_same_frame()
    {
        using var scene = new UiScene();
        var image = scene.Add<Image>("i", new Vector2(50, 50), new Vector2(10, 10));
        scene.Frame();

        image.RectTransform.Pivot = Vector2.Zero;
        scene.Frame();

        // The local rect now runs 0..10 instead of -5..5, so on screen the left edge goes from 45
        // to 50.
        Assert.Equal(new Vector3(0, 10, 0), image.Mesh.Vertices[0].Position);
        Assert.Equal(50f, scene.Device.LastFrame[0].Buffer.Vertices[0].Position.X, 3);
    }
}

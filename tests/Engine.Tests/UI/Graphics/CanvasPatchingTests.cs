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
    /// <summary>Recolours its targets red once: one before the camera it runs for draws the canvas, one after.</summary>
    sealed class RecolourAroundDraw : Behaviour
    {
        public Image? BeforeDraw, AfterDraw;

        protected internal override void OnBeforeRender(Camera camera) => Recolour(ref BeforeDraw);

        protected internal override void OnAfterRender(Camera camera) => Recolour(ref AfterDraw);

        static void Recolour(ref Image? target)
        {
            if (target is null)
                return;
            target.Color = new Color(1, 0, 0, 1);
            target = null;
        }
    }

    /// <summary>Once armed, tints its graphic blue: it rebuilds the graphic by hand (no mark) before the camera draws the canvas.</summary>
    sealed class BlueBeforeDraw : Behaviour, IMeshModifier
    {
        public bool Armed;
        bool _blue;

        public void ModifyMesh(UiMesh mesh)
        {
            if (!_blue)
                return;
            foreach (ref var v in mesh.VerticesForWriting)
                v.Color = new Color32(0, 0, 255, 255);
        }

        protected internal override void OnBeforeRender(Camera camera)
        {
            if (!Armed)
                return;
            (Armed, _blue) = (false, true);
            GetComponent<Image>()!.Rebuild();
        }
    }

    /// <summary>Once armed, recolours the next image red while its own graphic rebuilds (a mark made by a rebuild).</summary>
    sealed class MarkNextOnRebuild : Behaviour, IMeshModifier
    {
        public Image? Next;
        public bool Armed;

        public void ModifyMesh(UiMesh mesh)
        {
            if (!Armed || Next is null)
                return;
            Armed = false;
            Next.Color = new Color(1, 0, 0, 1);
        }
    }

    /// <summary>Once flipped, replaces its graphic's two triangles by the other diagonal's (same counts).</summary>
    sealed class OtherDiagonal : Behaviour, IMeshModifier
    {
        public bool Flipped;

        public void ModifyMesh(UiMesh mesh)
        {
            if (!Flipped)
                return;
            var vertices = mesh.Vertices.ToArray();
            mesh.Clear();
            foreach (var v in vertices)
                mesh.AddVertex(v);
            mesh.AddTriangle(0, 1, 3);
            mesh.AddTriangle(1, 2, 3);
        }
    }

    static RecolourAroundDraw DrawnByUiCamera(UiScene scene)
    {
        var camera = new SceneObject(Canvas.UiCameraObjectName).AddComponent<Camera>();
        camera.Orthographic = true;
        camera.Transform.Position = new Vector3(0, 0, -10);
        scene.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        var hook = camera.SceneObject.AddComponent<RecolourAroundDraw>();
        scene.Frame();
        return hook;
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

        // A new batch is written into the other buffer (copying what did not change from the kept one).
        var now = scene.Device.LastFrame[0].Buffer;
        Assert.NotSame(buffer, now);
        Assert.True(buffer.TryGetRewrittenSince(seen, out int first, out int end) && first == end, "the last batch is left as it was");
        Assert.Equal(3, scene.Device.LastFrame.Count);
    }

    [Fact]
    public void New_triangles_with_the_same_counts_batch_again()
    {
        var (scene, images) = ThreeImages();
        using var owned = scene;
        var modifier = images[1].SceneObject.AddComponent<OtherDiagonal>();
        scene.Frame();

        modifier.Flipped = true;
        images[1].Color = new Color(0, 1, 0, 1);
        scene.Frame();

        Assert.Equal(new[] { 4, 5, 7, 5, 6, 7 }, scene.Device.LastFrame[0].Buffer.Indices.Slice(6, 6).ToArray());
    }

    [Theory]
    [InlineData(true)]  // after the canvas drew: shows in the next frame
    [InlineData(false)] // after the canvas update wrote the graphic, before the canvas drew: shows in the same frame
    public void A_mark_made_while_the_frame_draws_shows(bool afterTheCanvasDrew)
    {
        var (scene, images) = ThreeImages();
        using var owned = scene;
        var hook = DrawnByUiCamera(scene);

        images[2].Color = new Color(0, 1, 0, 1); // rebuilt and written in place by the canvas update
        if (afterTheCanvasDrew)
            hook.AfterDraw = images[2];
        else
            hook.BeforeDraw = images[2];
        scene.Frame();
        if (afterTheCanvasDrew)
            scene.Frame();

        var draw = scene.Device.LastFrame.Single();
        Assert.Equal(new Color32(255, 0, 0, 255), draw.Buffer.Vertices[8].Color);
    }

    [Fact]
    public void A_mesh_rebuilt_by_hand_after_the_canvas_update_shows_in_the_same_frame()
    {
        var (scene, images) = ThreeImages();
        using var owned = scene;
        DrawnByUiCamera(scene);
        var modifier = images[0].SceneObject.AddComponent<BlueBeforeDraw>();
        scene.Frame();

        images[0].Color = new Color(0, 1, 0, 1); // rebuilt and written in place by the canvas update
        modifier.Armed = true; // then rebuilt by hand, unmarked, before the canvas draws
        scene.Frame();

        var draw = scene.Device.LastFrame.Single();
        Assert.Equal(new Color32(0, 0, 255, 255), draw.Buffer.Vertices[0].Color);
    }

    [Fact]
    public void A_mark_left_waiting_by_the_canvas_updates_rounds_shows_in_the_same_frame()
    {
        using var scene = new UiScene(400, 300);
        var images = Enumerable.Range(0, 6).Select(i => scene.Add<Image>("i" + i, new Vector2(30 + 60 * i, 50), new Vector2(20, 20))).ToArray();
        var chain = images.Take(5).Select(image => image.SceneObject.AddComponent<MarkNextOnRebuild>()).ToArray();
        for (int i = 0; i < chain.Length; i++)
            chain[i].Next = images[i + 1];
        scene.Frame();
        scene.Frame();

        foreach (var link in chain)
            link.Armed = true;
        images[0].Color = new Color(0, 1, 0, 1); // each rebuild marks the next image; the canvas update stops after a few rounds
        scene.Frame();

        var vertices = scene.Device.LastFrame.Single().Buffer.Vertices;
        for (int i = 1; i < images.Length; i++)
            Assert.Equal(new Color32(255, 0, 0, 255), vertices[4 * i].Color);
    }
}

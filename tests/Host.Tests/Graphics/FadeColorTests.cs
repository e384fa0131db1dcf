/*
 * Checks the gradient that UIFadeColor lays over the mesh of a graphic. The tests add the effect
 * to an image, a text label or a custom triangle shape, run a frame so the mesh is built, and read
 * the colours from its vertices. A vertex gets its colour from its position along the angle,
 * measured over the whole mesh or over its own triangle, depending on is_whole_rect. Where there
 * is no length to measure along, the middle colour is expected.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;

namespace Moonhost.Tests.Graphics;

public sealed class FadeColorTests : IDisposable
{
    /// <summary>
    /// Black and red are the effect's own start and end colours, as no test here sets them.
    /// </summary>
    private static readonly Color32 Black = new(0, 0, 0, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255);
    /// <summary>
    /// Made from a Color so that 0.5 is rounded to a byte by the engine's own conversion.
    /// </summary>
    private static readonly Color32 Middle = new Color(0.5f, 0, 0, 1);

    private readonly GraphicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private Image Quad(Vector2 size, float angle, bool whole = true)
    {
        var image = _scene.Add<Image>("Quad", Vector2.Zero, size);
        // A clearly different, see-through colour, so that the opaque black and red expected later
        // prove that the gradient replaces it and does not tint it.
        image.Color = new Color(0.2f, 0.9f, 0.4f, 0.3f);
        var fade = image.SceneObject.AddComponent<UIFadeColor>();
        fade.angle = angle;
        fade.is_whole_rect = whole;
        return image;
    }

    /// <summary>The colour at each corner; the triangle stream repeats shared corners, which must agree.</summary>
    private static Dictionary<(float, float), Color32> ColoursByCorner(Graphic graphic) =>
        graphic.Mesh.Vertices.ToArray()
            .GroupBy(v => (v.Position.X, v.Position.Y))
            .ToDictionary(g => g.Key, g => Assert.Single(g.Select(v => v.Color).Distinct()));

    [Theory]
    // angle, then the colours at the top-left, top-right, bottom-right and bottom-left corners
    [InlineData(90f, "red", "red", "black", "black")]
    [InlineData(0f, "black", "red", "red", "black")]
    [InlineData(180f, "red", "black", "black", "red")]
    [InlineData(270f, "black", "black", "red", "red")]
    public void A_quad_runs_from_the_start_to_the_end_colour_along_the_angle(float angle, string tl, string tr, string br, string bl)
    {
        var image = Quad(new Vector2(100, 50), angle);
        _scene.Frame();

        var colours = ColoursByCorner(image);
        // Red marks the side the angle points to: 0 is right, 90 up, 180 left and 270 down.
        Color32 Named(string name) => name == "red" ? Red : Black;
        Assert.Equal(Named(tl), colours[(-50, 25)]);
        Assert.Equal(Named(tr), colours[(50, 25)]);
        Assert.Equal(Named(br), colours[(50, -25)]);
        Assert.Equal(Named(bl), colours[(-50, -25)]);
    }

    [Fact]
    public void A_diagonal_gradient_puts_the_middle_colour_on_the_corners_off_its_axis()
    {
        var image = Quad(new Vector2(100, 100), 45);
        _scene.Frame();

        var colours = ColoursByCorner(image);
        Assert.Equal(Red, colours[(50, 50)]);
        Assert.Equal(Black, colours[(-50, -50)]);
        // At 45 degrees on a square, (-50, 50) and (50, -50) lie at 0 along the axis, half way
        // between -50, -50 and 50, 50, so both get the middle colour.
        Assert.Equal(Middle, colours[(-50, 50)]);
        Assert.Equal(Middle, colours[(50, -50)]);
    }

    [Fact]
    public void Text_gets_one_gradient_over_all_its_glyphs_or_one_per_triangle()
    {
        var label = _scene.Add<TextLabel>("Label", Vector2.Zero, new Vector2(200, 20));
        label.Font = new FixedMetricFont();
        label.FontSize = 20;
        label.Alignment = Alignment.MiddleLeft;
        label.Text = "ab";   // two glyphs 10 wide side by side: x −100 … −90 … −80
        var fade = label.SceneObject.AddComponent<UIFadeColor>();
        fade.angle = 0;
        _scene.Frame();

        var whole = label.Mesh.Vertices.ToArray();
        // Two glyphs of two triangles each make 12 vertices, as the triangles do not share any.
        Assert.Equal(12, whole.Length);
        float left = whole.Min(v => v.Position.X), right = whole.Max(v => v.Position.X);
        Assert.All(whole.Where(v => v.Position.X == left), v => Assert.Equal(Black, v.Color));
        Assert.All(whole.Where(v => v.Position.X == right), v => Assert.Equal(Red, v.Color));
        // The glyphs meet at x -90, half way between -100 and -80, so that edge belongs to the
        // middle of a gradient spanning the text.
        Assert.All(whole.Where(v => v.Position.X == (left + right) / 2), v => Assert.Equal(Middle, v.Color));

        fade.is_whole_rect = false;
        // The mesh was already built, so it is marked dirty for the next frame to colour it again
        // with the new setting.
        label.MarkDirty();
        _scene.Frame();

        // Each glyph's triangles run black to red on their own: its left edge black, its right edge red.
        var each = label.Mesh.Vertices.ToArray();
        for (int t = 0; t < each.Length; t += 3)
        {
            var triangle = each[t..(t + 3)];
            float low = triangle.Min(v => v.Position.X), high = triangle.Max(v => v.Position.X);
            // A glyph's triangles reach across its full width, so each vertex lies on the left or
            // the right edge and none may be in between.
            Assert.All(triangle, v => Assert.Equal(v.Position.X == low ? Black : Red, v.Color));
            // A triangle is 10 wide and the text 20, which shows that the gradient really covered
            // less than the whole.
            Assert.True(high - low < right - left);
        }
    }

    [Fact]
    public void An_element_without_extent_takes_the_middle_colour()
    {
        // All corners fall on one point, so the gradient has zero length and a plain division by
        // it would give no usable colour.
        var image = Quad(Vector2.Zero, 90);
        _scene.Frame();

        // The mesh still holds two full triangles: an empty size must not drop vertices.
        Assert.Equal(6, image.Mesh.VertexCount);
        Assert.All(image.Mesh.Vertices.ToArray(), v => Assert.Equal(Middle, v.Color));
    }

    /// <summary>A graphic drawing the triangles it is given, vertex by vertex.</summary>
    private sealed class Triangles : Graphic
    {
        public Vector2[] Corners = [];

        protected override void OnPopulateMesh(UiMesh mesh)
        {
            foreach (var p in Corners)
                mesh.AddVertex(UiVertex.At(new Vector3(p, 0), Color32.White, Vector2.Zero));
            // Takes corners three at a time; one or two left over at the end draw no triangle.
            for (int i = 0; i + 2 < Corners.Length; i += 3)
                mesh.AddTriangle(i, i + 1, i + 2);
        }
    }

    [Fact]
    public void Collapsed_triangles_take_the_middle_colour_and_whole_ones_their_own_gradient()
    {
        var shape = _scene.Add<Triangles>("Shape", Vector2.Zero, new Vector2(100, 100));
        shape.Corners =
        [
            new(5, 5), new(5, 5), new(5, 5),          // a point
            new(0, -10), new(0, 10), new(0, 0),       // flat across the gradient's direction
            new(0, 20), new(-10, -20), new(10, -20),  // a real triangle
        ];
        var fade = shape.SceneObject.AddComponent<UIFadeColor>();
        fade.is_whole_rect = false;
        // At angle 0 only x counts, so the second triangle, with x 0 throughout, has no extent
        // although it is 20 high.
        fade.angle = 0;
        _scene.Frame();

        // In the third triangle x runs from -10 to 10: the tip at 0 gets the middle colour, -10
        // black and 10 red. The order of the corners is kept.
        Assert.Equal([Middle, Middle, Middle, Middle, Middle, Middle, Middle, Black, Red],
            shape.Mesh.Vertices.ToArray().Select(v => v.Color));
    }
}

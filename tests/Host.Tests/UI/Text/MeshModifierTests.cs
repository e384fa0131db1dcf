/*
 * Checks the components that rewrite a label's mesh after layout: character spacing, the ring
 * outline and vertical text. A test adds the modifier to a label from the shared scene helper,
 * sets the text, runs a frame, and then compares the finished mesh with the untouched vertices in
 * the label's layout. The frame has to come after the text and settings, because it turns them
 * into vertices. Expected numbers assume font 10 unless a size is given, where a Latin glyph is 5
 * wide and 10 high.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;

namespace Moonhost.Tests.UI.Text;

public sealed class MeshModifierTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so labels and logged messages
    /// do not carry over from one case to the next.
    /// </summary>
    private readonly TextScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>How far each quad of the label moved from where the layout put it, on x.</summary>
    private static float[] ShiftsX(TextLabel label)
    {
        // The layout keeps the quads as first placed while the mesh holds the modified copy, so
        // subtracting one from the other isolates what the modifier did. This needs both to hold
        // four vertices per quad in the same order, which an outline's triangle stream would
        // break.
        var laid = label.Layout.Vertices;
        var mesh = label.Mesh.Vertices;
        var shifts = new float[label.Layout.QuadCount];
        for (int q = 0; q < shifts.Length; q++)
        {
            // Corners 1 to 3 must have moved exactly as far as corner 0. That rules out stretched
            // glyphs and lets corner 0 stand for the whole quad below.
            for (int k = 1; k < 4; k++)
                Assert.Equal(mesh[q * 4].Position.X - laid[q * 4].Position.X, mesh[q * 4 + k].Position.X - laid[q * 4 + k].Position.X);
            shifts[q] = mesh[q * 4].Position.X - laid[q * 4].Position.X;
        }
        return shifts;
    }

    /// <summary>
    /// The shift is the spacing times the character's distance from the pivot character, which the
    /// horizontal alignment picks. For "abc" at spacing 2, left gives 0, 2, 4, right counts back
    /// from 'c' as -4, -2, 0, and centre gives -2, 0, 2. In "a b" the blank has no quad but uses
    /// place 1, so 'b' at place 2 moves by 4.
    /// </summary>
    [Theory]
    [InlineData("abc", 2f, Alignment.UpperLeft, new[] { 0f, 2, 4 })]
    [InlineData("abc", 2f, Alignment.MiddleRight, new[] { -4f, -2, 0 })]
    [InlineData("abc", 2f, Alignment.LowerCenter, new[] { -2f, 0, 2 })]
    [InlineData("abc", 0f, Alignment.UpperCenter, new[] { 0f, 0, 0 })]
    [InlineData("ab\ncd", 2f, Alignment.UpperLeft, new[] { 0f, 2, 0, 2 })]            // each line from its own first character
    [InlineData("a b", 2f, Alignment.UpperLeft, new[] { 0f, 4 })]                     // a blank keeps its place
    [InlineData("<b>a</b>\r\nb", 2f, Alignment.UpperLeft, new[] { 0f, 0 })]           // markup and CR+LF take none
    [InlineData("<color=#ff0000>ab</color>c", -1f, Alignment.UpperLeft, new[] { 0f, -1, -2 })]
    [InlineData("a\U0001F600b", 2f, Alignment.UpperLeft, new[] { 0f, 2, 2, 4 })]      // both quads of a pair move together
    [InlineData("abc  ", 2f, Alignment.UpperRight, new[] { -4f, -2, 0 })]             // trailing blanks hang past the edge
    public void Spacing_moves_each_character_away_from_the_line_pivot(string text, float spacing, Alignment alignment, float[] expected)
    {
        var label = _scene.Label<TextLabel>(new Vector2(200, 40), alignment: alignment);
        label.SceneObject.AddComponent<UITextSpacing>().spacing = spacing;
        label.Text = text;
        _scene.Frame();

        Assert.Equal(expected, ShiftsX(label));
    }

    [Fact]
    public void A_disabled_spacing_leaves_the_mesh_as_laid_out()
    {
        var label = _scene.Label<TextLabel>(new Vector2(200, 40));
        var spacing = label.SceneObject.AddComponent<UITextSpacing>();
        spacing.spacing = 3;
        label.Text = "abc";
        // Disabled after the text is set but before the frame, so the only mesh built is one
        // without the spacing.
        spacing.Enabled = false;
        _scene.Frame();

        Assert.Equal([0f, 0, 0], ShiftsX(label));
    }

    private static UIOutLine Outline(Graphic graphic, UIOutLine.SampleQuality quality, Color? color = null)
    {
        // The object stays inactive while the component is added and its fields are filled, so the
        // outline first becomes active with its final quality and colour in place.
        graphic.SceneObject.SetActive(false);
        var outline = graphic.SceneObject.AddComponent<UIOutLine>();
        outline.quality = quality;
        // Without a colour the component keeps its own default, opaque black, which the low
        // quality test relies on.
        if (color is { } c)
            outline.color = c;
        graphic.SceneObject.SetActive(true);
        return outline;
    }

    [Fact]
    public void The_low_quality_outline_is_eight_copies_on_a_ring_turned_by_half_a_step()
    {
        var image = _scene.Label<TextLabel>(new Vector2(40, 40));
        image.Text = "ab";
        var outline = Outline(image, UIOutLine.SampleQuality.Low_X8);
        _scene.Frame();

        // Copy k sits at 22.5 + 45k degrees, scaled by the default offset of -2 on both axes. Copy
        // 0 is therefore near (-1.85, -0.77).
        var expected = Enumerable.Range(0, 8).Select(k => (22.5 + 45 * k) * Math.PI / 180)
            .Select(a => new Vector2((float)(-2 * Math.Cos(a)), (float)(-2 * Math.Sin(a)))).ToArray();
        Assert.Equal(8, outline.Offsets.Count);
        for (int k = 0; k < 8; k++)
            Assert.True(Vector2.Distance(expected[k], outline.Offsets[k]) < 1e-5f, $"offset {k}: {outline.Offsets[k]} vs {expected[k]}");

        // Two quads make a 12-vertex triangle stream: eight copies, then the glyphs themselves last.
        var mesh = image.Mesh.Vertices;
        // Two glyphs are 2 × 6 = 12 stream vertices, and eight copies plus the glyphs make nine
        // blocks, 108 in all. Copy k begins at k × 12, and the glyphs begin at 96 so that they are
        // drawn over their outline.
        Assert.Equal(12 * 9, mesh.Length);
        var laid = new List<UiVertex>();
        // Writing the layout into a separate mesh gives the same triangle order without the
        // outline, so vertices can be compared index by index.
        var plain = new UiMesh();
        image.Layout.WriteTo(plain);
        plain.GetTriangleStream(laid);
        for (int i = 0; i < 12; i++)
        {
            Assert.Equal(laid[i].Position, mesh[8 * 12 + i].Position);
            Assert.Equal(laid[i].Position + new Vector3(outline.Offsets[3], 0), mesh[3 * 12 + i].Position);
            Assert.Equal(new Color32(0, 0, 0, 255), mesh[3 * 12 + i].Color);
        }
    }

    /// <summary>
    /// The counts are copies per ring and the scales are fractions of the offset. High_X18 has 8
    /// copies at radius 1 followed by 10 at radius 2. A value outside the enum yields no copies and
    /// does not throw.
    /// </summary>
    [Theory]
    [InlineData(UIOutLine.SampleQuality.Normal_X12, new[] { 12 }, new[] { 1f })]
    [InlineData(UIOutLine.SampleQuality.High_X18, new[] { 8, 10 }, new[] { 0.5f, 1f })]
    [InlineData(UIOutLine.SampleQuality.VeryHigh_X26, new[] { 12, 14 }, new[] { 0.5f, 1f })]
    [InlineData((UIOutLine.SampleQuality)7, new int[0], new float[0])]
    public void Higher_qualities_add_a_second_ring_at_the_full_offset_starting_at_angle_zero(UIOutLine.SampleQuality quality, int[] rings, float[] scales)
    {
        var label = _scene.Label<TextLabel>(new Vector2(40, 40));
        // No frame is run here: the offsets are already there once the object has been activated.
        var offsets = Outline(label, quality).Offsets;

        Assert.Equal(rings.Sum(), offsets.Count);
        int at = 0;
        for (int r = 0; r < rings.Length; r++)
        {
            // Only the first ring is turned by half a step, which is 15 degrees for 12 copies. The
            // second starts at angle zero.
            double start = r == 0 ? Math.PI / rings[r] : 0;
            for (int k = 0; k < rings[r]; k++, at++)
            {
                double a = start + 2 * Math.PI * k / rings[r];
                var expected = new Vector2((float)(-2 * scales[r] * Math.Cos(a)), (float)(-2 * scales[r] * Math.Sin(a)));
                Assert.True(Vector2.Distance(expected, offsets[at]) < 1e-5f, $"ring {r} copy {k}: {offsets[at]} vs {expected}");
            }
        }
    }

    /// <summary>
    /// The outline's alpha is multiplied by the element's: 128 × 128 / 255 is about 64. An element
    /// alpha of 0 hides the outline completely.
    /// </summary>
    [Theory]
    [InlineData(255, 128, 128)]
    [InlineData(128, 128, 64)]
    [InlineData(255, 0, 0)]
    public void The_outline_fades_with_the_element_alpha(byte outlineAlpha, byte elementAlpha, byte expected)
    {
        var label = _scene.Label<TextLabel>(new Vector2(40, 40));
        label.Text = "a";
        label.Color = new Color(1, 1, 1, elementAlpha / 255f);
        Outline(label, UIOutLine.SampleQuality.Low_X8, new Color(1, 0, 0, outlineAlpha / 255f));
        _scene.Frame();

        var mesh = label.Mesh.Vertices;
        // The first vertex belongs to an outline copy and the last to the glyph itself, which
        // keeps the element's alpha unchanged.
        Assert.Equal(new Color32(255, 0, 0, expected), mesh[0].Color);
        Assert.Equal(elementAlpha, mesh[^1].Color.A);
    }

    /// <summary>Columns from the right edge (x = 100 − 5 in a 200 × 100 label at font 10), rows from the top edge (y = 50 − 5), centred on their slots.</summary>
    [Theory]
    [InlineData("ab\ncd", 1f, new[] { 95f, 45, 95, 35, 85, 45, 85, 35 })]
    [InlineData("a b", 2f, new[] { 95f, 45, 95, 5 })]                         // the blank keeps its row
    [InlineData("<color=#ff0000>a</color>b", 1f, new[] { 95f, 45, 95, 35 })]  // markup takes no row
    [InlineData("你\r\n好", 1f, new[] { 95f, 45, 85, 45 })]
    public void Vertical_text_puts_each_line_in_a_column_from_the_right(string text, float spacing, float[] centres)
    {
        var label = _scene.Label<TextLabel>(new Vector2(200, 100));
        // A centred pivot puts the origin in the middle of the label, so x runs from -100 to 100
        // and y from -50 to 50.
        label.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // Rows are font size times spacing apart. At spacing 2 that is 20, so in "a b" the rows
        // stand at 45, 25 and 5, and the blank uses the middle one.
        label.SceneObject.AddComponent<VirticalText>().spacing = spacing;
        label.Text = text;
        _scene.Frame();

        var found = Enumerable.Range(0, label.Layout.QuadCount).SelectMany(q => { var c = TextScene.QuadCentre(label, q); return new[] { c.X, c.Y }; });
        Assert.Equal(centres, found);
    }

    [Fact]
    public void Vertical_characters_of_a_column_stand_one_font_size_apart_at_spacing_one()
    {
        var label = _scene.Label<TextLabel>(new Vector2(300, 300), fontSize: 30);
        label.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        label.SceneObject.AddComponent<VirticalText>().spacing = 1;
        label.Text = "春眠不觉晓";
        _scene.Frame();

        // Starts at 1 because each glyph is compared with the one before it. An x difference of 0
        // also proves that the five glyphs share one column.
        for (int q = 1; q < 5; q++)
            Assert.Equal(new Vector2(0, -30), TextScene.QuadCentre(label, q) - TextScene.QuadCentre(label, q - 1));
    }
}

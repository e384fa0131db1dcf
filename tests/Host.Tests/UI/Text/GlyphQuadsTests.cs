using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;

namespace Moonhost.Tests.UI.Text;

public sealed class GlyphQuadsTests : IDisposable
{
    private readonly TextScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>Boxes as (x, y, width, height) quadruples: font 10, a label 40 wide and 40 high, first line's glyphs at y 30..40.</summary>
    [Theory]
    [InlineData("ab cd", 3, 5, new float[] { 15, 30, 10, 10 })]                  // after a blank
    [InlineData("a  b", 1, 3, new float[0])]                                     // blanks draw nothing
    [InlineData("<b>xy</b>z", 0, 10, new float[] { 0, 30, 15, 10 })]             // markup draws nothing
    [InlineData("a\tb", 2, 3, new float[] { 25, 30, 5, 10 })]                    // a tab is four blanks wide
    [InlineData("ab\r\ncd", 4, 6, new float[] { 0, 20, 10, 10 })]                // CR+LF: one break
    [InlineData("ab\ncd", 0, 5, new float[] { 0, 30, 10, 10, 0, 20, 10, 10 })]   // one box per line
    [InlineData("aaa bbbbb", 0, 9, new float[] { 0, 30, 15, 10, 0, 20, 25, 10 })] // wrapped at the blank
    [InlineData("你好世界", 1, 3, new float[] { 10, 30, 20, 10 })]                 // CJK glyphs are twice as wide
    [InlineData("a\U0001F600b", 1, 3, new float[] { 5, 30, 5, 10 })]             // a surrogate pair is one glyph
    [InlineData("ab<quad id=1 size=10/>", 2, 22, new float[] { 10, 30, 10, 10 })] // a picture is one quad
    [InlineData("abcdefg<quad id=1 size=10/>", 7, 27, new float[] { 0, 20, 10, 10 })] // a picture wrapped to the next line
    public void Hit_boxes_cover_the_quads_of_a_character_range_one_per_line(string text, int start, int end, float[] expected)
    {
        var label = _scene.Label<TextLabel>(new Vector2(40, 40));
        label.Text = text;
        _scene.Frame();
        var boxes = new List<Rect>();

        GlyphQuads.HitBoxes(label.Layout, label.Mesh.Vertices, start, end, boxes);

        Assert.Equal(expected, boxes.SelectMany(b => new[] { b.X, b.Y, b.Width, b.Height }));
    }

    [Fact]
    public void Nothing_is_read_past_the_vertices_given()
    {
        var label = _scene.Label<TextLabel>(new Vector2(40, 40));
        label.Text = "abcd";
        _scene.Frame();
        var boxes = new List<Rect>();

        GlyphQuads.HitBoxes(label.Layout, label.Mesh.Vertices[..8], 0, 4, boxes);
        GlyphQuads.MoveQuad(label.Mesh.VerticesForWriting[..8], 2, Vector3.One);

        Assert.Equal([new Rect(0, 30, 10, 10)], boxes);
        Assert.Equal(10, label.Mesh.Vertices[8].Position.X);
    }

    [Theory]
    [InlineData("a b", new[] { 0, 1, 2 }, new[] { 0, -1, 1 })]
    [InlineData("<b>a</b>\r\tb", new[] { 0, 1, 2 }, new[] { 0, -1, 1 })]
    [InlineData("a\U0001F600b", new[] { 0, 1, 1, 2 }, new[] { 0, 1, 2, 3 })]
    public void Places_count_blanks_and_tabs_but_not_markup_and_a_pair_shares_one(string text, int[] places, int[] quads)
    {
        var label = _scene.Label<TextLabel>(new Vector2(200, 40));
        label.Text = text;
        var found = new List<GlyphQuads.Slot>();
        foreach (var slot in GlyphQuads.Slots(text, label.Layout, 0, text.Length))
            found.Add(slot);

        Assert.Equal(places, found.Select(s => s.Place));
        Assert.Equal(quads, found.Select(s => s.Quad));
    }
}

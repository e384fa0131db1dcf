/*
 * Checks fonts at three levels: glyphs and metrics of the default font, an atlas that overflows
 * while text is laid out, and the event that announces a rebuild. A rebuild moves glyphs, so
 * texture coordinates taken earlier no longer fit, and the overflow test compares a finished
 * layout with freshly fetched glyphs. The listener test uses a small font subclass that raises the
 * event on demand, which leaves real glyph packing out of it.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Text;

public class FontTests
{
    [Fact]
    public void Default_font_draws_latin_and_chinese_glyphs_into_its_atlas()
    {
        var font = Font.Default;

        Assert.True(font.HasCharacter('A'));
        Assert.True(font.HasCharacter('中'));
        var glyph = font.GetGlyph('中', 32, FontStyle.Normal);
        // The bounds are loose on purpose of the check: a full-width glyph at 32 pixels must
        // exceed them, whatever its exact outline.
        Assert.True(glyph.Metrics.MaxX - glyph.Metrics.MinX > 16);
        Assert.True(glyph.Metrics.Advance > 20);
        // The bitmap landed in the atlas: some pixel inside its uv box is covered.
        var atlas = font.Texture;
        // Texture coordinates are shares of the atlas size, so multiplying by width and height
        // gives pixels. The texture is fetched after the glyph, since it is the drawing of the
        // glyph that fills it.
        int x0 = (int)(glyph.UvMin.X * atlas.Width), x1 = (int)(glyph.UvMax.X * atlas.Width);
        int y0 = (int)(glyph.UvMin.Y * atlas.Height), y1 = (int)(glyph.UvMax.Y * atlas.Height);
        bool covered = false;
        // Both loops test the flag, so the search ends at the first pixel that is more than half
        // opaque.
        for (int y = y0; y < y1 && !covered; y++)
            for (int x = x0; x < x1 && !covered; x++)
                covered = atlas.GetPixel32(x, y).A > 128;
        Assert.True(covered);
    }

    [Fact]
    public void Line_metrics_span_the_pixel_size_and_bold_is_wider()
    {
        var font = Font.Default;
        var line = font.GetLineMetrics(20);

        // Descent is negative, below the baseline, so subtracting it adds the two parts: together
        // they make the 20 pixels asked for.
        Assert.Equal(20f, line.Ascent - line.Descent, 1);
        Assert.True(font.GetGlyphMetrics('m', 20, FontStyle.Bold).Advance > font.GetGlyphMetrics('m', 20, FontStyle.Normal).Advance);
    }

    [Fact]
    public void A_full_atlas_is_rebuilt_and_text_laid_out_afterwards_points_at_the_new_places()
    {
        // This test needs the font file installed on the machine. It loads a font of its own, so
        // the rebuilds it counts come from its own text.
        var font = Font.FromFile("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc");
        int rebuilt = 0;
        font.AtlasRebuilt += _ => rebuilt++;
        // 200 distinct ideographs at 64 px cannot fit the initial 512 x 512 atlas.
        string text = string.Concat(Enumerable.Range(0x4E00, 200).Select(c => (char)c));
        var layout = new TextLayout();
        // At 64 pixels the 200 ideographs run far past 4000 in one line; horizontal overflow keeps
        // them all drawn, so the quad count can be exact.
        var settings = new TextSettings(font, 64, new Vector2(4000, 4000)) { HorizontalOverflow = HorizontalOverflow.Overflow };

        TextLayouter.Generate(text, settings, layout);

        Assert.True(rebuilt > 0);
        Assert.Equal(200, layout.QuadCount);
        var last = font.GetGlyph(text[^1], 64, FontStyle.Normal);
        // Corners run TL, TR, BR, BL, so the third vertex from the end is the last quad's top
        // right, which carries UvMax.
        Assert.Equal(last.UvMax, layout.Vertices[^3].Uv0);
        var first = font.GetGlyph(text[0], 64, FontStyle.Normal);
        // Index 3 is the first quad's bottom left, which carries UvMin. This glyph was the first
        // to be placed, so coordinates left over from before a rebuild would show up here.
        Assert.Equal(first.UvMin, layout.Vertices[3].Uv0);
    }

    [Fact]
    public void Bad_font_bytes_name_the_font()
    {
        // Sixty-four zero bytes hold no font, and the name passed in must reach the message so
        // that the failing font can be found.
        var e = Assert.Throws<FontFormatException>(() => Font.FromBytes(new byte[64], "junk"));
        Assert.Contains("junk", e.Message);
    }

    [Fact]
    public void Atlas_listeners_are_told_once_each_and_leave_as_delegates_would()
    {
        var font = new RebuildingFont();
        var calls = new List<string>();
        // Two separate delegates are kept in variables because unsubscribing needs the same
        // delegate that was added.
        Action<Font> a = _ => calls.Add("a"), b = _ => calls.Add("b");
        font.AtlasRebuilt += a;
        font.AtlasRebuilt += b;
        font.AtlasRebuilt += a;
        font.AtlasRebuilt -= a; // the last subscription of a goes
        font.AtlasRebuilt += f =>
        {
            calls.Add("c");
            // By the time c runs, b has already been told, so the first round still lists it; from
            // the second round on it is gone.
            f.AtlasRebuilt -= b; // leaving while the listeners are told
        };

        font.Rebuild();
        Assert.Equal(["a", "b", "c"], calls);
        calls.Clear();
        font.Rebuild();
        Assert.Equal(["a", "c"], calls);
        // The generation goes up by one with each rebuild, however many listeners there are.
        Assert.Equal(2, font.AtlasGeneration);
    }

    /// <summary>Fixed metrics, with a rebuild on demand.</summary>
    private sealed class RebuildingFont : Font
    {
        private readonly FixedMetricFont _metrics = new();
        /// <summary>
        /// Raises the event without touching a glyph, so the test alone decides when a rebuild
        /// happens.
        /// </summary>
        public void Rebuild() => OnAtlasRebuilt();
        public override Texture Texture => _metrics.Texture;
        public override bool HasCharacter(int codepoint) => true;
        public override LineMetrics GetLineMetrics(int size) => _metrics.GetLineMetrics(size);
        public override GlyphMetrics GetGlyphMetrics(int codepoint, int size, FontStyle style) => _metrics.GetGlyphMetrics(codepoint, size, style);
        public override AtlasGlyph GetGlyph(int codepoint, int size, FontStyle style) => _metrics.GetGlyph(codepoint, size, style);
    }
}

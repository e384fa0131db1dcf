using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Text;

// The fixed-metric font makes every expectation plain arithmetic: a glyph is size/2 wide (size for
// CJK), ascent 0.8 × size, descent 0.2 × size, line height = size.
public class TextLayouterTests
{
    static readonly Font s_font = new FixedMetricFont();

    /// <summary>
    /// A zero pivot puts the origin at the bottom left, so x runs from 0 to the width and y from 0
    /// to the height. With the defaults, 20 Latin glyphs fit in a line and four lines in the box.
    /// </summary>
    static TextSettings Settings(float width = 100, float height = 40, int size = 10, Alignment alignment = Alignment.UpperLeft,
        HorizontalOverflow horizontal = HorizontalOverflow.Wrap, VerticalOverflow vertical = VerticalOverflow.Truncate) =>
        new(s_font, size, new Vector2(width, height))
        {
            Alignment = alignment,
            HorizontalOverflow = horizontal,
            VerticalOverflow = vertical,
            Pivot = Vector2.Zero,
        };

    static TextLayout Layout(string text, TextSettings settings)
    {
        var layout = new TextLayout();
        TextLayouter.Generate(text, settings, layout);
        return layout;
    }

    /// <summary>
    /// One entry for each UTF-16 unit of the source text; −1 marks a unit that draws nothing.
    /// </summary>
    static int[] QuadMap(TextLayout layout) => layout.Characters.Select(c => c.QuadIndex).ToArray();

    /// <summary>
    /// Spaces, tabs, line breaks and valid tags draw nothing. A backslash followed by n is two
    /// characters yet acts as one line break. A closing tag without its opening and a colour that
    /// is not known stay as plain text, so each of their characters is drawn. A quad tag puts its
    /// one quad on its first character, and a surrogate pair takes two quads.
    /// </summary>
    [Theory]
    [InlineData("ab c", new[] { 0, 1, -1, 2 })]
    [InlineData("a\tb\r\nc", new[] { 0, -1, 1, -1, -1, 2 })]
    [InlineData("a\\nb", new[] { 0, -1, -1, 1 })]
    [InlineData("<b>x</b>", new[] { -1, -1, -1, 0, -1, -1, -1, -1 })]
    [InlineData("a</b>", new[] { 0, 1, 2, 3, 4 })]
    [InlineData("<color=#ff0000>a</color> b", new[] { -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, 0, -1, -1, -1, -1, -1, -1, -1, -1, -1, 1 })]
    [InlineData("x<quad id=7 size=30/>y", new[] { 0, 1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, 2 })]
    [InlineData("a\U0001F600b", new[] { 0, 1, 2, 3 })]
    [InlineData("<color=nosuch>", new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    public void Every_drawn_character_gets_exactly_one_quad_in_text_order(string text, int[] expected)
    {
        var layout = Layout(text, Settings(width: 1000));

        Assert.Equal(expected, QuadMap(layout));
        Assert.Equal(expected.Count(q => q >= 0), layout.QuadCount);
        Assert.Equal(layout.QuadCount * 4, layout.Vertices.Length);
    }

    [Fact]
    public void Quads_run_TL_TR_BR_BL_and_markup_colours_them()
    {
        var settings = Settings();
        // Markup replaces red, green and blue, but the alpha of the settings still counts: 0.5 ×
        // 255 rounds to 128 for both letters.
        settings.Color = new Color(1, 1, 1, 0.5f);
        var v = Layout("<color=#00ff00>a</color>b", settings).Vertices;

        // UpperLeft, pivot at the bottom-left: the first line's top is the rect top (y = 40), baseline 32.
        Assert.Equal(new Vector3(0, 40, 0), v[0].Position);
        Assert.Equal(new Vector3(5, 40, 0), v[1].Position);
        Assert.Equal(new Vector3(5, 30, 0), v[2].Position);
        Assert.Equal(new Vector3(0, 30, 0), v[3].Position);
        Assert.Equal(new Color32(0, 255, 0, 128), v[0].Color);
        Assert.Equal(new Color32(255, 255, 255, 128), v[4].Color);
        // The second letter starts where the first one ended, at x = 5; the tag between them takes
        // no room.
        Assert.Equal(new Vector3(5, 40, 0), v[4].Position);
    }

    [Fact]
    public void Second_code_unit_of_a_wide_character_gets_a_zero_area_quad()
    {
        // This character takes two UTF-16 units, hence two quads and eight vertices. The first
        // draws the glyph, and the second collapses to one point, which keeps one quad per unit.
        var v = Layout("\U0001F600", Settings()).Vertices.ToArray();

        Assert.Equal(8, v.Length);
        Assert.True(v[1].Position.X > v[0].Position.X);
        Assert.All(v[4..8], x => Assert.Equal(v[4].Position, x.Position));
    }

    /// <summary>
    /// The text is 10 wide and 10 high in a box of 100 × 40. Centring leaves (100 − 10) / 2 = 45 on
    /// the left and (40 − 10) / 2 = 15 above, so the top is 25. At the right the line starts at 90,
    /// and at the bottom its top is 10.
    /// </summary>
    [Theory]
    [InlineData(Alignment.UpperLeft, 0f, 40f)]
    [InlineData(Alignment.UpperCenter, 45f, 40f)]
    [InlineData(Alignment.UpperRight, 90f, 40f)]
    [InlineData(Alignment.MiddleLeft, 0f, 25f)]
    [InlineData(Alignment.MiddleCenter, 45f, 25f)]
    [InlineData(Alignment.LowerRight, 90f, 10f)]
    public void Alignment_places_the_line_inside_the_rect(Alignment alignment, float left, float top)
    {
        var layout = Layout("ab", Settings(alignment: alignment));

        Assert.Equal(left, layout.Vertices[0].Position.X, 3);
        Assert.Equal(top, layout.Vertices[0].Position.Y, 3);
        Assert.Equal(top, layout.Lines[0].Top, 3);
    }

    [Fact]
    public void Positions_are_relative_to_the_pivot()
    {
        var settings = Settings(alignment: Alignment.MiddleCenter);
        // With the pivot in the middle, (50, 20) is taken from each position, so the corner at
        // (45, 25) becomes (−5, 5).
        settings.Pivot = new Vector2(0.5f, 0.5f);

        var v = Layout("ab", settings).Vertices;

        Assert.Equal(-5f, v[0].Position.X, 3);
        Assert.Equal(5f, v[0].Position.Y, 3);
        Assert.Equal(5f, v[5].Position.X, 3);
    }

    /// <summary>
    /// In a width of 20, "aa bb" would need 25, so lines break after the spaces and start at 0, 3
    /// and 6. A height of 20 holds two of them, and the visible count ends where the third would
    /// begin. A word too long for the line is cut after four letters. Ideographs may break
    /// anywhere, but the full stop may not start a line, so it takes the character before it along
    /// and the lines start at 0, 1 and 3.
    /// </summary>
    [Theory]
    // width, height, overflow modes, expected line starts, expected visible count
    [InlineData("aa bb cc", 20f, 40f, HorizontalOverflow.Wrap, VerticalOverflow.Truncate, new[] { 0, 3, 6 }, 8)]
    [InlineData("aa bb cc", 20f, 20f, HorizontalOverflow.Wrap, VerticalOverflow.Truncate, new[] { 0, 3 }, 6)]
    [InlineData("aa bb cc", 20f, 20f, HorizontalOverflow.Wrap, VerticalOverflow.Overflow, new[] { 0, 3, 6 }, 8)]
    [InlineData("aa bb cc", 20f, 20f, HorizontalOverflow.Overflow, VerticalOverflow.Truncate, new[] { 0 }, 8)]
    [InlineData("aa bb cc", 20f, 5f, HorizontalOverflow.Wrap, VerticalOverflow.Truncate, new int[0], 0)]
    [InlineData("abcdefgh", 20f, 40f, HorizontalOverflow.Wrap, VerticalOverflow.Truncate, new[] { 0, 4 }, 8)]
    [InlineData("a\nb\\nc", 100f, 20f, HorizontalOverflow.Wrap, VerticalOverflow.Truncate, new[] { 0, 2 }, 5)]
    [InlineData("中文字符", 25f, 40f, HorizontalOverflow.Wrap, VerticalOverflow.Truncate, new[] { 0, 2 }, 4)]
    [InlineData("中文。字", 20f, 40f, HorizontalOverflow.Wrap, VerticalOverflow.Truncate, new[] { 0, 1, 3 }, 4)]
    [InlineData("ab中文", 20f, 40f, HorizontalOverflow.Wrap, VerticalOverflow.Truncate, new[] { 0, 3 }, 4)]
    public void Wrapping_and_truncation_decide_lines_and_the_visible_count(string text, float width, float height,
        HorizontalOverflow horizontal, VerticalOverflow vertical, int[] lineStarts, int visible)
    {
        var layout = Layout(text, Settings(width, height, horizontal: horizontal, vertical: vertical));

        Assert.Equal(lineStarts, layout.Lines.Select(l => l.StartCharIndex).ToArray());
        Assert.Equal(visible, layout.VisibleCharacterCount);
        // Text cut off at the bottom keeps its character entries but has no quads.
        Assert.DoesNotContain(layout.Characters.Skip(visible), c => c.QuadIndex >= 0);
    }

    [Fact]
    public void Each_line_records_its_first_quad()
    {
        // "a b" needs 15 and the width is 12, so b wraps and the newline adds a third line. Spaces
        // and breaks draw nothing, so the quad indices stay consecutive.
        var layout = Layout("a b\nc", Settings(width: 12));

        Assert.Equal(new[] { 0, 1, 2 }, layout.Lines.Select(l => l.FirstQuadIndex).ToArray());
        Assert.Equal(new[] { 40f, 30f, 20f }, layout.Lines.Select(l => l.Top).ToArray());
    }

    [Fact]
    public void Quad_tag_is_sized_by_its_size_attribute_and_sits_on_the_descent()
    {
        var layout = Layout("a<quad id=1 size=30 width=2/>", Settings(height: 100));
        var v = layout.Vertices;

        // Line ascent grows to fit the picture: 30 - 2 (descent) = 28, so the baseline is 100 - 28.
        float baseline = 72;
        // The width attribute is a factor on the size: 30 × 2 = 60, so the picture runs from x = 5
        // to 65. Its bottom lies at the descent, 2 below the baseline.
        Assert.Equal(new Vector3(5, baseline - 2 + 30, 0), v[4].Position);
        Assert.Equal(new Vector3(65, baseline - 2, 0), v[6].Position);
        // The quad only keeps the place; its alpha of 0 makes it draw nothing.
        Assert.Equal(0, v[4].Color.A);
    }

    [Fact]
    public void Size_tag_changes_glyph_size_and_line_height()
    {
        var layout = Layout("a<size=20>b</size>\nc", Settings(height: 100));
        var v = layout.Vertices;

        // At size 20 a Latin glyph is 10 wide. The tallest text sets the line height, so the first
        // line takes 20 and the next one starts at 80.
        Assert.Equal(10f, v[5].Position.X - v[4].Position.X, 3);
        Assert.Equal(20f, layout.Lines[0].Height, 3);
        Assert.Equal(80f, layout.Lines[1].Top, 3);
    }

    [Fact]
    public void Italic_shears_the_top_edge_to_the_right()
    {
        var v = Layout("<i>a</i>", Settings()).Vertices;

        Assert.True(v[0].Position.X > v[3].Position.X);
        // Top and bottom edges keep the same length, so the glyph is slanted and not stretched.
        Assert.Equal(v[1].Position.X - v[0].Position.X, v[2].Position.X - v[3].Position.X, 3);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        // At size s the four letters need 2s by s, so 20 fills the 40 × 20 box exactly. At 21 they
        // would be 42 wide and no longer fit, well before the maximum of 40 matters.
        var settings = Settings(40, 20);
        settings.BestFit = true;
        settings.BestFitMinSize = 5;
        settings.BestFitMaxSize = 40;

        var layout = Layout("abcd", settings);

        Assert.Equal(20, layout.FontSizeUsed);
        Assert.Equal(40f, layout.Vertices[^3].Position.X, 3);
    }

    [Fact]
    public void Preferred_size_ignores_wrapping_for_width_and_truncation_for_height()
    {
        // The preferred width is that of the unwrapped text, 8 × 5 = 40. The preferred height
        // still wraps at the box width of 20 and counts all three lines, 30, though the box is
        // only 10 high.
        var settings = Settings(20, 10);

        var layout = Layout("aa bb cc", settings);

        Assert.Equal(40f, layout.PreferredWidth, 3);
        Assert.Equal(30f, layout.PreferredHeight, 3);
        // The static methods must agree with what a full layout reports for the same settings.
        Assert.Equal(40f, TextLayouter.GetPreferredWidth("aa bb cc", settings), 3);
        Assert.Equal(30f, TextLayouter.GetPreferredHeight("aa bb cc", settings), 3);
    }

    [Fact]
    public void Line_spacing_multiplies_the_distance_between_lines()
    {
        var settings = Settings(height: 100);
        settings.LineSpacing = 1.5f;

        var layout = Layout("a\nb", settings);

        // The lines are 10 × 1.5 = 15 apart, so the second top is 85. The spacing is not added
        // after the last line, so the height is 15 + 10 = 25.
        Assert.Equal(85f, layout.Lines[1].Top, 3);
        Assert.Equal(25f, layout.PreferredHeight, 3);
    }

    [Fact]
    public void Markup_is_text_when_rich_text_is_off()
    {
        var settings = Settings();
        settings.RichText = false;

        Assert.Equal(8, Layout("<b>x</b>", settings).QuadCount);
    }

    [Fact]
    public void Cursor_positions_follow_the_pen()
    {
        var layout = Layout("a b", Settings());

        // Each value is the pen position before its character; the space has no quad but still
        // moves the pen by 5.
        Assert.Equal(new[] { 0f, 5f, 10f }, layout.Characters.Select(c => c.CursorX).ToArray());
        Assert.All(layout.Characters, c => Assert.Equal(0, c.Line));
    }
}

/*
 * Checks the rich text label that draws pictures and links inside its text. SetTextPicValue strips
 * link markup and returns the picture ids, and the next frame lays the text out, finds the quad of
 * each picture tag, collapses it, moves the child pictures onto it and reports once through
 * PopulateMeshCallBack. Clicks are matched against the link boxes. A second entry point cuts long
 * text with an ellipsis. Expected numbers assume font 10, with Latin glyphs 5 wide and 10 high.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;

namespace Moonhost.Tests.UI.Text;

public sealed class TextPicTests : IDisposable
{
    private readonly TextScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private TextPic Pic(float width = 200, float height = 40, VerticalOverflow vertical = VerticalOverflow.Overflow)
    {
        var pic = _scene.Label<TextPic>(new Vector2(width, height), vertical: vertical);
        int populated = 0;
        pic.PopulateMeshCallBack = () => populated++;
        // Hands out the local counter through a closure, so _populated() reports on the label made
        // by the latest call to Pic.
        _populated = () => populated;
        return pic;
    }

    private Func<int> _populated = () => 0;

    /// <summary>A child picture of <paramref name="pic"/> standing at <paramref name="position"/>.</summary>
    private static SceneObject Child(TextPic pic, Vector3 position)
    {
        var child = new SceneObject("picture");
        // The child keeps its local values when it is attached, so the position set next is
        // measured from the label.
        child.AddComponent<RectTransform>().SetParent(pic.Transform, keepWorld: false);
        child.Transform.LocalPosition = position;
        return child;
    }

    private static string? Click(TextPic pic, float x, float y)
    {
        string? clicked = null;
        // Keys are joined with commas, so a click reported twice would show as "w,w". Null means
        // that no link was hit.
        pic.ClickHrefCallBack = key => clicked = clicked == null ? key : clicked + "," + key;
        pic.OnPointerClick(new PointerEvent(0) { Position = new Vector2(x, y) });
        return clicked;
    }

    [Fact]
    public void A_picture_quad_collapses_to_its_first_corner_and_its_child_moves_onto_it()
    {
        var pic = Pic();
        var child = Child(pic, Vector3.Zero);

        var ids = pic.SetTextPicValue("ab<quad id=7 size=30/>c");
        _scene.Frame();

        // Font 10: the 30-high picture makes the line's ascent 28, so its quad spans x 10..40, y 10..40.
        Assert.Equal(["7"], ids);
        // The index is that of the quad's last vertex: two glyphs come first, so the picture is
        // quad 2 and 2 × 4 + 3 = 11. The position list below holds x and y in turn, taken from the
        // quad's lower left corner.
        Assert.Equal([11], pic.ImageVertexIndexes);
        Assert.Equal([10f, 10f], pic.ImgPosList);
        var v = pic.Mesh.Vertices;
        // With its four corners on one point the quad has no area and draws nothing, yet the
        // vertex count and the indices of later glyphs stay the same.
        for (int i = 8; i < 12; i++)
            Assert.Equal(new Vector3(10, 40, 0), v[i].Position);
        Assert.Equal(new Vector3(40, 20, 0), v[12].Position); // 'c' is untouched
        // The x is the quad's left edge. The y is its lower edge less half the picture's size,
        // here 30 / 2, plus 5 and minus 4.
        Assert.Equal(new Vector3(10, 10 - 15 + 5 - 4, 0), child.Transform.LocalPosition);
        Assert.Equal([30], pic.GetImageSize());
        Assert.Equal(1, _populated());
    }

    /// <summary>
    /// The placeholder of each picture is the quad its tag drew. Counting characters and correcting
    /// for blanks gets these wrong: CR+LF counted as four blanks, colour-tag blanks given back once per
    /// picture, tabs, backslash-n and surrogate pairs.
    /// </summary>
    [Theory]
    [InlineData("<quad id=1 size=20/><quad id=2 size=20/>", new[] { 3, 7 })]
    [InlineData(" <quad id=1 size=10/>", new[] { 3 })]
    [InlineData("a\r\n<quad id=1 size=10/>", new[] { 7 })]
    [InlineData("\r\n<quad id=1 size=10/>", new[] { 3 })]
    [InlineData("<color=#ff0000>a b</color><quad id=1 size=10/>x<quad id=2 size=10/>", new[] { 11, 19 })]
    [InlineData("a\tb<quad id=1 size=10/>", new[] { 11 })]
    [InlineData("a\\nb<quad id=1 size=10/>", new[] { 11 })]
    [InlineData("你好<quad id=1 size=10/>", new[] { 11 })]
    [InlineData("a\U0001F600<quad id=1 size=10/>", new[] { 15 })]
    [InlineData("<a href=k>x y</a><quad id=1 size=10/>", new[] { 11 })]
    public void Each_picture_finds_the_quad_its_tag_drew(string text, int[] expected)
    {
        var pic = Pic();
        pic.SetTextPicValue(text);
        _scene.Frame();

        // Only drawn quads count. In the first colour case 'a' and 'b' are quads 0 and 1, the
        // first picture is quad 2 and ends at vertex 11, 'x' is quad 3, and the second picture is
        // quad 4 and ends at 19. Breaks, tabs, blanks, tags and a typed backslash-n add nothing.
        Assert.Equal(expected, pic.ImageVertexIndexes);
        var v = pic.Mesh.Vertices.ToArray();
        foreach (int last in expected)
            Assert.All(new[] { v[last], v[last - 1], v[last - 2] }, x => Assert.Equal(v[last - 3].Position, x.Position));
        Assert.Equal(expected.Length * 2, pic.ImgPosList.Length);
    }

    [Fact]
    public void A_picture_that_does_not_fit_at_the_end_of_a_line_is_placed_at_the_start_of_the_next()
    {
        var pic = Pic(width: 40);
        pic.SetTextPicValue("abcdefg<quad id=1 size=10/>");
        _scene.Frame();

        // The line holds 40 units and seven letters use 35, so a picture 10 wide moves to the
        // second line, at y 20. It is still quad 7: 7 × 4 + 3 = 31.
        Assert.Equal([31], pic.ImageVertexIndexes);
        Assert.Equal([0f, 20f], pic.ImgPosList);
    }

    [Fact]
    public void A_text_without_markup_records_nothing_and_never_reports()
    {
        var pic = Pic();
        // The list is empty, not null, before a text has been set.
        Assert.Empty(pic.ImgPosList);

        Assert.Empty(pic.SetTextPicValue("plain words"));
        _scene.Frame();

        Assert.Empty(pic.ImgPosList);
        Assert.Empty(pic.HrefInfos);
        // Without pictures there are no positions to learn, so the flag stays false and the
        // callback is not called even after a frame.
        Assert.False(pic.PositionsKnown);
        Assert.Equal(0, _populated());
    }

    [Fact]
    public void Positions_are_read_and_reported_once_per_text_however_often_the_label_rebuilds()
    {
        var pic = Pic();
        pic.SetTextPicValue("a<quad id=1 size=10/>");
        _scene.Frame();
        var first = pic.ImgPosList;
        pic.RectTransform.SizeDelta = new Vector2(300, 40); // moves the quad: the recorded position stays
        _scene.Frame();
        pic.Color = new Color(1, 0, 0, 1);
        _scene.Frame();

        Assert.Equal(1, _populated());
        Assert.Equal(first, pic.ImgPosList);

        // A new text starts the cycle again: its positions are read afresh and reported a second
        // time.
        pic.SetTextPicValue("<quad id=2 size=10/>");
        _scene.Frame();
        Assert.Equal(2, _populated());
        Assert.Equal([0f, 30f], pic.ImgPosList);
    }

    [Fact]
    public void A_picture_cut_off_by_truncation_is_skipped_until_it_fits()
    {
        var pic = Pic(width: 10, height: 10, vertical: VerticalOverflow.Truncate);
        pic.SetTextPicValue("ab<quad id=1 size=10/>");
        _scene.Frame();

        // The label has room for two glyphs on one line, so the picture has no quad and its index
        // is -1. The positions stay unknown, which lets a later rebuild try again.
        Assert.Equal([-1], pic.ImageVertexIndexes);
        Assert.False(pic.PositionsKnown);

        // At height 20 a second line fits, and the picture lands at its start, with its lower edge
        // at y 0.
        pic.RectTransform.SizeDelta = new Vector2(10, 20);
        _scene.Frame();
        Assert.True(pic.PositionsKnown);
        Assert.Equal([0f, 0f], pic.ImgPosList);
    }

    [Fact]
    public void A_size_that_is_not_a_whole_number_fails_the_size_query_and_leaves_the_children_in_place()
    {
        var pic = Pic();
        var child = Child(pic, new Vector3(1, 2, 0));

        pic.SetTextPicValue("a<quad id=1 size=big/>");
        _scene.Frame();

        // The frame above does not throw on the bad size but logs an error and leaves the child
        // where it was. A direct query does throw, and its message quotes the value.
        var error = Assert.Throws<FormatException>(pic.GetImageSize);
        Assert.Contains("\"big\"", error.Message);
        Assert.Contains(_scene.Engine.Errors, e => e.Contains("\"big\"") && e.Contains("not placed"));
        Assert.Equal(new Vector3(1, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Placing_children_from_a_list_skips_missing_children_and_does_nothing_without_a_list()
    {
        var pic = Pic();
        var child = Child(pic, new Vector3(1, 2, 0));
        pic.SetTextPicValue("<quad id=1 size=20/><quad id=2 size=20/>");

        // No frame has run, so the positions come only from the argument. Null leaves the child
        // alone.
        pic.RefleshImagePos(null);
        Assert.Equal(new Vector3(1, 2, 0), child.Transform.LocalPosition);
        // The list holds an x and y pair per picture. The second pair has no child to move and is
        // passed over. The first child's y is 50 less half of size 20, plus 5 and minus 4, which
        // is 41.
        pic.RefleshImagePos([100, 50, 200, 60]);
        Assert.Equal(new Vector3(100, 50 - 10 + 5 - 4, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Picture_extraction_writes_its_log_lines()
    {
        var pic = Pic();
        pic.SetTextPicValue("<color=#ff0000>x</color><quad id=1 size=10/>");

        var lines = _scene.Engine.Messages.Select(m => m.Text).Where(t => t.StartsWith("match.")).ToList();
        // The picture tag is 20 characters long and starts at 24, after 15 for the opening colour
        // tag, 1 for 'x' and 8 for the closing tag. The end index 7 is the last vertex of quad 1.
        Assert.Equal(["match.color<color=#ff0000>x</color>", "match.Length20", "match.picLength0", "match.index24", "match.endIndex7"], lines);
    }

    [Fact]
    public void Link_markup_is_stripped_and_the_link_spans_its_glyph_quads()
    {
        var pic = Pic();
        pic.SetTextPicValue("ab<a href=shop>gemshop</a>");
        _scene.Frame();

        Assert.Equal("abgemshop", pic.Text);
        var link = Assert.Single(pic.HrefInfos);
        // These link indices count vertices, not quads, and include the end. Two glyphs come
        // before, so the link starts at 2 × 4 = 8, and its seven glyphs end at 9 × 4 - 1 = 35.
        Assert.Equal(("shop", 8, 35), (link.Key, link.StartIndex, link.EndIndex));
        Assert.Equal([new Rect(10, 30, 35, 10)], link.Boxes);
        Assert.Equal("shop", Click(pic, 12, 35));
        // x 8 lies on 'b', which ends where the link begins at 10.
        Assert.Null(Click(pic, 8, 35));
    }

    /// <summary>Four times the character position points past blanks: after "a b" it would start on the link's second glyph.</summary>
    [Fact]
    public void A_link_after_a_blank_starts_on_its_own_first_glyph()
    {
        var pic = Pic();
        pic.SetTextPicValue("a b<a href=k>link</a>");
        _scene.Frame();

        var link = Assert.Single(pic.HrefInfos);
        // 'a' and 'b' are the two quads before the link, hence 8. The blank adds width but no
        // vertices, so the box starts at x 15, and the miss at x 12 lies on 'b'.
        Assert.Equal(8, link.StartIndex);
        Assert.Equal([new Rect(15, 30, 20, 10)], link.Boxes);
        Assert.Equal("k", Click(pic, 16, 35));
        Assert.Null(Click(pic, 12, 35));
    }

    [Fact]
    public void A_link_wrapped_over_two_lines_has_a_box_on_each_and_a_click_on_either_reports_it_once()
    {
        var pic = Pic(width: 40);
        pic.SetTextPicValue("ab <a href=w>cdef ghij</a> <a href=next>kl</a>");
        _scene.Frame();

        var link = pic.HrefInfos[0];
        // Eight glyphs fit on a line, so the text breaks after "cdef". That word follows "ab " at
        // x 15, and "ghij" opens the second line at x 0. Both boxes belong to one link entry.
        Assert.Equal([new Rect(15, 30, 20, 10), new Rect(0, 20, 20, 10)], link.Boxes);
        Assert.Equal("w", Click(pic, 5, 25));
        Assert.Equal("w", Click(pic, 34, 39));
        Assert.Equal("next", Click(pic, 30, 25));
        Assert.Null(Click(pic, 35, 25)); // past the last link's box (right edges are outside)
    }

    [Fact]
    public void A_text_that_fits_is_left_as_it_is()
    {
        var pic = Pic();
        var ids = pic.SetTextWithEllipsis("ab<quad id=5 size=10/>");

        Assert.Equal(["5"], ids);
        // When nothing has to be cut the text keeps its picture tag, and the ids come back as they
        // do from SetTextPicValue.
        Assert.Equal("ab<quad id=5 size=10/>", pic.Text);
    }

    /// <summary>A label 20 × 10 at font 10 shows one line of four glyphs. The cut never goes below 0 and never splits a tag or a surrogate pair.</summary>
    [Theory]
    [InlineData("ab<quad id=1 size=10/>cdefgh", 10, "ab...")]       // the cut would fall inside the tag
    [InlineData("\n<quad id=1 size=10/>", 10, "...")]               // start − length of the picture is below 0
    [InlineData("abc", 5, "...")]                                   // nothing is visible
    [InlineData("abc\U0001F600d", 10, "abc...")]                    // the cut would split the pair
    [InlineData("abcdefgh", 10, "abc...")]
    public void A_text_that_does_not_fit_is_cut_before_the_last_visible_character(string text, float height, string expected)
    {
        var pic = Pic(width: 20, height: height, vertical: VerticalOverflow.Truncate);

        // No frame is needed, as the call measures the text itself. Of "abcdefgh" the label shows
        // "abcd", and cutting before 'd' gives "abc...". In the first case the picture is the last
        // thing visible, so the cut goes before its whole tag.
        var ids = pic.SetTextWithEllipsis(text);

        Assert.Equal(expected, pic.Text);
        // The pictures fell behind the cut, so their ids must not be returned: a caller would
        // otherwise create pictures that have no place in the text.
        Assert.Empty(ids);
    }

    [Fact]
    public void A_link_cut_by_the_ellipsis_keeps_only_its_words_before_the_cut()
    {
        var pic = Pic(width: 20, height: 10, vertical: VerticalOverflow.Truncate);
        pic.SetTextWithEllipsis("ab<a href=k>cdefgh</a>");
        _scene.Frame();

        Assert.Equal("abc...", pic.Text);
        // Only 'c' is left of the link, at x 10 to 15. The click at x 17 lands on the first dot,
        // which is not part of the link.
        Assert.Equal("k", Click(pic, 12, 5));
        Assert.Null(Click(pic, 17, 5));
    }

    /// <summary>
    /// The cut is first kept between 0 and the text's length, so -5 becomes 0 and 9 becomes 3. A
    /// cut inside a tag moves back to its '&lt;', here from 5 to 2, while 17 is just past the tag's
    /// end and stays. Position 2 in the emoji text would split the pair, so it becomes 1.
    /// </summary>
    [Theory]
    [InlineData("abc", -5, 0)]
    [InlineData("abc", 9, 3)]
    [InlineData("ab<color=#ff0000>cd", 5, 2)]
    [InlineData("ab<color=#ff0000>cd", 17, 17)]
    [InlineData("a\U0001F600b", 2, 1)]
    [InlineData("a < b", 3, 3)] // a lone '<' is no tag
    public void Safe_cuts(string text, int cut, int expected) => Assert.Equal(expected, TextPic.SafeCut(text, cut));

    [Fact]
    public void An_unchanged_text_rebuilds_without_allocating()
    {
        var pic = Pic(width: 60);
        pic.SetTextPicValue("a <quad id=1 size=10/> <a href=k>link words</a> and more");
        // Spacing and outline are added so that the measured rebuild also runs the mesh modifiers,
        // along with a picture, a link and wrapped lines.
        pic.SceneObject.AddComponent<UITextSpacing>().spacing = 1;
        pic.SceneObject.AddComponent<UIOutLine>();
        // The first frame does the one-time work of parsing the text and growing the buffers, so
        // the rounds measured below must allocate nothing.
        _scene.Frame();

        Assert.Equal(0, SteadyAllocation.BytesPerRound(() =>
        {
            for (int i = 0; i < 5; i++)
                pic.Rebuild();
        }));
    }
}

/*
 * Checks the label that turns a colour tag around a single word into a clickable link. Setting the
 * text and running a frame finds the links and computes their boxes from the glyph quads. The
 * tests then read the link list, send a click, or look at the debug boxes. Expected boxes assume
 * font 10 in a label 40 high, so a Latin glyph is 5 wide and the first line spans y 30 to 40.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;

namespace Moonhost.Tests.UI.Text;

public sealed class TextHyperlinkTests : IDisposable
{
    private readonly TextScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private TextHyperlink Link(string text, float width = 200)
    {
        var label = _scene.Label<TextHyperlink>(new Vector2(width, 40));
        label.Text = text;
        _scene.Frame();
        return label;
    }

    [Fact]
    public void A_coloured_word_is_a_link_from_its_first_glyph_and_a_click_logs_it()
    {
        var label = Link("see <color=#00ff00>Help</color>");

        var link = Assert.Single(label.HyperlinkInfos);
        // The indices count glyph quads with the end excluded. "see " has four characters but its
        // blank draws no quad, so 'H' is quad 3. The blank still takes width, which puts the box
        // at x 20.
        Assert.Equal(("Help", 3, 7), (link.Name, link.StartIndex, link.EndIndex));
        Assert.Equal([new Rect(20, 30, 20, 10)], link.BoxList);
        label.OnPointerClick(new PointerEvent(0) { Position = new Vector2(21, 31) });
        Assert.Contains("TextHyperlinkHelp", _scene.Engine.Messages.Select(m => m.Text));
    }

    /// <summary>
    /// A blank inside the coloured text rules out a link. In the last case the first tag is never
    /// closed, and the second must still be found on its own.
    /// </summary>
    [Theory]
    [InlineData("<color=#ff0000>two words</color>", new string[0])]
    [InlineData("<color=red>a</color> <color=blue>b</color>", new[] { "a", "b" })]
    [InlineData("<color=red>not a link <color=blue>b</color>", new[] { "b" })]
    public void Only_a_colour_tag_around_one_word_is_a_link(string text, string[] names)
    {
        var label = Link(text);

        Assert.Equal(names, label.HyperlinkInfos.Select(l => l.Name));
    }

    /// <summary>
    /// With a lazy colour group the second link's match would start at the first "&lt;color=" and run
    /// across its '&gt;' — and a word after a tab, a CR or a break must still find its own glyphs.
    /// </summary>
    [Theory]
    [InlineData("<color=red>two words</color> <color=blue>b</color>", "b", new float[] { 50, 30, 5, 10 })]
    [InlineData("a\t<color=red>b</color>", "b", new float[] { 25, 30, 5, 10 })]
    [InlineData("a\r\n<color=red>b</color>", "b", new float[] { 0, 20, 5, 10 })]
    public void Each_link_box_covers_its_own_word(string text, string name, float[] box)
    {
        var label = Link(text);

        var link = Assert.Single(label.HyperlinkInfos);
        Assert.Equal(name, link.Name);
        // After "a" and a tab the word starts at 5 + 4 × 5 = 25. After CR+LF it starts at x 0 on
        // the second line, at y 20.
        Assert.Equal(box, link.BoxList.SelectMany(b => new[] { b.X, b.Y, b.Width, b.Height }));
    }

    [Fact]
    public void Link_extraction_keeps_the_text_before_a_link_and_drops_only_the_link_markup()
    {
        var label = Link("");

        string output = label.GetOutputText("<color=red>two words</color> <color=blue>b</color>!");

        Assert.Equal("<color=red>two words</color> b!", output);
        // CharStart is a position in the input, not in the output. The kept text with its blank is
        // 29 characters and "<color=blue>" adds 12, giving 41, while in the output the word stands
        // at 29.
        Assert.Equal(("b", 41), (label.HyperlinkInfos[0].Name, label.HyperlinkInfos[0].CharStart));
    }

    [Fact]
    public void The_debug_boxes_are_children_named_after_their_link()
    {
        var label = _scene.Label<TextHyperlink>(new Vector2(200, 40));
        // Set before the text and the frame, so the boxes are made when the links are first
        // measured.
        label._showTestBound = true;
        label.Text = "x <color=red>Go</color>";
        _scene.Frame();

        var box = label.Transform.Find("GOBoundBox[Go]");
        Assert.NotNull(box);
        Assert.Equal(new Vector2(10, 10), box!.SceneObject.RectTransform!.SizeDelta);
        // "Go" spans x 10 to 20 and y 30 to 40, and the child stands at the centre of that box.
        Assert.Equal(new Vector3(15, 35, 0), box.LocalPosition);
        Assert.Equal(0.2f, box.SceneObject.GetComponent<Image>()!.Color.A, 3);
    }
}

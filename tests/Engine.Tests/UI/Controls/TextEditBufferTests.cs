/*
 * Checks TextEditBuffer's editing rules without a text field or frames. A small command language
 * drives one buffer per case, and the text and caret left at the end are compared; two more tests
 * cover the per-character validator and the limits on what Insert accepts. Caret positions are
 * UTF-16 indices, so the emoji counts as two.
 */
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.UI.Controls;

public class TextEditBufferTests
{
    // Each command: "ins:TEXT", "bs", "bsw" (word), "del", "left", "right", "sleft" (extend),
    // "sright", "wleft" (word), "home", "end", "up", "down", "all", "at:N".
    [Theory]
    [InlineData("", "ins:hello|left|left|ins:X", "helXlo", 4)]
    [InlineData("hello world", "at:11|bsw", "hello ", 6)]
    [InlineData("hello world", "at:11|bsw|bsw", "", 0)]
    [InlineData("hello", "at:5|sleft|sleft|ins:P", "helP", 4)]
    [InlineData("hello", "at:5|sleft|sleft|left|ins:_", "hel_lo", 4)]
    [InlineData("hello", "all|bs", "", 0)]
    [InlineData("hello", "at:0|del|del", "llo", 0)]
    [InlineData("a😀b", "at:3|bs", "ab", 1)]
    [InlineData("a😀b", "at:1|right|ins:!", "a😀!b", 4)]
    [InlineData("ab\ncdef\ng", "at:6|up|ins:^", "ab^\ncdef\ng", 3)]
    [InlineData("ab\ncdef\ng", "at:1|down|down|ins:^", "ab\ncdef\ng^", 10)]
    [InlineData("one two", "at:7|wleft|ins:_", "one _two", 5)]
    [InlineData("ab\ncd", "at:4|home|ins:>", "ab\n>cd", 4)]
    public void EditingCommands(string start, string commands, string expected, int caret)
    {
        // Two cases traced: index 6 is column 3 of "cdef" and the line above has only two columns,
        // so Up lands at 2 and the insert leaves the caret at 3. With "lo" selected in "hello", a
        // plain Left collapses to the selection's start, 3, rather than moving on to 2.
        var b = new TextEditBuffer { MultiLine = true, Text = start };
        foreach (var c in commands.Split('|'))
        {
            // Only the first colon separates the name from its argument, so inserted text may hold
            // colons but not '|', which splits the commands.
            var (name, arg) = c.Contains(':') ? (c[..c.IndexOf(':')], c[(c.IndexOf(':') + 1)..]) : (c, "");
            switch (name)
            {
                case "ins": b.Insert(arg); break;
                case "bs": b.Backspace(false); break;
                case "bsw": b.Backspace(true); break;
                case "del": b.Delete(false); break;
                case "left": b.Left(false, false); break;
                case "right": b.Right(false, false); break;
                case "sleft": b.Left(false, true); break;
                case "wleft": b.Left(true, false); break;
                case "home": b.Home(false, false); break;
                case "up": b.Vertical(-1, false); break;
                case "down": b.Vertical(1, false); break;
                case "all": b.SelectAll(); break;
                case "at": b.MoveCaret(int.Parse(arg), false); break;
                default: throw new ArgumentException(c);
            }
        }
        Assert.Equal(expected, b.Text);
        Assert.Equal(caret, b.Caret);
    }

    [Fact]
    public void ValidatorSeesTextAndIndexAndMayRejectOrReplace()
    {
        var seen = new List<string>();
        var b = new TextEditBuffer
        {
            Validate = (text, index, c) =>
            {
                seen.Add($"{text}@{index}:{c}");
                return char.IsDigit(c) ? c : c == ',' ? '.' : '\0';
            },
        };
        // Characters are offered one at a time against the text built so far: the rejected 'a'
        // leaves index 1 to the comma, which goes in as '.'. The result is true although one
        // character was dropped; it is false when none gets in.
        Assert.True(b.Insert("1a,5"));
        Assert.Equal("1.5", b.Text);
        Assert.Equal(new[] { "@0:1", "1@1:a", "1@1:,", "1.@2:5" }, seen);
        Assert.False(b.Insert("x"));
    }

    [Fact]
    public void LimitAndSingleLineDropWhatDoesNotFit()
    {
        var b = new TextEditBuffer { CharacterLimit = 4 };
        // MultiLine is not set, so the newline is dropped and takes no room under the limit: four
        // letters fit and "ef" is lost.
        b.Insert("ab\ncdef");
        Assert.Equal("abcd", b.Text);
        b.MoveCaret(0, false);
        Assert.False(b.Insert("z"));
        Assert.Equal("abcd", b.Text);
    }
}

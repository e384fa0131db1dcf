using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Input;

public class InputScriptTests
{
    [Fact]
    public void ScriptDrivesTheInjectorFrameByFrame()
    {
        var input = new InputState(new HeadlessInputDevice())
        {
            Script = InputScript.Parse(
                """
                # a drag, then typing
                0 mouse-drag 10 10 30 10 2
                1 key Enter
                4 text "a \"b\"\n"
                4 focus off
                """,
                "test.txt"),
        };
        var seen = new List<string>();
        for (int frame = 0; frame < 5; frame++)
        {
            input.Poll();
            var touch = input.Touches.Count > 0 ? $"{input.Touches[0].Phase}@{input.Touches[0].Position.X}" : "-";
            seen.Add($"{touch} enter={input.IsKeyDown(KeyCode.Enter)} text={input.TypedText} focus={input.HasFocus}");
        }
        Assert.Equal(
            new[]
            {
                "Began@10 enter=False text= focus=True",
                "Moved@20 enter=True text= focus=True",
                "Moved@30 enter=False text= focus=True",
                "Ended@30 enter=False text= focus=True",
                "- enter=False text=a \"b\"\n focus=False",
            },
            seen);
    }

    [Theory]
    [InlineData("x mouse-move 1 2", "test.txt:1: \"x\" is not a whole number")]
    [InlineData("\n3 mouse-move 1", "test.txt:2: Expected 2 argument(s), found 1")]
    [InlineData("0 key NoSuchKey", "\"NoSuchKey\" is not a KeyCode name")]
    [InlineData("0 jump", "Unknown command \"jump\"")]
    [InlineData("0 text \"open", "A quoted text is not closed")]
    [InlineData("-1 focus on", "Frame numbers start at 0")]
    [InlineData("0 mouse-drag 0 0 9 9 2000000000", "test.txt:1: \"mouse-drag\" takes at most 100000 steps")]
    [InlineData("\n\n2147483000 mouse-drag 0 0 9 9 1000", "test.txt:3: Frame numbers go up to 10000000")]
    [InlineData("# fine\n0 text \"[long]\"", "test.txt:2: the line is longer than 4096 characters")]
    public void BadLinesNameTheFileLineAndFault(string text, string expected)
    {
        var e = Assert.Throws<InputScriptFormatException>(() => InputScript.Parse(text.Replace("[long]", new string('a', 5000)), "test.txt"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void AnEndlessFileIsRefusedWithoutReadingItWhole()
    {
        var e = Assert.Throws<InputScriptFormatException>(() => InputScript.Load("/dev/zero"));
        Assert.Contains("\"/dev/zero\" is longer than", e.Message);
    }

    [Fact]
    public void TouchCommandsUseTheirFingerIds()
    {
        var script = InputScript.Parse("0 touch-down 2 5 6\n1 touch-move 2 7 6\n2 touch-up 2", "t");
        var input = new InputState(new HeadlessInputDevice()) { Script = script };
        input.Poll();
        input.Poll();
        Assert.Equal(new Touch(2, new Vector2(7, 6), new Vector2(2, 0), TouchPhase.Moved), Assert.Single(input.Touches));
        input.Poll();
        Assert.Equal(TouchPhase.Ended, Assert.Single(input.Touches).Phase);
        Assert.Equal(2, script.LastFrame);
    }
}

/*
 * Checks how input scripts are parsed and how InputState plays them back, one script frame for
 * each poll. Most tests parse a script, attach it to an InputState over a headless device, poll in
 * a loop and compare what each poll showed with an expected list. The rest cover refused input,
 * allocation during playback, and waits for a named object, which hold the script back until the
 * ObjectExists hook answers true or a limit is reached. The last test uses the InputState of a
 * real engine context, where running a frame does the polling.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Tests.Engine.Assets;
using Moonhost.Tests.Engine.Scene;

namespace Moonhost.Tests.Engine.Input;

public class InputScriptTests
{
    [Fact]
    public void ScriptDrivesTheInjectorFrameByFrame()
    {
        // The drag runs from x 10 to 30 in 2 steps: the button goes down at 10 in frame 0, the
        // pointer is at 20 in frame 1 and at 30 in frame 2, and the release comes in frame 3. The
        // key command in frame 1 is a tap, so Enter is down for that one poll only.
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
            // A frame without touches is written as "-", which keeps one entry per frame and makes
            // a late or missing phase show up in its own place.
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

    // Playback runs every frame of a recorded run (the play-screen benchmark replays one), so it must not allocate.
    [Fact]
    public void Frames_of_a_playing_script_allocate_nothing()
    {
        // The command at frame 100000 keeps the script unfinished: at 50 polls a round it would
        // take about 2000 rounds to get there.
        var input = new InputState(new HeadlessInputDevice())
        {
            Script = InputScript.Parse("0 mouse-move 1 1\n5 mouse-move 2 2\n100000 mouse-move 3 3", "test.txt"),
        };
        // Runs frame 0 before measuring, so the work of the first poll is not counted.
        input.Poll();

        long bytes = SteadyAllocation.BytesPerRound(() =>
        {
            for (int frame = 0; frame < 50; frame++)
                input.Poll();
        });

        Assert.Equal(0L, bytes);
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
    [InlineData("0 key A\n\nwait-for", "test.txt:3: \"wait-for\" takes one object name")]
    [InlineData("wait-for \"\"", "test.txt:1: \"wait-for\" takes one object name")]
    [InlineData("wait-for \"Menu\" \"Title\"", "\"wait-for\" takes one object name")]
    [InlineData("wait-for \"Menu", "A quoted text is not closed")]
    [InlineData("3 wait-for \"Menu\"", "test.txt:1: \"wait-for\" stands on a line of its own, without a frame number")]
    [InlineData("coords top-right", "test.txt:1: \"coords\" takes top-left or bottom-left")]
    [InlineData("coords", "\"coords\" takes top-left or bottom-left")]
    [InlineData("0 coords top-left", "\"coords\" stands on a line of its own")]
    public void BadLinesNameTheFileLineAndFault(string text, string expected)
    {
        // The "[long]" mark becomes 5000 letters here, enough to pass the 4096 character limit
        // without a huge literal in the attribute.
        var e = Assert.Throws<InputScriptFormatException>(() => InputScript.Parse(text.Replace("[long]", new string('a', 5000)), "test.txt"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void AnEndlessFileIsRefusedWithoutReadingItWhole()
    {
        // Reading this device never reaches an end, so the call can only return if loading stops
        // at a size limit. The path exists on Unix-like systems.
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
        // The second poll plays frame 1: the finger went from (5, 6) to (7, 6), hence the delta
        // (2, 0).
        Assert.Equal(new Touch(2, new Vector2(7, 6), new Vector2(2, 0), TouchPhase.Moved), Assert.Single(input.Touches));
        input.Poll();
        Assert.Equal(TouchPhase.Ended, Assert.Single(input.Touches).Phase);
        Assert.Equal(2, script.LastFrame);
    }

    // Each poll shows "x,y" while the left button is held, "." otherwise; the named object exists
    // from poll `appearsAt` on, the screen is 100 pixels high.
    [Theory]
    [InlineData("wait-for \"Menu\"\n0 mouse-move 5 6\n0 mouse-down\n1 mouse-up", 3, ". . . 5,6 . . . .")]
    [InlineData("wait-for Menu\n1 mouse-down\n2 mouse-up", 0, ". 0,0 . . . . . .")]
    [InlineData("0 mouse-down\n1 mouse-up\nwait-for \"Menu\"\n1 mouse-down\n2 mouse-up", 0, "0,0 . . 0,0 . . . .")]
    [InlineData("0 mouse-down\n1 mouse-up\nwait-for \"Menu\"\n0 mouse-down\n1 mouse-up", 5, "0,0 . . . . 0,0 . .")]
    [InlineData("wait-for \"Menu\"\nwait-for \"Menu\"\n0 mouse-down\n1 mouse-up", 2, ". . 0,0 . . . . .")]
    [InlineData("coords top-left\n0 mouse-move 10 30\n0 mouse-down\n1 mouse-up", 0, "10,70 . . . . . . .")]
    [InlineData("coords top-left\n0 mouse-drag 10 0 10 20 2", 0, "10,100 10,90 10,80 . . . . .")]
    [InlineData("coords top-left\ncoords bottom-left\n0 mouse-move 10 30\n0 mouse-down", 0, "10,30 10,30 10,30 10,30 10,30 10,30 10,30 10,30")]
    [InlineData("0 mouse-move 1 2\n0 mouse-down\n1 mouse-up\ncoords top-left\nwait-for \"Menu\"\n0 mouse-move 1 2\n0 mouse-down\n1 mouse-up", 4, "1,2 . . . 1,98 . . .")]
    public void WaitsAndTopLeftCoordinatesShapeTheFrames(string text, int appearsAt, string expected)
    {
        // Top-left coordinates are flipped against this height: y 30 becomes 100 − 30 = 70. The
        // flip starts at the "coords" line, so in the last row the first y 2 stays 2 and the later
        // one becomes 98.
        var input = new InputState(new HeadlessInputDevice()) { ScreenHeight = () => 100 };
        // PollCount stands for the index of the running poll here. With appearsAt 3 the wait ends
        // in poll 3, and frame 0 of the commands behind it plays in that same poll, so "5,6" is
        // the fourth entry. Frame numbers restart after a wait: with the object there from the
        // start, commands ending at frame 1 and then a wait and "1 mouse-down" give a press in
        // poll 3.
        input.ObjectExists = name => name == "Menu" && input.PollCount >= appearsAt;
        input.Script = InputScript.Parse(text, "test.txt");
        var seen = new List<string>();
        for (int poll = 0; poll < 8; poll++)
        {
            input.Poll();
            var p = input.MousePosition;
            seen.Add(input.IsMouseButtonDown(MouseButton.Left) ? $"{p.X},{p.Y}" : ".");
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void AWaitThatNeverEndsIsReportedOnceNamingItsLineAndDropsTheRest()
    {
        using var engine = new EngineFixture();
        var errors = TestEngine.CaptureErrors();
        bool exists = false;
        var input = new InputState(new HeadlessInputDevice()) { ObjectExists = _ => exists };
        input.Script = InputScript.Parse("0 key A\n# then the menu\nwait-for \"Menu\"\n0 mouse-down", "late.txt");
        // Polls ten times more than the limit, so the wait has run out and any repeated report
        // would already be in the list.
        for (int poll = 0; poll < InputScript.MaxWaitFrames + 10; poll++)
            input.Poll();
        // The object turns up too late: the mouse-down behind the wait must stay dropped even
        // though the condition now holds.
        exists = true;
        for (int poll = 0; poll < 5; poll++)
            input.Poll();
        Assert.Equal("late.txt:3: no active object \"Menu\" appeared within 3600 frames; the rest of the input script is skipped.", Assert.Single(errors));
        Assert.False(input.IsMouseButtonDown(MouseButton.Left));
    }

    [Fact]
    public void InAnEngineTheScriptWaitsForAnActiveObjectOfTheSceneAndTheWindowHeight()
    {
        using var engine = new EngineFixture();
        var input = InputState.For(engine.Context);
        input.Script = InputScript.Parse("coords top-left\nwait-for \"Menu\"\n0 mouse-move 20 100\n1 key Space", "menu.txt");
        var pressed = new List<int>();
        SceneObject? menu = null;
        for (int frame = 0; frame < 10; frame++)
        {
            if (frame == 2)
            {
                // The object exists from frame 2 but is inactive, so the wait must go on.
                menu = new SceneObject("Menu");
                menu.SetActive(false);
            }
            if (frame == 5)
                menu!.SetActive(true);
            engine.Context.RunFrame();
            if (input.WasKeyPressed(KeyCode.Space))
                pressed.Add(frame);
        }
        // Activation before frame 5 ends the wait in that frame, which plays script frame 0; the
        // key of script frame 1 follows in frame 6.
        Assert.Equal(new[] { 6 }, pressed);
        // The y of 500 is the window height less 100, so the fixture's window is 600 high.
        Assert.Equal(new Vector2(20, 500), input.MousePosition);
    }
}

namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>
/// The Drag page of the widgets in a real window (under Xvfb), opened by a call-in: scripted drags
/// turn the gallery to its second page, pull the chat past its start, step the character selector and
/// page the nested lists; then a finger holds the joystick pushed upward while a second finger drags
/// elsewhere. The log shows what the scripts were told and the screenshot shows the page, the dot, the
/// knob and the marker where the drags left them. On the Field screen (headless) the same kind of
/// stick walks the unit.
/// </summary>
[Collection(WindowRuns.Name)]
public class WidgetsDragWindowTests
{
    private const string Open = "{\"show\":\"WidgetsDrag\"}";

    // A guard against a hung player, not a measure: the machine may be busy with other builds.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    // Points of the 1280x720 layout, origin bottom-left. The joystick's base rests at (1132, 226).
    private const string Input = """
        150 mouse-drag 200 400 80 400 8
        180 mouse-drag 500 400 500 250 6
        200 mouse-drag 640 370 740 370 6
        250 mouse-drag 940 300 800 305 8
        270 touch-down 1 1132 226
        271 touch-move 1 1132 250
        272 touch-move 1 1132 290
        273 touch-move 1 1132 330
        274 touch-down 2 1100 400
        275 touch-move 2 1000 400
        """;

    [Fact]
    public void Drags_turn_the_gallery_report_pulls_step_the_selector_and_the_held_stick_moves_the_marker()
    {
        using var demo = new DemoCopy();
        string input = Path.Combine(demo.Root, "drags.txt");
        File.WriteAllText(input, Input);
        string shot = Path.Combine(demo.Root, "drag.png");
        var result = PlayerProcess.Run(
            ["--size", "1280x720", "--fixed-dt", "0.0166667", "--frames", "320", "--screenshot", shot, "--at-frame", "310",
             "--data", demo.Data, "--input", input, "--call-in", "GameEntry", "CallLua", Open, demo.Source],
            display: true, timeout: Patience);
        Assert.True(result.ExitCode == 0, result.All);
        File.Copy(shot, Path.Combine(AppContext.BaseDirectory, "demo-widgets-drag.png"), overwrite: true);

        string log = demo.GameLog;
        Assert.Contains("demo: screen WidgetsDrag", log);
        Assert.Contains("demo: drag gallery page 2", log);
        Assert.Contains("demo: drag chat pull 2", log);
        // A drag to the right brings the character before the first one into the middle.
        Assert.Contains("demo: drag character Snow", log);

        var pixels = new ScreenshotPixels(shot);
        pixels.AssertNear(100, 470, (0x2f, 0xa8, 0x6b), "the second page's tint in the gallery");
        pixels.AssertNear(118, 212, (242, 193, 78), "the second dot, lit");
        pixels.AssertNear(88, 212, (0x59, 0x62, 0x7a), "the first dot, dark");
        pixels.AssertNear(1132, 330, (0x3d, 0x63, 0xdb), "the touched knob under the holding finger");
        pixels.AssertNear(1132, 522, (0x2f, 0xa8, 0x6b), "the marker, pushed to the top of its region");
        pixels.AssertNear(1132, 406, (0x2a, 0x35, 0x58), "the marker's starting place, left behind");
    }

    [Fact]
    public void The_field_stick_walks_the_unit_forward_while_it_is_pushed_up()
    {
        using var demo = new DemoCopy();
        string input = Path.Combine(demo.Root, "stick.txt");
        // The field's stick rests at (180, 160); a finger pushes it up for about 50 frames.
        File.WriteAllText(input, """
            150 touch-down 1 180 160
            151 touch-move 1 180 200
            152 touch-move 1 180 260
            200 touch-up 1
            """);
        var result = PlayerProcess.Run(
            ["--headless", "--fixed-dt", "0.0166667", "--frames", "230", "--data", demo.Data, "--input", input,
             "--call-in", "GameEntry", "CallLua", "{\"show\":\"Field\"}", demo.Source],
            timeout: Patience);
        Assert.True(result.ExitCode == 0, result.All);

        var stop = System.Text.RegularExpressions.Regex.Match(demo.GameLog, @"demo: field unit at (\S+) (\S+) (\S+)");
        Assert.True(stop.Success, demo.GameLog);
        Assert.Equal(0, double.Parse(stop.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 2);
        Assert.True(double.Parse(stop.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture) > 4,
            "the unit starts at z 3 and should have walked forward: " + stop.Value);
    }
}

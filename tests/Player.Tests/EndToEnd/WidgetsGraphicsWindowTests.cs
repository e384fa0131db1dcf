namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>
/// The Graphics page of the widgets in a real window (under Xvfb) at the canvas reference size, opened
/// by a call-in: the picker tints its preview, the chart grows its stats, and the guided step frames
/// the menu's Shop button so that only it can be pressed.
/// </summary>
[Collection(WindowRuns.Name)]
public class WidgetsGraphicsWindowTests
{
    private const string Open = "{\"show\":\"WidgetsGraphics\"}";

    // A guard against a hung player, not a measure: the machine may be busy with other builds.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private static ScreenshotPixels Run(DemoCopy demo, string name, int atFrame, int frames, string clicks)
    {
        string input = Path.Combine(demo.Root, name + ".txt");
        File.WriteAllText(input, clicks);
        string shot = Path.Combine(demo.Root, name + ".png");
        var result = PlayerProcess.Run(
            ["--size", "1280x720", "--fixed-dt", "0.0166667", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
             "--at-frame", atFrame.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data", demo.Data,
             "--input", input, "--call-in", "GameEntry", "CallLua", Open, demo.Source],
            display: true, timeout: Patience);
        Assert.True(result.ExitCode == 0, result.All);
        File.Copy(shot, Path.Combine(AppContext.BaseDirectory, $"demo-widgets-{name}.png"), overwrite: true);
        return new ScreenshotPixels(shot);
    }

    [Fact]
    public void The_page_shows_the_picked_colour_the_strips_the_gradient_bar_and_the_grown_chart()
    {
        using var demo = new DemoCopy();
        var pixels = Run(demo, "graphics", 200, 200, "");

        Assert.Contains("demo: screen WidgetsGraphics", demo.GameLog);
        // The picker starts at hue 0.58, saturation 0.8, brightness 0.9.
        pixels.AssertNear(240, 430, (46, 141, 230), "the preview tinted with the picked colour", 4);
        pixels.AssertNear(130, 310, (255, 0, 0), "the red start of the hue strip");
        pixels.AssertNear(260, 310, (0, 255, 255), "the cyan middle of the hue strip", 40);
        pixels.AssertNear(485, 250, (214, 69, 69), "the red start of the gradient bar");
        pixels.AssertNear(795, 250, (242, 193, 78), "the gold end of the gradient bar");
        pixels.AssertNear(640, 250, (228, 131, 74), "the blend half way along the bar", 8);
        // Centre (1040, 330); the first stat (0.9) points up, the fourth (0.4) down, 130 pixels for 1.
        pixels.AssertNear(1040, 430, (46, 145, 104), "the chart's first spoke, grown to 0.9");
        pixels.AssertNear(1040, 290, (46, 145, 104), "the chart's fourth spoke, near its centre");
        pixels.AssertNear(1040, 240, (42, 53, 88), "the web beyond the fourth spoke's 0.4");
    }

    [Fact]
    public void The_guided_step_frames_the_shop_button_blocks_the_rest_of_the_menu_and_ends_on_the_shop()
    {
        using var demo = new DemoCopy();
        var pixels = Run(demo, "guide", 222, 240, """
            200 mouse-move 640 150
            200 mouse-down
            201 mouse-up
            212 mouse-move 640 448
            212 mouse-down
            213 mouse-up
            230 mouse-move 530 346
            230 mouse-down
            231 mouse-up
            """);

        GameLogAssert.InOrder(demo.GameLog,
            "demo: screen WidgetsGraphics", "demo: graphics guide started", "demo: screen Menu",
            "demo: menu Shop", "demo: graphics guide done", "demo: screen Shop");
        Assert.DoesNotContain("demo: menu Play", demo.GameLog);
        pixels.AssertNear(615, 375, (61, 99, 219), "the Shop button, bright in the hole");
        pixels.AssertNear(840, 485, (13, 47, 30), "the Play button, darkened by the mask");
        pixels.AssertNear(835, 375, (17, 28, 61), "the Settings button, darkened by the mask");
    }
}

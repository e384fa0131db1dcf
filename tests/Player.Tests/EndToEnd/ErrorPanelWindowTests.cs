namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>
/// A script error in a real window (under Xvfb): the error panel is drawn over the screen that failed,
/// and its backdrop hides that screen, whose title would otherwise show above the panel.
/// </summary>
[Collection(WindowRuns.Name)]
public class ErrorPanelWindowTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    public void A_failing_screen_module_draws_the_panel_over_its_screen(int width, int height)
    {
        float scale = width / 1280f;
        using var demo = new DemoCopy();
        string module = Path.Combine(demo.Source, "scripts", "demo", "screens", "login.lua");
        var lines = File.ReadAllLines(module).ToList();
        int open = lines.FindIndex(l => l.StartsWith("function M.open(", StringComparison.Ordinal));
        Assert.True(open >= 0, "the login screen module has no M.open");
        lines.Insert(open + 1, "  error('demo: the login screen broke on purpose')");
        File.WriteAllLines(module, lines);
        string shot = Path.Combine(demo.Root, "panel.png");

        var result = PlayerProcess.Run(
            ["--size", $"{width}x{height}", "--fixed-dt", "0.0166667", "--frames", "150", "--screenshot", shot,
             "--data", demo.Data, demo.Source],
            display: true);

        Assert.True(result.ExitCode == 0, result.All);
        GameLogAssert.InOrder(demo.GameLog,
            $"scripts/demo/screens/login.lua:{open + 2}: demo: the login screen broke on purpose",
            "stack traceback:",
            $"moonhost: error panel shown: Script error at scripts/demo/screens/login.lua:{open + 2}");
        File.Copy(shot, Path.Combine(AppContext.BaseDirectory, $"error-panel-{width}x{height}.png"), overwrite: true);

        var pixels = new ScreenshotPixels(shot);
        Assert.Equal((width, height), (pixels.Width, pixels.Height));
        void Near(int x, int y, (int, int, int) colour, string what) =>
            pixels.AssertNear((int)(x * scale), (int)(y * scale), colour, what);
        Near(380, 130, (61, 99, 219), "the panel's Copy button");
        Near(900, 130, (61, 99, 219), "the panel's Dismiss button");
        Near(20, 360, (5, 6, 10), "the backdrop left of the panel");
        // The red title and the yellow file line of the panel are drawn.
        Assert.True(pixels.CountNear((int)(100 * scale), (int)(400 * scale), (int)(584 * scale), (int)(626 * scale), (255, 115, 115), 40) > 20, "no red panel title");
        Assert.True(pixels.CountNear((int)(100 * scale), (int)(700 * scale), (int)(550 * scale), (int)(582 * scale), (242, 194, 79), 40) > 20, "no yellow file line");
        // The login screen's yellow title sits in the top band, above the panel: the backdrop covers it.
        Assert.Equal(0, pixels.CountNear(0, width, (int)(640 * scale), height, (242, 193, 78), 40));
    }
}

namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>The demo in a real window (under Xvfb): the menu's screenshot checked at known pixels, and F12.</summary>
public class DemoWindowTests
{
    private const int Width = 1280, Height = 720;

    [Fact]
    public void The_menu_is_drawn_with_its_buttons_and_the_moon_loaded_asynchronously()
    {
        using var demo = new DemoCopy();
        string shot = Path.Combine(demo.Root, "menu.png");
        var result = PlayerProcess.Run(
            ["--size", $"{Width}x{Height}", "--fixed-dt", "0.0166667", "--frames", "230", "--screenshot", shot,
             "--data", demo.Data, "--input", DemoHeadlessTests.Input("login-to-menu.txt"), demo.Source],
            display: true);
        Assert.True(result.ExitCode == 0, result.All);
        Assert.Contains("demo: screen Menu", demo.GameLog);
        KeepForInspection(shot);

        var pixels = new ScreenshotPixels(shot);
        Assert.Equal((Width, Height), (pixels.Width, pixels.Height));
        pixels.AssertNear(20, 20, (0x11, 0x17, 0x29), "night background");
        pixels.AssertNear(460, 510, (0x2f, 0xa8, 0x6b), "green Play button, left of its label");
        pixels.AssertNear(460, 354, (0x3d, 0x63, 0xdb), "blue Settings button");
        pixels.AssertNear(1070, 400, (242, 193, 78), "the moon picture in its frame");
        pixels.AssertNear(1070, 290, (0x1e, 0x27, 0x42), "the frame around the moon");
        // F12 at frame 200 of the input script.
        Assert.Single(Directory.GetFiles(demo.Data, "screenshot-*.png"));
    }

    private static void KeepForInspection(string shot)
    {
        File.Copy(shot, Path.Combine(AppContext.BaseDirectory, "demo-menu.png"), overwrite: true);
    }
}

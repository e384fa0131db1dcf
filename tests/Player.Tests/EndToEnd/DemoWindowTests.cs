using System.Globalization;

namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>
/// The demo in a real window (under Xvfb): the menu's screenshot checked at known pixels, at the
/// canvas reference size and at a smaller window, where the whole UI scales down (and F12 saves one).
/// </summary>
[Collection(WindowRuns.Name)]
public class DemoWindowTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    public void The_menu_is_drawn_with_its_buttons_and_the_moon_loaded_asynchronously(int width, int height)
    {
        float scale = width / 1280f;
        using var demo = new DemoCopy();
        string input = Path.Combine(demo.Root, "login-to-menu.txt");
        File.WriteAllText(input, LoginToMenu(scale));
        string shot = Path.Combine(demo.Root, "menu.png");
        var result = PlayerProcess.Run(
            ["--size", $"{width}x{height}", "--fixed-dt", "0.0166667", "--frames", "230", "--screenshot", shot,
             "--data", demo.Data, "--input", input, demo.Source],
            display: true);
        Assert.True(result.ExitCode == 0, result.All);
        Assert.Contains("demo: screen Menu", demo.GameLog);
        // The window opens the machine's sound device, or says it has none and goes on silently.
        Assert.Contains("demo: music playing (16.0 s, streamed: true)", demo.GameLog);
        File.Copy(shot, Path.Combine(AppContext.BaseDirectory, $"demo-menu-{width}x{height}.png"), overwrite: true);

        var pixels = new ScreenshotPixels(shot);
        Assert.Equal((width, height), (pixels.Width, pixels.Height));
        // Points of the 1280x720 layout, scaled like the canvas.
        void Near(int x, int y, (int, int, int) colour, string what) =>
            pixels.AssertNear((int)(x * scale), (int)(y * scale), colour, what);
        Near(20, 20, (0x11, 0x17, 0x29), "night background");
        Near(820, 420, (0x2f, 0xa8, 0x6b), "green Play button, right of its label");
        Near(835, 320, (0x3d, 0x63, 0xdb), "blue Settings button");
        Near(1030, 354, (242, 193, 78), "the moon picture in its frame");
        Near(1150, 200, (0x1e, 0x27, 0x42), "the frame around the moon");
        Near(250, 420, (245, 199, 158), "the skeleton character's face");
        Near(240, 340, (61, 115, 217), "the skeleton character's shirt");
        // F12 at frame 200 of the input.
        Assert.Single(Directory.GetFiles(demo.Data, "screenshot-*.png"));
    }

    /// <summary>Log in as "abcd" (clicks on the name field and the button, scaled), then press F12 on the menu.</summary>
    private static string LoginToMenu(float scale) => LogIn(scale) + "200 key F12\n";

    /// <summary>Log in as "abcd": the menu is up by frame 200.</summary>
    internal static string LogIn(float scale)
    {
        string At(int x, int y) => string.Create(CultureInfo.InvariantCulture, $"{(int)(x * scale)} {(int)(y * scale)}");
        return $"""
            150 mouse-move {At(640, 390)}
            150 mouse-down
            151 mouse-up
            155 text "abcd"
            160 mouse-move {At(640, 210)}
            160 mouse-down
            161 mouse-up

            """;
    }
}

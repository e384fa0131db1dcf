using StbImageSharp;

namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>The demo in a real window (under Xvfb): the menu's screenshot checked at known pixels.</summary>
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

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        // Screen points with the origin bottom-left, as the screens are laid out.
        (int R, int G, int B) At(int x, int y)
        {
            int i = ((Height - 1 - y) * Width + x) * 3;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }
        AssertNear(At(20, 20), (0x11, 0x17, 0x29), "night background");
        AssertNear(At(460, 510), (0x2f, 0xa8, 0x6b), "green Play button, left of its label");
        AssertNear(At(460, 354), (0x3d, 0x63, 0xdb), "blue Settings button");
        AssertNear(At(1070, 400), (242, 193, 78), "the moon picture in its frame");
        AssertNear(At(1070, 290), (0x1e, 0x27, 0x42), "the frame around the moon");
    }

    private static void AssertNear((int R, int G, int B) actual, (int R, int G, int B) expected, string what)
    {
        bool near = Math.Abs(actual.R - expected.R) <= 10 && Math.Abs(actual.G - expected.G) <= 10 && Math.Abs(actual.B - expected.B) <= 10;
        Assert.True(near, $"{what}: expected about {expected}, found {actual}");
    }

    private static void KeepForInspection(string shot)
    {
        File.Copy(shot, Path.Combine(AppContext.BaseDirectory, "demo-menu.png"), overwrite: true);
    }
}

namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>
/// The Effects page of the widgets in a real window (under Xvfb) at the canvas reference size, opened by a
/// call-in: the screenshot shows the explosion's fireball, the lamp tinted by the light animation's
/// reports, both colours of the scrolling stripes, at least one firework and the gold star, and through the
/// page's open window onto its world the red laser, the cyan marker, the green Bezier path and its follower, and
/// the dashing skeleton character with its trail of after-images.
/// </summary>
[Collection(WindowRuns.Name)]
public class WidgetsEffectsWindowTests
{
    private const string Open = "{\"show\":\"WidgetsEffects\"}";

    // A guard against a hung player, not a measure: the machine may be busy with other builds.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [Fact]
    public void The_effects_page_animates_its_pictures_and_tints_the_lamp_from_the_light_reports()
    {
        using var demo = new DemoCopy();
        // The shot is taken a fixed number of frames after the page's world appears, not at a fixed frame of
        // the run: on a busy machine the page can open late, and then its random fireworks had not started yet.
        // 180 frames are three whole periods of the star's one-second pulse, which ends gold.
        string input = Path.Combine(demo.Root, "effects.input");
        File.WriteAllText(input, "wait-for \"WidgetsEffectsWorld\"\n180 key F12\n");
        var result = PlayerProcess.Run(
            ["--size", "1280x720", "--fixed-dt", "0.0166667", "--frames", "900", "--data", demo.Data, "--input", input,
             "--call-in", "GameEntry", "CallLua", Open, demo.Source],
            display: true, timeout: Patience);
        Assert.True(result.ExitCode == 0, result.All);
        string log = demo.GameLog;
        Assert.True(demo.Screenshots.Count > 0, $"no screenshot was taken 180 frames after the page's world appeared:\n{log}");
        string shot = demo.Screenshots[0];
        File.Copy(shot, Path.Combine(AppContext.BaseDirectory, "demo-widgets-effects.png"), overwrite: true);

        Assert.Contains("demo: screen WidgetsEffects", log);
        Assert.Contains("demo: effects lamp lit", log);

        var pixels = new ScreenshotPixels(shot);
        // Fireworks stay lit longer than the longest interval, so once the first interval has passed one always shows.
        // Panels in screen pixels from the bottom-left: columns x 10..310, 330..630, 650..950, 970..1270; top row
        // y 345..615, bottom row 35..305; the world window fills the bottom row's last two columns.
        // Every frame of the sheet, hot fireball or fading smoke, is redder than the panel (30, 39, 66) beneath it.
        AssertCount(pixels, "explosion", 40, 280, 380, 600, c => c.R > 50 && c.R > c.B, 300);
        // The lamp's texture is white: only the reported colours make it warm, even at the pulse's dimmest.
        AssertCount(pixels, "tinted lamp", 360, 600, 380, 600, c => c.R > c.B + 20 && c.G > c.B, 400);
        AssertCount(pixels, "blue stripes", 670, 930, 420, 580, c => Near(c, (61, 99, 219)), 3000);
        AssertCount(pixels, "green stripes", 670, 930, 420, 580, c => Near(c, (47, 168, 107)), 3000);
        // Any burst colour counts, the red one too (its channels sum to less than the others').
        AssertCount(pixels, "fireworks", 20, 300, 80, 300, c => Math.Max(c.R, Math.Max(c.G, c.B)) > 200, 60);
        AssertCount(pixels, "gold star", 360, 600, 80, 300, c => c.R > 200 && c.G > 150 && c.B < 200, 1500);
        // The world window shows the camera's clear colour (36, 48, 79), not the page's background (17, 23, 41).
        AssertCount(pixels, "open world window", 650, 1270, 35, 305, c => Near(c, (36, 48, 79), 6), 60_000);
        // The beam between the laser's two moving ends, placed by the line effect every frame.
        AssertCount(pixels, "laser", 660, 920, 40, 300, c => c.R > 180 && c.G < 150 && c.B < 150, 300);
        // The marker turned to face the camera and tipped into a diamond.
        AssertCount(pixels, "marker", 850, 1000, 150, 300, c => c.B > c.R + 60 && c.G > c.R + 40, 1200);
        // The path drawn half transparent and the follower on it at full strength.
        AssertCount(pixels, "Bezier path", 980, 1270, 40, 300, c => c.G is > 130 and < 190 && c.G > c.R + 30 && c.G > c.B + 30, 200);
        AssertCount(pixels, "Bezier follower", 980, 1270, 40, 300, c => c.G > 200 && c.G > c.R + 40 && c.G > c.B + 40, 300);
        // The character alone is about 40 pixels wide; its fading copies stretch it out behind.
        AssertCount(pixels, "character and ghosts", 800, 1020, 90, 195, c => !Near(c, (36, 48, 79), 10), 4500);
        var (left, right) = ColumnSpan(pixels, 800, 1020, 90, 195, c => !Near(c, (36, 48, 79), 10));
        Assert.True(right - left >= 60, $"character with its ghost trail spans x {left}..{right} only, in {pixels.Path_}");
    }

    private static bool Near((int R, int G, int B) c, (int R, int G, int B) t, int tolerance = 24) =>
        Math.Abs(c.R - t.R) <= tolerance && Math.Abs(c.G - t.G) <= tolerance && Math.Abs(c.B - t.B) <= tolerance;

    private static (int Left, int Right) ColumnSpan(ScreenshotPixels pixels, int x0, int x1, int y0, int y1,
        Func<(int R, int G, int B), bool> match)
    {
        int left = int.MaxValue, right = int.MinValue;
        for (int x = x0; x < x1; x++)
            for (int y = y0; y < y1; y++)
                if (match(pixels.At(x, y)))
                {
                    (left, right) = (Math.Min(left, x), Math.Max(right, x));
                    break;
                }
        return (left, right);
    }

    private static void AssertCount(ScreenshotPixels pixels, string what, int x0, int x1, int y0, int y1,
        Func<(int R, int G, int B), bool> match, int least)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(pixels.At(x, y)))
                    n++;
        Assert.True(n >= least, $"{what}: {n} matching pixels, fewer than {least}, in {pixels.Path_}");
    }
}

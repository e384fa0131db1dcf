namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>
/// The Text page of the widgets in a real window (under Xvfb) at the canvas reference size, opened by a
/// call-in: a scripted click on a link of the chat message and one on the link word reach the
/// scripts, and the screenshot shows the inline pictures, the outline of the title and the poem's
/// columns.
/// </summary>
[Collection(WindowRuns.Name)]
public class WidgetsTextWindowTests
{
    private const string Open = "{\"show\":\"WidgetsText\"}";

    // A guard against a hung player, not a measure: the machine may be busy with other builds.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>Logs in and switches the Chinese texts on in the settings, headless; the choice is saved in the data folder.</summary>
    private static void SwitchToChinese(DemoCopy demo)
    {
        string input = Path.Combine(demo.Root, "chinese.txt");
        File.WriteAllText(input, """
            150 mouse-move 640 390
            150 mouse-down
            151 mouse-up
            155 text "abcd"
            160 mouse-move 640 210
            160 mouse-down
            161 mouse-up
            200 mouse-move 750 346
            200 mouse-down
            201 mouse-up
            230 mouse-move 490 374
            230 mouse-down
            231 mouse-up
            """);
        var result = PlayerProcess.Run(["--headless", "--fixed-dt", "0.0166667", "--frames", "250", "--data", demo.Data, "--input", input, demo.Source], timeout: Patience);
        Assert.True(result.ExitCode == 0, result.All);
        Assert.Contains("chinese=true", demo.GameLog);
    }

    // (x, y) of a link in each language's message, in screen pixels from the bottom-left.
    [Theory]
    [InlineData("en", 110, 458)]
    [InlineData("zh", 392, 498)]
    public void The_text_page_shows_pictures_outline_and_columns_and_reports_clicked_links(string language, int linkX, int linkY)
    {
        using var demo = new DemoCopy();
        if (language == "zh")
            SwitchToChinese(demo);
        string input = Path.Combine(demo.Root, "clicks.txt");
        File.WriteAllText(input, $"""
            188 mouse-move {linkX} {linkY}
            188 mouse-down
            189 mouse-up
            193 mouse-move {(language == "en" ? 400 : 390)} 160
            193 mouse-down
            194 mouse-up
            """);
        string shot = Path.Combine(demo.Root, "text.png");
        var result = PlayerProcess.Run(
            ["--size", "1280x720", "--fixed-dt", "0.0166667", "--frames", "200", "--screenshot", shot, "--data", demo.Data,
             "--input", input, "--call-in", "GameEntry", "CallLua", Open, demo.Source],
            display: true, timeout: Patience);
        Assert.True(result.ExitCode == 0, result.All);
        File.Copy(shot, Path.Combine(AppContext.BaseDirectory, $"demo-widgets-text-{language}.png"), overwrite: true);

        string log = demo.GameLog;
        Assert.Contains("demo: screen WidgetsText", log);
        Assert.Contains("demo: text pictures placed 4", log);
        Assert.Contains("demo: text link shop", log);
        Assert.Contains(language == "en" ? "demo: text word privacy" : "demo: text word 隐私", log);

        var pixels = new ScreenshotPixels(shot);
        if (language == "en")
        {
            pixels.AssertNear(435, 455, (230, 57, 70), "the heart picture at the end of the message");
            pixels.AssertNear(231, 495, (255, 204, 51), "the smile picture after \"Hello there\"");
        }
        else
        {
            pixels.AssertNear(162, 455, (230, 57, 70), "the heart picture at the end of the message");
            pixels.AssertNear(153, 495, (255, 204, 51), "the smile picture after the greeting");
        }
        AssertOutlinedTitle(pixels);
        AssertFourColumns(pixels);
    }

    private static bool Near((int R, int G, int B) c, (int R, int G, int B) t, int tolerance = 24) =>
        Math.Abs(c.R - t.R) <= tolerance && Math.Abs(c.G - t.G) <= tolerance && Math.Abs(c.B - t.B) <= tolerance;

    private static int Count(ScreenshotPixels pixels, int x0, int x1, int y0, int y1, Func<(int R, int G, int B), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(pixels.At(x, y)))
                    n++;
        return n;
    }

    /// <summary>The gold title is drawn over red copies of itself; the white title beneath has no outline.</summary>
    private static void AssertOutlinedTitle(ScreenshotPixels pixels)
    {
        int red = Count(pixels, 795, 1145, 525, 600, c => Near(c, (214, 69, 69)));
        int gold = Count(pixels, 795, 1145, 525, 600, c => Near(c, (242, 193, 78)));
        int redUnder = Count(pixels, 795, 1145, 465, 505, c => Near(c, (214, 69, 69)));
        Assert.True(red > 500 && gold > 300 && redUnder == 0, $"outlined title: {red} red, {gold} gold pixels; {redUnder} red under it in {pixels.Path_}");
    }

    /// <summary>The poem stands in four tall columns about 44 pixels apart, with empty strips between them.</summary>
    private static void AssertFourColumns(ScreenshotPixels pixels)
    {
        static bool Bright((int R, int G, int B) c) => c.R + c.G + c.B > 450;
        foreach (int x in new[] { 904, 948, 992, 1036 })
        {
            int ink = Count(pixels, x - 12, x + 12, 170, 365, Bright);
            int top = Count(pixels, x - 12, x + 12, 330, 365, Bright);
            int bottom = Count(pixels, x - 12, x + 12, 170, 205, Bright);
            Assert.True(ink > 300 && top > 20 && bottom > 20, $"column at x {x}: {ink} bright pixels, {top} in its first glyph, {bottom} in its last, in {pixels.Path_}");
        }
        foreach (int x in new[] { 926, 970, 1014 })
            Assert.True(Count(pixels, x - 3, x + 3, 170, 365, Bright) == 0, $"the gap at x {x} between two columns has ink in {pixels.Path_}");
    }
}

namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>
/// The HUD & skills page of the widgets in a real window (under Xvfb) at the canvas reference size,
/// opened by a call-in: scripted clicks use each skill (the dash twice), a scripted drag rubs across
/// the scratch card, and the screenshot shows the dials and the prize through the rubbed moon.
/// </summary>
[Collection(WindowRuns.Name)]
public class WidgetsHudWindowTests
{
    private const string Open = "{\"show\":\"WidgetsHud\"}";

    // A guard against a hung player, not a measure: the machine may be busy with other builds.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [Fact]
    public void The_skill_dials_run_down_and_the_scratched_card_shows_its_prize()
    {
        using var demo = new DemoCopy();
        string input = Path.Combine(demo.Root, "skills.txt");
        File.WriteAllText(input, """
            150 mouse-move 160 340
            150 mouse-down
            151 mouse-up
            155 mouse-move 340 340
            155 mouse-down
            156 mouse-up
            160 mouse-move 520 340
            160 mouse-down
            161 mouse-up
            165 mouse-down
            166 mouse-up
            170 mouse-move 850 320
            170 mouse-down
            172 mouse-move 880 322
            174 mouse-move 910 324
            176 mouse-move 940 326
            178 mouse-move 970 328
            180 mouse-move 1000 330
            182 mouse-move 1030 332
            190 mouse-up
            """);
        string shot = Path.Combine(demo.Root, "hud.png");
        var result = PlayerProcess.Run(
            ["--size", "1280x720", "--fixed-dt", "0.0166667", "--frames", "230", "--screenshot", shot, "--data", demo.Data,
             "--input", input, "--call-in", "GameEntry", "CallLua", Open, demo.Source],
            display: true, timeout: Patience);
        Assert.True(result.ExitCode == 0, result.All);
        File.Copy(shot, Path.Combine(AppContext.BaseDirectory, "demo-widgets-hud.png"), overwrite: true);

        string log = demo.GameLog;
        Assert.Contains("demo: screen WidgetsHud", log);
        Assert.Contains("demo: hud skill Strike used", log);
        Assert.Contains("demo: hud skill Dash used, dash charges 1", log);

        var pixels = new ScreenshotPixels(shot);
        // Strike has a third of its 4 s cooldown behind it: the dial still darkens the right-hand side.
        pixels.AssertNear(110, 389, (61, 99, 219), "the cooled part of the strike button");
        pixels.AssertNear(200, 299, (19, 31, 68), "the part of the strike button still cooling down", tolerance: 14);
        // Dash keeps a charge, so its main dial is empty.
        pixels.AssertNear(480, 299, (89, 98, 122), "the dash button with charges left");
        // The drag rubbed the moon away along its path: the prize panel shows there, the moon elsewhere.
        pixels.AssertNear(850, 319, (42, 53, 88), "the prize under the rubbed cover");
        Assert.True(pixels.At(940, 239).R > 150, $"the untouched moon at (940, 239) in {shot}: {pixels.At(940, 239)}");
    }
}

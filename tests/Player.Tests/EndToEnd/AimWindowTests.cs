namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>
/// The Aim page of the widgets in a real window (under Xvfb), opened by a call-in: a scripted click on
/// Shoot scores a shot, and the screenshot taken during the shooting pose shows the gun's flash in
/// place of the marker, the reload tip, the result, the rings and the landscape that scrolled by.
/// </summary>
[Collection(WindowRuns.Name)]
public class AimWindowTests
{
    private const string Open = "{\"show\":\"Aim\"}";
    private static readonly (int, int, int) Gold = (242, 193, 78);
    private static readonly (int, int, int) Red = (214, 69, 69);
    private static readonly (int, int, int) Hill = (28, 39, 71);
    private static readonly (int, int, int) Marker = Gold;

    // A guard against a hung player, not a measure: the machine may be busy with other builds.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private static ScreenshotPixels Run(DemoCopy demo, int frames, string input, string name)
    {
        string inputFile = Path.Combine(demo.Root, name + ".txt");
        File.WriteAllText(inputFile, input);
        string shot = Path.Combine(demo.Root, name + ".png");
        var result = PlayerProcess.Run(
            ["--size", "1280x720", "--fixed-dt", "0.0166667", "--frames", frames.ToString(), "--screenshot", shot,
             "--data", demo.Data, "--input", inputFile, "--call-in", "GameEntry", "CallLua", Open, demo.Source],
            display: true, timeout: Patience);
        Assert.True(result.ExitCode == 0, result.All);
        File.Copy(shot, Path.Combine(AppContext.BaseDirectory, $"demo-{name}.png"), overwrite: true);
        return new ScreenshotPixels(shot);
    }

    [Fact]
    public void A_shot_shows_the_flash_the_reload_tip_and_the_result_over_the_scrolling_landscape()
    {
        using var demo = new DemoCopy();
        // Shoot (centre of the button: canvas (0, -280)) once the page has been up for a while; the
        // screenshot comes a third of a second later, inside the 0.6 s pose.
        var pixels = Run(demo, 170, """
            150 mouse-move 640 80
            150 mouse-down
            151 mouse-up
            """, "aim-shot");

        string log = demo.GameLog;
        Assert.Contains("demo: screen Aim", log);
        Assert.Matches(@"demo: aim shot [123]\b", log);

        // The target's centre is (640, 350) from the bottom-left. The flash "BANG!" covers it, and the
        // marker's gold cross is hidden during the pose: no gold outside the flash within the rings.
        int flash = pixels.CountNear(580, 700, 330, 370, Gold);
        int goldElsewhere = pixels.CountNear(530, 750, 240, 320, Gold) + pixels.CountNear(530, 750, 380, 460, Gold);
        Assert.True(flash > 300 && goldElsewhere == 0, $"flash: {flash} gold pixels, {goldElsewhere} elsewhere in the rings, in {pixels.Path_}");
        int tip = pixels.CountNear(580, 700, 128, 152, Red);
        Assert.True(tip > 40, $"the reload tip above Shoot: {tip} red pixels in {pixels.Path_}");
        int score = pixels.CountNear(150, 290, 400, 440, Gold);
        Assert.True(score > 60, $"the result on the left: {score} gold pixels in {pixels.Path_}");
        // The hit ring's rim, 105 to 110 pixels right of the centre, is a faint white over the night (17, 23, 41).
        var rim = pixels.At(747, 350);
        Assert.True(rim.R > 90 && rim.G > 90 && rim.B > 100, $"the hit ring's rim at (747, 350) is {rim} in {pixels.Path_}");
        int hills = pixels.CountNear(0, 1280, 0, 60, Hill, 6);
        Assert.True(hills > 20000, $"the landscape's hills along the bottom: {hills} pixels in {pixels.Path_}");
    }

    [Fact]
    public void The_landscape_scrolls_left_and_the_marker_wanders_while_the_page_is_up()
    {
        using var early = new DemoCopy();
        var first = Run(early, 170, "", "aim-early");
        using var late = new DemoCopy();
        var second = Run(late, 200, "", "aim-late");

        // The tallest hill's left edge: the first column from the left at 130 pixels up that is hill.
        static int HillEdge(ScreenshotPixels p)
        {
            for (int x = 0; x < 1280; x++)
                if (p.CountNear(x, x + 1, 130, 131, Hill, 6) == 1 && p.CountNear(x + 1, x + 6, 130, 131, Hill, 6) == 5)
                    return x;
            return -1;
        }
        int before = HillEdge(first), after = HillEdge(second);
        Assert.True(before > 0 && after >= 0 && after < before, $"hill edge at {before}, then {after}");
        Assert.True(first.CountNear(460, 820, 170, 530, Marker) > 40, $"the marker's cross inside the rings in {first.Path_}");
    }
}

namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>
/// The demo's Field screen: the unit walked by held keys over the 3D field (see demo/tools/make-field.py).
/// It starts at (0, 0, 3), west of the stairs that rise 0.35 twice to the plateau's top at 1.05; the
/// plateau ends in a drop at x = 7, and the long wall's face is at x = −5.4.
/// </summary>
[Collection(WindowRuns.Name)]
public class DemoFieldTests
{
    // The menu's Field button (bottom left of its grid), then the walk.
    private static string Walk(string keys) => DemoWindowTests.LogIn(1) + """
        200 mouse-move 530 162
        200 mouse-down
        201 mouse-up

        """ + keys;

    [Fact]
    public void In_a_window_the_unit_climbs_the_stairs_and_stops_at_the_plateau_edge()
    {
        using var demo = new DemoCopy();
        string input = Path.Combine(demo.Root, "field.txt");
        // East for two seconds: up the stairs and across the plateau (7 units at 4 a second would take 1.75 s).
        File.WriteAllText(input, Walk("""
            215 key-down D
            335 key-up D
            """));
        string shot = Path.Combine(demo.Root, "field.png");
        var result = PlayerProcess.Run(
            ["--size", "1280x720", "--fixed-dt", "0.0166667", "--frames", "345", "--screenshot", shot,
             "--data", demo.Data, "--input", input, demo.Source],
            // The field is drawn by software GL under Xvfb; beside the other window tests that takes a while.
            display: true, timeout: TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, result.All);
        File.Copy(shot, Path.Combine(AppContext.BaseDirectory, "demo-field-1280x720.png"), overwrite: true);
        GameLogAssert.InOrder(demo.GameLog,
            "demo: menu Field",
            "demo: screen Field",
            "demo: field edge");
        var stop = FinalPosition(demo.GameLog);
        Assert.Equal(1.05, stop.Y, 2);
        Assert.InRange(stop.X, 6.4, 7.0);
        Assert.Equal(3, stop.Z, 2);

        // The camera follows the unit, so it stands in the middle of the picture, on the plateau.
        var pixels = new ScreenshotPixels(shot);
        pixels.AssertNear(1000, 450, (0x8f, 0xb4, 0xe6), "sky beyond the field's edge");
        pixels.AssertNear(640, 390, (218, 174, 70), "the unit's front face (0.9 of its colour)");
        pixels.AssertNear(640, 455, (0xf2, 0xc1, 0x4e), "the unit's top face");
        pixels.AssertNear(500, 320, (0x9a, 0x9f, 0xb0), "the plateau's top");
        pixels.AssertNear(680, 120, (0x5f, 0x8f, 0x5a), "the ground below the plateau");
        pixels.AssertNear(470, 120, (0xc9, 0xb2, 0x7a), "the ramp");
        // The skeleton character walks on the spot beside the low box; sparks rise from the plateau.
        int shirt = pixels.CountNear(60, 160, 380, 480, (61, 115, 217), tolerance: 20);
        Assert.True(shirt >= 150, $"the character's shirt: {shirt} matching pixels");
        int sparks = pixels.CountNear(515, 605, 390, 470, (228, 210, 170), tolerance: 50);
        Assert.True(sparks >= 40, $"the fountain's sparks: {sparks} matching pixels");
    }

    [Fact]
    public void Walking_diagonally_into_the_wall_slides_along_it()
    {
        using var demo = new DemoCopy();
        string input = Path.Combine(demo.Root, "field.txt");
        // South-west for two seconds: over the low box (0.35 high, climbed and left) into the long wall.
        // The move's sweep looks a radius (0.4) beyond the step, so along this diagonal the unit turns to
        // slide while 0.4 · cos 45° ≈ 0.28 short of touching, at x ≈ −4.72, and goes on south.
        File.WriteAllText(input, Walk("""
            215 key-down S
            215 key-down A
            335 key-up A
            335 key-up S
            """));
        var result = PlayerProcess.Run(["--headless", "--frames", "350", "--data", demo.Data, "--input", input, demo.Source]);
        Assert.True(result.ExitCode == 0, result.All);
        GameLogAssert.InOrder(demo.GameLog, "demo: screen Field", "demo: field blocked");
        var stop = FinalPosition(demo.GameLog);
        Assert.InRange(stop.X, -4.8, -4.6);
        // 120 frames at 4 units a second along the diagonal: 5.66 south of the start at z = 3.
        Assert.InRange(stop.Z, -2.8, -2.5);
        Assert.Equal(0, stop.Y, 2);
    }

    private static (double X, double Y, double Z) FinalPosition(string log)
    {
        const string prefix = "demo: field unit at ";
        string line = log.Split('\n').Last(l => l.StartsWith(prefix, StringComparison.Ordinal));
        var v = line[prefix.Length..].Trim().Split(' ').Select(s => double.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return (v[0], v[1], v[2]);
    }
}

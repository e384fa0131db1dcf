namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>The play screen's particle effect, drawn in software by a headless run.</summary>
public class DemoSparksTests
{
    [Fact]
    public void Catching_the_moon_sends_sparks_flying_from_where_it_was()
    {
        using var demo = new DemoCopy();
        string shot = Path.Combine(demo.Root, "sparks.png");
        var result = PlayerProcess.Run(["--headless", "--frames", "250", "--screenshot", shot, "--at-frame", "247", "--data", demo.Data,
            "--input", DemoHeadlessTests.Input("login-play-catch-once.txt"), demo.Source]);

        Assert.True(result.ExitCode == 0, result.All);
        GameLogAssert.InOrder(demo.GameLog, "demo: screen Play", "demo: play hit 1 of 10");
        // The moon hopped to (340, 420); around the field's centre only the sparks are brighter than the field.
        var pixels = new ScreenshotPixels(shot);
        int bright = 0;
        for (int y = 150; y <= 450; y++)
            for (int x = 490; x <= 790; x++)
                if (pixels.At(x, y).R > 90) bright++;
        Assert.True(bright > 100, $"{bright} bright pixels around the field's centre in {shot}");
    }
}

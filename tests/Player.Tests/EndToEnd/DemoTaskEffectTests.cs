namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>A won round plays the task row's completion effect, whose finish reaches the scripts as an event.</summary>
public class DemoTaskEffectTests
{
    [Fact]
    public void A_won_round_completes_its_task_row_and_reports_the_finish()
    {
        using var demo = new DemoCopy();
        // The recorded round of the headless run, up to the tenth catch; the result then stays on screen.
        var round = File.ReadAllLines(DemoHeadlessTests.Input("login-menu-play.txt")).TakeWhile(line => !line.StartsWith("# back to the menu", StringComparison.Ordinal));
        string input = Path.Combine(demo.Root, "win.txt");
        File.WriteAllLines(input, round);

        var result = PlayerProcess.Run(["--headless", "--frames", "345", "--data", demo.Data, "--input", input, demo.Source]);

        Assert.True(result.ExitCode == 0, result.All);
        GameLogAssert.InOrder(demo.GameLog, "demo: play hit 10 of 10", "demo: play won with", "demo: play task effect finished Done");
        Assert.Single(demo.GameLog.Split('\n'), line => line.StartsWith("demo: play task effect finished", StringComparison.Ordinal));
    }
}

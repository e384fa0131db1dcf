/*
 * Starts the player as a separate run for each test and checks what its caller sees: the exit
 * code, the error lines and, in one test, the game log. The codes expected here are 2 for a
 * command line the player refuses, 1 for a game or input script it cannot use, and 0 for a normal
 * run or the help. Tests that need a game work on a DemoCopy of their own, so they do not depend
 * on each other.
 */
namespace Moonhost.Tests.Player.EndToEnd;

public class ExitCodeTests
{
    [Theory]
    [InlineData(new[] { "--frames", "0", "demo" }, "--frames \"0\" is not a positive whole number.")]
    [InlineData(new[] { "--bogus", "demo" }, "Unknown option --bogus")]
    [InlineData(new string[0], "No game given")]
    public void A_bad_command_line_exits_with_2_and_one_line(string[] args, string reason)
    {
        var result = PlayerProcess.Run(args);
        Assert.Equal(2, result.ExitCode);
        // Single makes this strict: a second non-empty line, such as a stack trace or a log line,
        // fails the test just as silence does.
        var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("moonhost: ", line);
        Assert.Contains(reason, line);
    }

    [Fact]
    public void A_missing_game_exits_with_1_and_names_it()
    {
        string missing = Path.Combine(Path.GetTempPath(), "moonhost-no-such-game-" + Guid.NewGuid().ToString("N"));
        var result = PlayerProcess.Run(["--headless", missing]);
        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"moonhost: There is no game at '{missing}'.", line);
    }

    [Fact]
    public void A_game_that_cannot_be_packed_exits_with_1()
    {
        using var demo = new DemoCopy();
        // The closing brace is left out, so game.json itself does not parse; in the next test it
        // reads and an asset is at fault.
        File.WriteAllText(Path.Combine(demo.Source, "game.json"), "{ \"id\": \"x\" ");
        var result = PlayerProcess.Run(["--headless", "--data", demo.Data, demo.Source]);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("moonhost: Packing", result.Error);
        Assert.Contains("game.json", result.Error);
    }

    [Fact]
    public void A_source_that_fails_to_pack_while_the_player_starts_exits_with_1_and_names_the_file()
    {
        // game.json reads, so the source packs on a worker while the run starts; the fault comes from there.
        using var demo = new DemoCopy();
        File.WriteAllText(Path.Combine(demo.Source, "assets", "UI", "Broken.png"), "not a png");
        var result = PlayerProcess.Run(["--headless", "--data", demo.Data, demo.Source]);
        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("moonhost: Packing", line);
        Assert.Contains("Broken.png", line);
    }

    [Fact]
    public void A_bad_input_script_exits_with_1_and_names_the_line()
    {
        using var demo = new DemoCopy();
        string script = Path.Combine(demo.Root, "bad.txt");
        // The first line is valid, so the 2 in the expected message shows that lines are counted
        // from 1 and that the good line was accepted.
        File.WriteAllText(script, "10 mouse-move 1 2\n12 fly-away\n");
        var result = PlayerProcess.Run(["--headless", "--data", demo.Data, "--input", script, demo.Source]);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains($"moonhost: {script}:2:", result.Error);
    }

    [Theory]
    [InlineData("info", true)]
    [InlineData("error", false)]
    public void The_log_level_filters_the_console_but_not_the_game_log(string level, bool infoShown)
    {
        using var demo = new DemoCopy();
        var result = PlayerProcess.Run(["--headless", "--frames", "130", "--log-level", level, "--data", demo.Data, demo.Source]);
        Assert.True(result.ExitCode == 0, result.All);
        // The info row proves that this text does reach the console, so its absence in the error
        // row comes from the level and not from a lost message.
        Assert.Equal(infoShown, result.Error.Contains("demo: GameInit", StringComparison.Ordinal));
        Assert.Contains("demo: GameInit", demo.GameLog);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_with_0()
    {
        var result = PlayerProcess.Run(["--help"]);
        Assert.Equal(0, result.ExitCode);
        // Only the options named here are checked, so a new one has to be added to this list.
        foreach (var option in new[] { "--headless", "--data", "--size", "--frames", "--fixed-dt", "--input", "--screenshot", "--at-frame", "--call-in", "--lua-api", "--log-level", "--watch" })
            Assert.Contains(option, result.Output);
    }
}

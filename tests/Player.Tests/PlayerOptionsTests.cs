/*
 * Pins down the player's command line: what PlayerOptions.Parse makes of good arguments, and the
 * message of the PlayerUsageException it throws for bad ones. Help text and completion are checked
 * one level higher, through PlayerMain.Run, because they show in the exit code and the two writers
 * passed to it. The tests share no state, and no game has to exist for them.
 */
using Moonhost.Player;

namespace Moonhost.Tests.Player;

public class PlayerOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // One call covers repeated and mixed forms: --call-in takes three values and may come
        // again, its TEXT may be empty, and "WARNING" is read without regard to case. The one bare
        // word, "demo", is the game.
        var o = PlayerOptions.Parse(new[]
        {
            "--headless", "--data", "/tmp/d", "--size", "800x600", "--frames", "30", "--fixed-dt", "0.02",
            "--input", "in.txt", "--screenshot", "s.png", "--at-frame", "12", "--call-in", "SDK", "CallLua", "{\"a\":1}",
            "--call-in", "GameEntry", "CatchError", "", "--log-level", "WARNING", "--watch", "demo",
        });
        Assert.True(o.Headless);
        Assert.Equal("/tmp/d", o.DataFolder);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(30, o.Frames);
        Assert.Equal(0.02f, o.FixedFrameTime);
        Assert.Equal("in.txt", o.InputScript);
        Assert.Equal(("s.png", 12), (o.Screenshot, o.ScreenshotFrame));
        Assert.Equal(new[] { new CallIn("SDK", "CallLua", "{\"a\":1}"), new CallIn("GameEntry", "CatchError", "") }, o.CallIns);
        Assert.Equal(PlayerLogLevel.Warning, o.LogLevel);
        Assert.True(o.Watch);
        Assert.Equal("demo", o.Game);
    }

    /// <summary>
    /// In most rows "g" stands as the game, so that the option under test is the only thing wrong.
    /// The second --call-in in "A B C, D E" shows that each use must bring its own three values.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "No game given")]
    [InlineData(new[] { "--frames" }, "--frames needs")]
    [InlineData(new[] { "--frames", "0", "g" }, "--frames \"0\" is not a positive whole number")]
    [InlineData(new[] { "--size", "10x10", "g" }, "--size \"10x10\"")]
    [InlineData(new[] { "--size", "wide", "g" }, "--size \"wide\"")]
    [InlineData(new[] { "--fixed-dt", "-1", "g" }, "--fixed-dt \"-1\"")]
    [InlineData(new[] { "--at-frame", "3", "g" }, "--at-frame goes with --screenshot")]
    [InlineData(new[] { "--call-in", "SDK", "CallLua" }, "--call-in needs TEXT")]
    [InlineData(new[] { "--bogus", "g" }, "Unknown option --bogus; see --help.")]
    [InlineData(new[] { "g", "--frams", "3" }, "Unknown option --frams (did you mean \"--frames\"?); see --help.")]
    [InlineData(new[] { "--call-in", "A", "B", "C", "--call-in", "D", "E" }, "--call-in needs TEXT")]
    [InlineData(new[] { "a", "b" }, "Only one game")]
    [InlineData(new[] { "--log-level", "loud", "g" }, "--log-level \"loud\" is not info, warning or error.")]
    [InlineData(new[] { "--log-level", "warnig", "g" }, "--log-level \"warnig\" is not info, warning or error (did you mean \"warning\"?).")]
    [InlineData(new[] { "" }, "The game path is an empty text")]
    [InlineData(new[] { "--data", "", "g" }, "--data needs a folder, not an empty text")]
    [InlineData(new[] { "--input", "", "g" }, "--input needs a file, not an empty text")]
    public void Bad_command_lines_fail_with_one_clear_line(string[] args, string start)
    {
        var e = Assert.Throws<PlayerUsageException>(() => PlayerOptions.Parse(args));
        // Only the start is compared, so a row may give just a prefix such as "--frames needs";
        // the newline check then covers the whole message.
        Assert.StartsWith(start, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Arguments_are_taken_as_they_stand()
    {
        // A leading "@" marks a response file in some command-line parsers; here it must stay
        // plain text, both for the game and for an option's value.
        Assert.Equal("@game", PlayerOptions.Parse(["@game"]).Game);
        Assert.Equal("x@y", PlayerOptions.Parse(["--data", "@d", "x@y"]).Game);
    }

    [Fact]
    public void Help_and_the_api_writer_need_no_game()
    {
        // Without a game Parse normally throws "No game given", as the first bad row above shows;
        // these two options lift that demand.
        Assert.True(PlayerOptions.Parse(new[] { "--help" }).Help);
        Assert.Equal("out", PlayerOptions.Parse(new[] { "--lua-api", "out" }).LuaApiFolder);
    }

    [Theory]
    [InlineData("--log-level ", "error\ninfo\nwarning")]
    [InlineData("--wa", "--watch")]
    [InlineData("demo --scr", "--screenshot")]
    public void The_suggest_directive_completes_options_and_values(string line, string expected)
    {
        var output = new StringWriter();
        // The number in the directive is the cursor position, here the end of the line.
        // "--log-level " gives 12, past the trailing space, so the values are offered rather than
        // the option's name.
        int code = PlayerMain.Run([$"[suggest:{line.Length}]", line], output, new StringWriter());
        Assert.Equal(PlayerMain.ExitOk, code);
        // Trimming removes a carriage return, so either line ending passes, but the order of the
        // suggestions still counts.
        Assert.Equal(expected.Split('\n'), output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void Help_wins_over_the_rest_of_the_command_line()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(PlayerMain.ExitOk, PlayerMain.Run(["--bogus", "--help"], output, error));
        Assert.StartsWith("Usage: moonhost [options] <game>", output.ToString());
        Assert.Contains("--call-in <OBJECT METHOD TEXT>", output.ToString());
        Assert.Empty(error.ToString());
    }
}

namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>The demo game, packed from its source folder and run headless by the player with scripted input.</summary>
public class DemoHeadlessTests
{
    public static string Input(string name) => Path.Combine(AppContext.BaseDirectory, "EndToEnd", "Inputs", name);

    [Fact]
    public void Scripted_input_logs_in_plays_a_round_and_the_game_log_shows_each_step()
    {
        using var demo = new DemoCopy();
        var result = PlayerProcess.Run(["--headless", "--frames", "320", "--data", demo.Data, "--input", Input("login-menu-play.txt"), demo.Source]);

        Assert.True(result.ExitCode == 0, result.All);
        GameLogAssert.InOrder(demo.GameLog,
            "demo: GameInit, scripts from sctexture_m",
            "demo: screen Login",
            "demo: login rejected 'ab': Too short",
            "demo: login abcd",
            "demo: screen Menu",
            "demo: menu Play",
            "demo: screen Play",
            "demo: play hit 1 of 10",
            "demo: play hit 10 of 10",
            "demo: play won with",
            "demo: screen Menu",
            "demo: GameDestroy");
        Assert.Contains("demo: moon picture loaded asynchronously", demo.GameLog);
        // The prize is kept in the settings the device utilities wrote into the data folder.
        Assert.Contains("coins=5", File.ReadAllText(Path.Combine(demo.Data, "demo-settings.txt")));
    }

    [Fact]
    public void A_script_error_shows_the_error_panel_and_the_game_goes_on()
    {
        using var demo = new DemoCopy();
        var result = PlayerProcess.Run(["--headless", "--frames", "180", "--data", demo.Data, "--call-in", "GameEntry", "CallLua", "{\"cmd\":\"crash\"}", demo.Source]);

        Assert.True(result.ExitCode == 0, result.All);
        GameLogAssert.InOrder(demo.GameLog,
            "demo: call-in CallLua {\"cmd\":\"crash\"}",
            "demo: crash requested through CallLua",
            "stack traceback:",
            "moonhost: script error panel shown: [string \"GameEntry\"]",
            "demo: screen Login",
            "demo: GameDestroy");
    }
}

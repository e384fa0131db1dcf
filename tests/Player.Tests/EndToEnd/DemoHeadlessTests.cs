namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>The demo game, packed from its source folder and run headless by the player with scripted input.</summary>
public class DemoHeadlessTests
{
    public static string Input(string name) => Path.Combine(AppContext.BaseDirectory, "EndToEnd", "Inputs", name);

    [Fact]
    public void Scripted_input_logs_in_plays_a_round_changes_settings_and_the_next_run_keeps_them()
    {
        using var demo = new DemoCopy();
        var result = PlayerProcess.Run(["--headless", "--frames", "360", "--data", demo.Data, "--input", Input("login-menu-play.txt"), demo.Source]);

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
            "demo: screen Settings",
            "demo: settings saved (sound=true chinese=true volume=80)",
            "demo: settings saved (sound=true chinese=true volume=90)",
            "demo: GameDestroy");
        Assert.Contains("demo: moon picture loaded asynchronously", demo.GameLog);
        // Sound came out of the bundles: music streamed from the start, a chime for each of the ten catches,
        // and the master volume follows the volume setting.
        Assert.Contains("demo: music playing (16.0 s, streamed: true)", demo.GameLog);
        Assert.Matches(@"demo: sound played \d+ clicks and 10 catches; music at \d+\.\d s, playing: true; volume 0\.90", demo.GameLog);
        // The sign-in went to the player's activity (its answer arrives on the activity's own thread,
        // at no fixed frame, so PlayerActivityTests checks it).
        Assert.Contains("CallMainActicity login:{\"name\":\"abcd\"}", demo.GameLog);

        // The settings and the prize went through the device utilities into the data folder.
        var again = PlayerProcess.Run(["--headless", "--frames", "130", "--data", demo.Data, demo.Source]);
        Assert.True(again.ExitCode == 0, again.All);
        Assert.Contains("demo: settings loaded (sound=true chinese=true volume=90 coins=5)", demo.GameLog);
        // They are kept as one sproto message, with the name the player logged in with.
        Assert.True(File.Exists(Path.Combine(demo.Data, "demo-profile.sp")));
        Assert.Contains("demo: profile of abcd", demo.GameLog);
    }

    [Fact]
    public void A_script_that_waits_for_each_screen_needs_no_splash_frame_count()
    {
        using var demo = new DemoCopy();
        var result = PlayerProcess.Run(["--headless", "--frames", "300", "--data", demo.Data, "--input", Input("wait-for-screens.txt"), demo.Source]);

        Assert.True(result.ExitCode == 0, result.All);
        GameLogAssert.InOrder(demo.GameLog,
            "demo: screen Login",
            "demo: login abcd",
            "demo: screen Menu",
            "demo: menu Play",
            "demo: screen Play");
    }

    [Fact]
    public void A_screen_that_never_comes_is_reported_once_with_the_line_that_waits_for_it()
    {
        using var demo = new DemoCopy();
        string script = Path.Combine(demo.Root, "never.txt");
        File.WriteAllText(script, "# the demo has no such screen\nwait-for \"Scoreboard\"\n0 key Enter\n");
        var result = PlayerProcess.Run(["--headless", "--frames", "3700", "--data", demo.Data, "--input", script, demo.Source]);

        Assert.True(result.ExitCode == 0, result.All);
        string report = $"{script}:2: no active object \"Scoreboard\" appeared within 3600 frames; the rest of the input script is skipped.";
        Assert.Single(result.All.Split('\n'), l => l.Contains(report));
    }

    [Fact]
    public void A_script_error_shows_the_error_panel_and_the_game_goes_on()
    {
        using var demo = new DemoCopy();
        string shot = Path.Combine(demo.Root, "panel.png");
        var result = PlayerProcess.Run(["--headless", "--frames", "180", "--screenshot", shot, "--data", demo.Data,
            "--call-in", "GameEntry", "CallLua", "{\"cmd\":\"crash\"}", demo.Source]);

        Assert.True(result.ExitCode == 0, result.All);
        GameLogAssert.InOrder(demo.GameLog,
            "demo: call-in CallLua {\"cmd\":\"crash\"}",
            "demo: crash requested through CallLua",
            "stack traceback:",
            "moonhost: error panel shown: Script error at scripts/GameEntry.lua:",
            "demo: screen Login",
            "demo: GameDestroy");
        // Drawn in software: the panel's Copy and Dismiss buttons over the login screen.
        var pixels = new ScreenshotPixels(shot);
        pixels.AssertNear(380, 130, (61, 99, 219), "the panel's Copy button");
        pixels.AssertNear(900, 130, (61, 99, 219), "the panel's Dismiss button");
    }
}

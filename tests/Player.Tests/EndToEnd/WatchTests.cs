/*
 * Starts the player with --watch, edits a Lua chunk in the demo copy while it runs, then sends
 * SIGTERM and checks the exit code and the order of the log. Progress is followed by polling the
 * game log, so each step begins only after the previous one has shown its line.
 */
using System.Diagnostics;

namespace Moonhost.Tests.Player.EndToEnd;

public class WatchTests
{
    [Fact]
    public void An_edit_of_the_source_repacks_and_restarts_the_scripts_and_SIGTERM_quits_cleanly()
    {
        using var demo = new DemoCopy();
        using var player = PlayerProcess.Start(["--headless", "--watch", "--data", demo.Data, demo.Source]);
        try
        {
            // The edit must wait for the first start to finish, or the log could lack the GameInit
            // with the old pack name.
            WaitFor(demo, "demo: screen Login", 1);
            string chunk = Path.Combine(demo.Source, "scripts_m", "demo", "build_info.lua");
            File.WriteAllText(chunk, "return { pack = \"edited while running\" }\n");
            WaitFor(demo, "demo: GameInit, scripts from edited while running", 1);
            Assert.Contains("moonhost: repacked", demo.GameLog);
            Stop(player);
            var result = PlayerProcess.Finish(player, PlayerProcess.DefaultTimeout);
            Assert.True(result.ExitCode == 0, result.All);
            GameLogAssert.InOrder(demo.GameLog,
                "demo: GameInit, scripts from sctexture_m",
                "demo: GameDestroy",
                "demo: GameInit, scripts from edited while running",
                "moonhost: quit signal received",
                "demo: GameDestroy");
        }
        finally
        {
            // Reached with a live player when a wait or assertion threw; disposing a Process does
            // not end it.
            if (!player.HasExited)
                player.Kill(entireProcessTree: true);
        }
    }

    private static void WaitFor(DemoCopy demo, string line, int count)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            // Splitting on the line gives one piece more than its occurrences: two hits make three
            // pieces, so 2.
            if (demo.GameLog.Split(line).Length - 1 >= count)
                return;
            Thread.Sleep(50);
        }
        Assert.Fail($"\"{line}\" did not appear in the game log within 15 s:\n{demo.GameLog}");
    }

    private static void Stop(Process player)
    {
        // Process.Kill would end the player outright on Unix, leaving it no chance to log its quit
        // and GameDestroy.
        using var kill = Process.Start("kill", ["-TERM", player.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }
}

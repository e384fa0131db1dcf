using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>
/// Player preferences written by a real player process that is killed outright (SIGKILL) while it
/// saves as fast as it can: the file must always read back whole and consistent, and a restarted game
/// must see what the file holds.
/// </summary>
public class PlayerPrefsProcessTests
{
    // Each frame moves three values together and saves; a payload of some size makes kills land inside writes.
    private const string Writer = """
        function GameInit()
          count = PlayerPrefs.GetInt("count", 0)
          Log.Info("prefs: start " .. count .. " " .. PlayerPrefs.GetString("check", "none"))
        end
        function GameUpdate()
          count = count + 1
          PlayerPrefs.SetInt("count", count)
          PlayerPrefs.SetString("check", "c" .. count)
          PlayerPrefs.SetString("payload", string.rep("moon ", 4000) .. count)
          PlayerPrefs.Save()
        end
        function GameFixedUpdate() end
        function GameLateUpdate() end
        function GameDestroy() end
        """;

    private static string PrefsFile(DemoCopy demo) => Path.Combine(demo.Data, "playerprefs.json");

    /// <summary>The saved count, after checking that the file is whole and its values agree.</summary>
    private static int ReadConsistent(DemoCopy demo)
    {
        var root = JsonNode.Parse(File.ReadAllBytes(PrefsFile(demo)))!.AsObject();
        int count = root["ints"]!["count"]!.GetValue<int>();
        Assert.Equal("c" + count, root["strings"]!["check"]!.GetValue<string>());
        Assert.EndsWith(" " + count, root["strings"]!["payload"]!.GetValue<string>());
        return count;
    }

    private static int WaitForCountAbove(DemoCopy demo, int floor, Process process)
    {
        var deadline = DateTime.UtcNow + PlayerProcess.DefaultTimeout;
        while (DateTime.UtcNow < deadline && !process.HasExited)
        {
            if (File.Exists(PrefsFile(demo)))
            {
                int count = ReadConsistent(demo);
                if (count > floor)
                    return count;
            }
            Thread.Sleep(20);
        }
        throw new TimeoutException($"The player did not save a count above {floor} in time (exited: {process.HasExited}).");
    }

    [Fact]
    public void Kills_during_writes_never_corrupt_the_preferences_and_a_restart_reads_them()
    {
        using var demo = new DemoCopy();
        File.WriteAllText(Path.Combine(demo.Source, "scripts", "GameEntry.lua"), Writer);
        string[] args = ["--headless", "--log-level", "error", "--frames", "100000000", "--data", demo.Data, demo.Source];

        int seen = 0;
        var random = new Random(14);
        for (int kill = 0; kill < 4; kill++)
        {
            using var process = PlayerProcess.Start(args);
            seen = WaitForCountAbove(demo, seen + 20, process);
            Thread.Sleep(random.Next(0, 40));   // anywhere inside the stream of saves
            process.Kill();                     // SIGKILL: no quit path, no flush
            process.WaitForExit();
            int after = ReadConsistent(demo);
            Assert.True(after >= seen, $"The count went back from {seen} to {after} after kill {kill + 1}.");
            seen = after;
            Assert.Empty(Directory.GetFiles(demo.Data, "playerprefs.corrupt-*"));
        }

        var result = PlayerProcess.Run(["--headless", "--frames", "400", "--data", demo.Data, demo.Source]);
        Assert.True(result.ExitCode == 0, result.All);
        Assert.Contains($"prefs: start {seen} c{seen}", demo.GameLog);
    }
}

/*
 * Checks how the player ends when its arguments, package, scripts or log file are bad, or when it
 * is told to quit. PackedDemo packs the demo once per test class and hands out copies, which the
 * argument, damaged package and log tests use; tests that need other Lua code build a package of
 * their own through DemoWith. The two signal tests wait for a known line of output, then terminate
 * the player and time how long it takes to end.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Moonhost.Pack;

namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>The demo packed once, as a folder package, for runs that damage copies of it.</summary>
public sealed class PackedDemo : IDisposable
{
    public PackedDemo()
    {
        Packer.Run(new PackOptions(Demo.Source) { OutputFolder = Path.Combine(Demo.Root, "build"), PackagePath = Package });
    }

    public DemoCopy Demo { get; } = new();

    public string Package => Path.Combine(Demo.Root, "package");

    /// <summary>A private copy of the package and a fresh data folder.</summary>
    public (string Package, string Data) Copy()
    {
        string root = Path.Combine(Demo.Root, "copy-" + Guid.NewGuid().ToString("N"));
        DemoCopy.CopyFolder(Package, Path.Combine(root, "package"));
        // Only the path of the data folder is made here; the folder does not exist yet, so a test
        // that needs it must create it.
        return (Path.Combine(root, "package"), Path.Combine(root, "data"));
    }

    public void Dispose() => Demo.Dispose();
}

/// <summary>Runs of the player that users and attackers cause: bad arguments, damaged packages, hostile scripts, signals.</summary>
[Collection(HostileRunsCollection.Name)]
public sealed class HostileRunTests(PackedDemo packed) : IClassFixture<PackedDemo>
{
    /// <summary>
    /// Empty lines are dropped, so [^1] is the last line with text even when the output ends in a
    /// newline. With no error output at all that index throws, which fails the test too.
    /// </summary>
    private static string[] ErrorLines(PlayerProcess.Result result) => result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [InlineData("empty game path")]
    [InlineData("empty data folder")]
    [InlineData("missing input script")]
    [InlineData("input script is a folder")]
    public void A_bad_argument_exits_with_2_and_one_line(string fault)
    {
        var (package, data) = packed.Copy();
        string[] args = fault switch
        {
            "empty game path" => ["--headless", ""],
            "empty data folder" => ["--headless", "--data", "", package],
            "missing input script" => ["--headless", "--data", data, "--input", Path.Combine(data, "no-such-input.txt"), package],
            _ => ["--headless", "--data", data, "--input", Path.GetTempPath(), package],
        };
        var result = PlayerProcess.Run(args);
        Assert.True(result.ExitCode == 2, result.All);
        string line = ErrorLines(result)[^1];
        Assert.StartsWith("moonhost: ", line);
        if (fault.Contains("input"))
            Assert.Contains("--input", line);
    }

    // Damaged packages: the player ends with 1 and its last line names the file at fault.
    [Theory]
    [InlineData("first scene leaves the package", "'../..'")]
    [InlineData("garbage version file", "_AssetBundleSetVersion.txt")]
    [InlineData("damaged manifest", "assets/Linux/Linux")]
    [InlineData("damaged script bundle", "sctexture_d")]
    public void A_bad_package_exits_with_1_and_names_the_file(string damage, string named)
    {
        var (package, data) = packed.Copy();
        string set = Path.Combine(package, "assets", "Linux");
        switch (damage)
        {
            case "first scene leaves the package":
                var game = JsonNode.Parse(File.ReadAllText(Path.Combine(package, "game.json")))!;
                // The JSON stays well formed, so the fault is the scene name and not the parsing.
                game["scenes"]![0] = "../..";
                File.WriteAllText(Path.Combine(package, "game.json"), game.ToJsonString());
                break;
            case "garbage version file":
                File.WriteAllText(Path.Combine(set, "_AssetBundleSetVersion.txt"), "garbage\n");
                break;
            case "damaged manifest":
                Flip(Path.Combine(set, "Linux"));
                break;
            case "damaged script bundle":
                Flip(Path.Combine(set, "sctexture_d.abd"));
                break;
        }
        var result = PlayerProcess.Run(["--headless", "--frames", "300", "--data", data, package]);
        Assert.True(result.ExitCode == 1, result.All);
        string line = ErrorLines(result)[^1];
        Assert.StartsWith("moonhost: ", line);
        Assert.Contains(named, line);
    }

    private static void Flip(string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        // Two fixed positions make the damage repeatable: a 1200-byte file changes at 600 and 400.
        // With 1 or 3 bytes both positions are equal and the two XORs cancel, so the file needs to
        // be larger than that.
        bytes[bytes.Length / 2] ^= 0x5a;
        bytes[bytes.Length / 3] ^= 0x5a;
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>The demo source with its main chunk changed, packed into a package of its own.</summary>
    private static (DemoCopy Demo, string Package) DemoWith(Func<string, string> editMain)
    {
        // The caller owns the returned demo and must dispose it only after the run, since the
        // package lies inside it.
        var demo = new DemoCopy();
        string main = Path.Combine(demo.Source, "scripts", "GameEntry.lua");
        File.WriteAllText(main, editMain(File.ReadAllText(main)));
        string package = Path.Combine(demo.Root, "package");
        Packer.Run(new PackOptions(demo.Source) { OutputFolder = Path.Combine(demo.Root, "build"), PackagePath = package });
        return (demo, package);
    }

    [Fact]
    public void A_game_with_strict_globals_runs_and_the_absent_entry_function_is_a_warning()
    {
        // Removing the empty GameFixedUpdate leaves the host looking up an absent global, and the
        // metatable, set after the main chunk's own code, turns that lookup into an error. Replace
        // is silent if the text is not found; the function would then remain and the warning
        // expected below would be missing.
        var (demo, package) = DemoWith(main => main.Replace("function GameFixedUpdate(step)\nend\n", "") + """

            setmetatable(_G, {
              __index = function(_, name) error("undeclared global '" .. tostring(name) .. "'", 2) end,
            })
            """);
        using (demo)
        {
            var result = PlayerProcess.Run(["--headless", "--frames", "130", "--data", demo.Data, package]);
            Assert.True(result.ExitCode == 0, result.All);
            Assert.Contains("Looking up 'GameFixedUpdate' raised a script error, so it is taken as absent", demo.GameLog);
            Assert.Contains("demo: screen Login", demo.GameLog);
        }
    }

    [Fact]
    public void Os_exit_leaves_the_lines_of_its_frame_in_the_game_log()
    {
        // The text is logged and the process left within one call, so this checks that ending
        // through os.exit does not lose what was logged just before.
        var (demo, package) = DemoWith(main => main.Replace("function GameUpdate(dt, unscaled_dt)\n",
            "function GameUpdate(dt, unscaled_dt)\n  Log.Info(\"demo: leaving through os.exit\") os.exit(0)\n"));
        using (demo)
        {
            var result = PlayerProcess.Run(["--headless", "--frames", "130", "--data", demo.Data, package]);
            Assert.True(result.ExitCode == 0, result.All);
            Assert.Contains("demo: leaving through os.exit", demo.GameLog);
        }
    }

    [Fact]
    public void A_game_log_that_cannot_be_written_is_reported_once_and_the_game_runs_on()
    {
        var (package, data) = packed.Copy();
        // A folder in the log file's place makes every write fail, also for a user who may write anywhere.
        Directory.CreateDirectory(Path.Combine(data, "gamelog.txt"));
        var result = PlayerProcess.Run(["--headless", "--frames", "130", "--data", data, package]);
        Assert.True(result.ExitCode == 0, result.All);
        // Several lines are logged in this run, so several writes fail, but exactly one report is
        // allowed.
        Assert.Single(ErrorLines(result), l => l.Contains("gamelog.txt' cannot be written"));
        Assert.Contains("demo: screen Login", result.Error);
    }

    [Fact]
    public void Sigterm_breaks_an_endless_GameInit_and_the_quit_path_runs()
    {
        var (demo, package) = DemoWith(main => main.Replace("function GameInit()\n", "function GameInit()\n  Log.Info(\"demo: spinning\") while true do end\n"));
        using (demo)
        {
            // Waiting for this text means the signal is sent once the script is inside GameInit
            // and at its loop.
            var run = RunningPlayer.StartUntil(["--headless", "--data", demo.Data, package], "demo: spinning");
            var clock = Stopwatch.StartNew();
            var result = run.Terminate(TimeSpan.FromSeconds(15));
            Assert.True(result.ExitCode == 0, result.Output);
            // 4 s is below the 5 s limit that the next test runs into, so passing means the loop
            // was interrupted and not cut off by that limit.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(4), $"took {clock.Elapsed}");
            GameLogAssert.InOrder(demo.GameLog, "demo: spinning", "Script call interrupted", "moonhost: quit signal received", "demo: GameDestroy");
        }
    }

    [Fact]
    public void A_finaliser_that_never_ends_at_quit_cannot_keep_the_process_alive()
    {
        // The table is kept in a global, so it stays reachable while the game runs and its
        // finaliser is called only when the Lua state closes.
        var (demo, package) = DemoWith(main => main.Replace("function GameInit()\n",
            "function GameInit()\n  stuck = setmetatable({}, { __gc = function() while true do end end })\n  Log.Info(\"demo: finaliser set\")\n"));
        using (demo)
        {
            var run = RunningPlayer.StartUntil(["--headless", "--data", demo.Data, package], "demo: screen Login");
            var clock = Stopwatch.StartNew();
            var result = run.Terminate(TimeSpan.FromSeconds(20));
            Assert.True(result.ExitCode == 1, result.Output);
            // The bound lies above the 5 s named in the message, with room for a slow machine.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"took {clock.Elapsed}");
            Assert.Contains("did not end within 5 s of the quit request", result.Output);
            Assert.Contains("demo: GameDestroy", demo.GameLog);
        }
    }
}

/// <summary>The hostile runs start many players; one at a time keeps them from starving the window tests.</summary>
[CollectionDefinition(Name)]
public sealed class HostileRunsCollection
{
    /// <summary>
    /// A constant because attributes need one. The test classes that name it form one collection,
    /// and xUnit does not run classes of one collection in parallel.
    /// </summary>
    public const string Name = "Hostile player runs";
}

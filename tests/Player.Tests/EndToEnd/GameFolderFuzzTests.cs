/*
 * Damages a packed demo in random ways, runs the player on it and collects the outcomes that break
 * the rules. One Random with a fixed seed drives both NextCase, which picks a Case, and the Case's
 * Apply, which does the damage, so the order of their draws is part of the sequence. The test loop
 * takes a new copy of the package, applies the case, runs the player and judges the exit code and
 * error text. Failures are gathered and reported together at the end. Hostile cases run one
 * package built in advance instead of a copy.
 */
using System.Diagnostics;
using System.Text;
using Moonhost.Pack;

namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>
/// A seeded fuzz run over damaged game packages: game.json, scenes, the package's and the data
/// folder's set, version, manifest and script pack files, and scripts that hand the host values with
/// raising metatables. Every run must end by itself with 0, 1 or 2 (never a native crash or an abort),
/// and a run that stops names the file at fault. The run is bounded: it starts no new case after
/// <see cref="Budget"/>, and each case has <see cref="CaseLimit"/>.
/// </summary>
[Collection(HostileRunsCollection.Name)]
public sealed class GameFolderFuzzTests(PackedDemo packed) : IClassFixture<PackedDemo>
{
    /// <summary>
    /// A case depends on the draws of the cases before it, so adding a case kind or an extra draw
    /// shifts the ones that follow under the same seed.
    /// </summary>
    private const int Seed = 20261225;
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(20);
    /// <summary>
    /// This also limits the overrun: a case begun just before the budget ends can add up to this
    /// much.
    /// </summary>
    private static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(20);

    // Values with raising metamethods, handed to host functions in a seeded order; each call is in a
    // pcall, so a host that turns the raise into a script error passes.
    private const string HostileCalls = """

        local hostile_meta = {
          __index = function(_, k) error("hostile __index " .. tostring(k)) end,
          __newindex = function() error("hostile __newindex") end,
          __len = function() error("hostile __len") end,
          __tostring = function() error("hostile __tostring") end,
          __eq = function() error("hostile __eq") end,
          __call = function() error("hostile __call") end,
          __concat = function() error("hostile __concat") end,
        }
        local function hostile(kind)
          if kind == 1 then return setmetatable({}, hostile_meta) end
          if kind == 2 then return setmetatable({ x = 1, r = 1 }, hostile_meta) end
          if kind == 3 then return setmetatable({ 1, 2, 3 }, hostile_meta) end
          return setmetatable({}, { __index = function() return setmetatable({}, hostile_meta) end })
        end
        local calls = {
          function(v) return NativeAppUtils.MD5(v) end,
          function(v) return Debugger.Log("{0} {1}", v, v) end,
          function(v) return Log.Info(v) end,
          function(v) return GameEventMgr.GetInstance():RegisterUIEvent(v, GameEventMgr.ET_UIOnClicked) end,
          function(v) return GameResourceMgr.LoadAssetSync(v, v) end,
          function(v) return SDK.CallMainActicity(v, v) end,
          function(v) local go = SceneObject("Probe") go.transform.localPosition = v end,
          function(v) local go = SceneObject("Probe") go.transform.localRotation = v end,
          function(v) local go = SceneObject("Probe") go:GetComponent(v) end,
          function(v) return require(v) end,
        }
        local hostile_init = GameInit
        function GameInit()
          hostile_init()
          math.randomseed(HOSTILE_SEED)
          for _ = 1, 40 do
            local call, kind = calls[math.random(#calls)], math.random(4)
            pcall(call, hostile(kind))
          end
          Log.Info("demo: hostile calls survived")
          setmetatable(_G, hostile_meta)
        end
        """;

    /// <summary>
    /// FileAtFault is what the last error line must name when the run exits with 1. The start of
    /// Name matters too: the test looks for the prefixes "hostile" and "update set" to choose extra
    /// checks, so renaming a case can drop them.
    /// </summary>
    private sealed record Case(string Name, string FileAtFault, Action<string, string> Apply);

    [Fact]
    public void Damaged_game_packages_never_crash_hang_or_exit_above_2_and_name_the_file()
    {
        var random = new Random(Seed);
        string hostilePackage = HostilePackage();
        var clock = Stopwatch.StartNew();
        var failures = new List<string>();
        int ran = 0;
        // At least four cases run even if the budget is already spent, so a slow machine still
        // tests something.
        while (clock.Elapsed < Budget || ran < 4)
        {
            // Damage must not pile up, so each case gets a package and a data path of its own.
            var (package, data) = packed.Copy();
            var fuzzCase = NextCase(random, hostilePackage);
            // The hostile package is shared between cases without copying, which works because the
            // hostile Apply changes nothing; the data folder is still the case's own.
            if (fuzzCase.Name.StartsWith("hostile", StringComparison.Ordinal))
                package = hostilePackage;
            fuzzCase.Apply(package, data);
            ran++;
            string label = $"case {ran} (seed {Seed}): {fuzzCase.Name}";
            PlayerProcess.Result result;
            try
            {
                result = PlayerProcess.Run(["--headless", "--frames", "150", "--data", data, package], timeout: CaseLimit);
            }
            catch (TimeoutException e)
            {
                failures.Add($"{label}: hung: {e.Message}");
                continue;
            }
            // The exit code range comes first, then the name of the file, then the checks by kind.
            // Hostile and update set cases carry a "(none: ...)" text as their file, which an
            // error line is not expected to contain, so for them exit 1 counts as a failure.
            if (result.ExitCode is < 0 or > 2)
                failures.Add($"{label}: exit code {result.ExitCode}\n{Tail(result.Error)}");
            else if (result.ExitCode == 1 && !NamesFile(LastLine(result.Error), fuzzCase.FileAtFault))
                failures.Add($"{label}: exit 1 without naming '{fuzzCase.FileAtFault}': {LastLine(result.Error)}");
            else if (fuzzCase.Name.StartsWith("hostile", StringComparison.Ordinal) && !result.Error.Contains("demo: hostile calls survived"))
                failures.Add($"{label}: the hostile calls did not all return\n{Tail(result.Error)}");
            else if (fuzzCase.Name.StartsWith("update set", StringComparison.Ordinal) && !result.Error.Contains("demo: screen Login"))
                failures.Add($"{label}: the game did not run on the package's own set\n{Tail(result.Error)}");
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of {ran} cases failed:\n" + string.Join("\n\n", failures));
    }

    /// <summary>
    /// The name without its extension is enough: for sctexture_d.abd, a line that says only
    /// sctexture_d passes.
    /// </summary>
    private static bool NamesFile(string line, string file) =>
        line.Contains(file, StringComparison.Ordinal) || line.Contains(Path.GetFileNameWithoutExtension(file), StringComparison.Ordinal);

    /// <summary>
    /// Gives an empty string when nothing was written, so a silent exit 1 fails NamesFile.
    /// </summary>
    private static string LastLine(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";

    private static string Tail(string text) => string.Join("\n", text.Split('\n').TakeLast(12));

    private string HostilePackage()
    {
        string root = Path.Combine(packed.Demo.Root, "hostile");
        string source = Path.Combine(root, "source");
        DemoCopy.CopyFolder(packed.Demo.Source, source);
        string main = Path.Combine(source, "scripts", "GameEntry.lua");
        // Appended at the end, after the demo has defined its own GameInit, because the added code
        // saves that function and wraps it. HOSTILE_SEED becomes the number, so the Lua loop
        // starts from the same random state on each run.
        File.AppendAllText(main, HostileCalls.Replace("HOSTILE_SEED", Seed.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        string package = Path.Combine(root, "package");
        Packer.Run(new PackOptions(source) { OutputFolder = Path.Combine(root, "build"), PackagePath = package });
        return package;
    }

    private static readonly string[] SetFiles = ["_AssetBundleSet.txt", "_AssetBundleSetVersion.txt", "Linux", "sctexture_d.abd", "sctexture_m.abd"];
    private static readonly string[] SceneNames = ["../..", "", "Nowhere", "/etc/passwd", "Splash\u0000", "scenes/../../x"];

    private static Case NextCase(Random random, string hostilePackage)
    {
        // Package set files get two of the six draws, so they come up twice as often as each other
        // kind.
        switch (random.Next(6))
        {
            case 0:
            {
                string how = Pick(random, ["truncated", "flipped", "bad first scene", "bad version"]);
                // Only the kind of damage is chosen now; its positions and values are drawn later,
                // when Apply runs.
                return new Case("game.json " + how, "game.json", (package, _) =>
                {
                    string file = Path.Combine(package, "game.json");
                    switch (how)
                    {
                        case "truncated": Truncate(random, file); break;
                        case "flipped": Flip(random, file); break;
                        case "bad first scene":
                            var game = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
                            game["scenes"]![0] = Pick(random, SceneNames);
                            File.WriteAllText(file, game.ToJsonString());
                            break;
                        default:
                            // Turns the number into a string while the JSON stays well formed. The
                            // match is on exact text, so it relies on game.json being written with
                            // this spacing.
                            File.WriteAllText(file, File.ReadAllText(file).Replace("\"version\": 1", "\"version\": \"one\""));
                            break;
                    }
                });
            }
            case 1:
            {
                string scene = Pick(random, ["Splash.scene", "GameEntry.scene"]);
                bool truncate = random.Next(2) == 0;
                return new Case($"scene {scene} {(truncate ? "truncated" : "flipped")}", scene, (package, _) =>
                {
                    string file = Path.Combine(package, "scenes", scene);
                    if (truncate) Truncate(random, file);
                    else Flip(random, file);
                });
            }
            case 2:
            case 3:
            {
                string file = Pick(random, SetFiles);
                string how = Pick(random, ["truncated", "flipped", "garbage", "emptied"]);
                return new Case($"package {file} {how}", file, (package, _) => Damage(random, Path.Combine(package, "assets", "Linux", file), how));
            }
            case 4:
            {
                string file = Pick(random, SetFiles);
                // Deletion is offered only here, and reaches the default branch of Damage.
                string how = Pick(random, ["truncated", "flipped", "garbage", "emptied", "deleted"]);
                // An update set must never stop the game: the package's own set takes over.
                return new Case($"update set {file} {how}", "(none: an update set falls back)", (package, data) =>
                {
                    string update = Path.Combine(data, "Linux");
                    DemoCopy.CopyFolder(Path.Combine(package, "assets", "Linux"), update);
                    // Written before the damage, so when the version file is the one picked, it is
                    // this text that gets damaged.
                    File.WriteAllText(Path.Combine(update, "_AssetBundleSetVersion.txt"), "99\nfuzz\nnow\n");
                    Damage(random, Path.Combine(update, file), how);
                });
            }
            default:
                return new Case("hostile values handed to the host", "(none: the calls raise script errors)", (_, _) => { });
        }
    }

    private static T Pick<T>(Random random, T[] items) => items[random.Next(items.Length)];

    private static void Damage(Random random, string file, string how)
    {
        switch (how)
        {
            case "truncated": Truncate(random, file); break;
            case "flipped": Flip(random, file); break;
            case "garbage":
                var bytes = new byte[random.Next(1, 64)];
                random.NextBytes(bytes);
                File.WriteAllBytes(file, bytes);
                break;
            case "emptied": File.WriteAllBytes(file, []); break;
            default: File.Delete(file); break;
        }
    }

    private static void Truncate(Random random, string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        // Next excludes its upper bound, so a 10-byte file keeps 0 to 9 bytes; a file with content
        // ends up shorter than before.
        File.WriteAllBytes(file, bytes[..random.Next(bytes.Length)]);
    }

    private static void Flip(Random random, string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        // The bound is drawn again on each pass. It lies between 1 and 4, so at least one and at
        // most four bytes are hit. The mask is 1 to 255, since XOR with 0 would change nothing.
        // The file must not be empty, or the index is out of range.
        for (int i = 0; i < 1 + random.Next(4); i++)
            bytes[random.Next(bytes.Length)] ^= (byte)(1 + random.Next(255));
        File.WriteAllBytes(file, bytes);
    }
}

using Moonhost.Tests.Player.EndToEnd;

namespace Moonhost.Tests.Player.Publish;

/// <summary>
/// <c>moonpack publish</c> on the demo, as a game team ships it: the archive, unpacked with tar into a root
/// that holds only a base system, runs headless from its launcher with an empty environment, and the
/// dynamic loader's own report shows the Lua, LPeg, LuaSocket and ENet libraries came from the archive.
/// </summary>
public class PublishedGameTests
{
    private const string FolderName = "moonhost.demo-1-linux-x64";
    private static readonly string[] BundledLibraries = ["liblua5.3.so.0", "liblua5.3-lpeg.so.2", "liblua5.3-socket.so.2", "liblua5.3-mime.so.2", "libenet.so.7"];
    private static readonly TimeSpan PublishTimeout = TimeSpan.FromMinutes(4);

    private static string Moonpack => Path.Combine(AppContext.BaseDirectory, "moonpack.dll");

    private static PlayerProcess.Result Publish(params string[] args) => BaseSystemRoot.Run("dotnet", [Moonpack, "publish", .. args], PublishTimeout);

    [Fact]
    public void The_published_demo_runs_on_a_bare_system_with_the_libraries_and_font_it_ships_and_a_republish_replaces_it()
    {
        using var demo = new DemoCopy();
        string output = Path.Combine(demo.Root, "publish");
        var publish = Publish(demo.Source, "--out", output);
        Assert.True(publish.ExitCode == 0, publish.All);
        string archive = Path.Combine(output, FolderName + ".tar.gz");
        Assert.True(File.Exists(archive), publish.All);

        var root = new BaseSystemRoot(Path.Combine(demo.Root, "root"));
        Directory.CreateDirectory(root.HostPath("/game"));
        var untar = BaseSystemRoot.Run("tar", ["-xzf", archive, "-C", root.HostPath("/game")]);
        Assert.True(untar.ExitCode == 0, untar.All);
        string game = "/game/" + FolderName;

        var run = root.RunInside(game + "/moonhost.demo", ["--headless", "--frames", "400", "--data", "/tmp/data", "--screenshot", "/tmp/login.png"],
            new Dictionary<string, string> { ["LD_DEBUG"] = "libs" }, TimeSpan.FromSeconds(60));
        Assert.True(run.ExitCode == 0, run.All);
        string log = File.ReadAllText(root.HostPath("/tmp/data/gamelog.txt"));
        GameLogAssert.InOrder(log, "demo: GameInit", "demo: screen Login", "demo: GameDestroy");
        // The loader reports each library it initialises by the path it loaded it from.
        Assert.Contains($"calling init: {game}/player/libmoonlua.so", run.Error);
        foreach (var library in BundledLibraries)
            Assert.Contains($"calling init: {game}/lib/{library}", run.Error);
        // Nothing of the root has a font: the text was set in the one the archive carries.
        Assert.DoesNotContain("No TrueType font", run.All);
        Assert.True(File.Exists(root.HostPath("/tmp/login.png")), run.All);
        KeepScreenshot(root.HostPath("/tmp/login.png"));
        string licences = Path.Combine(output, FolderName, "licenses");
        foreach (var licence in new[] { "liblua5.3-0", "lua-lpeg", "lua-socket", "libenet7", "fonts-wqy-microhei" })
            Assert.True(File.Exists(Path.Combine(licences, licence + ".txt")), $"no licence text of {licence}");
        Assert.Matches(@"(?m)^Raylib-cs \S+: Zlib$", File.ReadAllText(Path.Combine(licences, "nuget-packages.txt")));
        Assert.True(File.Exists(Path.Combine(licences, "nuget", "Microsoft.NETCore.App.Runtime.linux-x64", "THIRD-PARTY-NOTICES.TXT")));

        // A prebuilt player (here the one just shipped) is taken as it is, and an earlier publish is replaced whole.
        string stale = Path.Combine(output, FolderName, "stale.txt");
        File.WriteAllText(stale, "");
        var again = Publish(demo.Source, "--out", output, "--player", Path.Combine(root.HostPath(game), "player"), "--quiet");
        Assert.True(again.ExitCode == 0, again.All);
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(Path.Combine(output, FolderName, "moonhost.demo")));

        // A folder of that name that is no published game is never replaced.
        string elsewhere = Path.Combine(demo.Root, "elsewhere");
        string foreign = Path.Combine(elsewhere, FolderName, "notes.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(foreign)!);
        File.WriteAllText(foreign, "mine");
        var refused = Publish(demo.Source, "--out", elsewhere, "--player", Path.Combine(root.HostPath(game), "player"), "--quiet");
        Assert.Equal(1, refused.ExitCode);
        Assert.Contains("exists and is not a published game", refused.Error);
        Assert.Equal("mine", File.ReadAllText(foreign));
        Assert.False(Directory.Exists(Path.Combine(elsewhere, ".staging")));

        // A library the player needs that this machine lacks stops the publish, instead of shipping a folder
        // that fails on the players' machines.
        string player = Path.Combine(demo.Root, "player-with-a-gap");
        DemoCopy.CopyFolder(Path.Combine(root.HostPath(game), "player"), player);
        string stub = Path.Combine(demo.Root, "libmoonhost-absent.so");
        Assert.Equal(0, BaseSystemRoot.Run("gcc", ["-shared", "-o", stub, "-Wl,-soname,libmoonhost-absent.so", "-x", "c", "/dev/null"]).ExitCode);
        Assert.Equal(0, BaseSystemRoot.Run("gcc", ["-shared", "-o", Path.Combine(player, "libgap.so"), "-Wl,--no-as-needed", stub, "-x", "c", "/dev/null"]).ExitCode);
        File.Delete(stub);
        var gap = Publish(demo.Source, "--out", Path.Combine(demo.Root, "gap"), "--player", player, "--quiet");
        Assert.Equal(1, gap.ExitCode);
        Assert.Contains("'libgap.so' needs libmoonhost-absent.so, which is not installed on this machine", gap.Error);
        Assert.False(Directory.Exists(Path.Combine(demo.Root, "gap", FolderName)));
    }

    [Fact]
    public void Publishing_fails_with_the_reason_and_leaves_what_is_not_its_own()
    {
        using var demo = new DemoCopy();
        string output = Path.Combine(demo.Root, "publish");
        string notAPlayer = Directory.CreateDirectory(Path.Combine(demo.Root, "not-a-player")).FullName;
        File.WriteAllText(Path.Combine(notAPlayer, "moonhost"), "");

        var badPlayer = Publish(demo.Source, "--out", output, "--player", notAPlayer, "--quiet");
        Assert.Equal(1, badPlayer.ExitCode);
        Assert.Contains($"The player folder '{notAPlayer}' has no moonhost.dll", badPlayer.Error);
        Assert.False(Directory.Exists(Path.Combine(output, FolderName)));

        var badOption = Publish(demo.Source, "--platform", "Linux");
        Assert.Equal(2, badOption.ExitCode);
        Assert.Contains("Unknown option --platform", badOption.Error);
    }

    private static void KeepScreenshot(string file)
    {
        if (DemoCopy.TestResults is { } results)
            File.Copy(file, Path.Combine(results, "published-demo-login.png"), overwrite: true);
    }
}

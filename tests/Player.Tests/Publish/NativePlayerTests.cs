using Moonhost.Tests.Player.EndToEnd;

namespace Moonhost.Tests.Player.Publish;

/// <summary>
/// The demo published once per run with the natively compiled player (<c>moonpack publish --native</c>, about a
/// minute): the first test to ask starts it, and the headless test, which runs beside the other classes,
/// asks at once, so the window walk rarely holds up the window tests' turn waiting for it.
/// </summary>
public sealed class NativePublish
{
    public const string FolderName = "moonhost.demo-1-linux-x64";

    private static readonly Lazy<NativePublish> shared = new(() => new NativePublish());

    public static NativePublish Shared => shared.Value;

    private NativePublish()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Demo.Dispose();
        Output = Path.Combine(Demo.Root, "publish");
        Result = BaseSystemRoot.Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "moonpack.dll"), "publish", Demo.Source, "--out", Output, "--native"],
            TimeSpan.FromMinutes(6));
    }

    public DemoCopy Demo { get; } = new();

    public string Output { get; }

    public PlayerProcess.Result Result { get; }

    public string Folder => Path.Combine(Output, FolderName);
}

/// <summary>
/// The natively compiled player is compiled ahead with nothing made at run time, so what reflection and
/// run-time-typed conversions reach must have been kept. These runs are the proof: the published
/// archive starts on a bare system, and the player walks every screen of the demo in a window as the
/// precompiled one does (<see cref="NativePlayerWindowTests"/>).
/// </summary>
public class NativePlayerTests
{
    private readonly NativePublish published = NativePublish.Shared;

    [Fact]
    public void The_native_archive_runs_on_a_bare_system_without_a_runtime_beside_it()
    {
        Assert.True(published.Result.ExitCode == 0, published.Result.All);
        string player = Path.Combine(published.Folder, "player");
        Assert.False(File.Exists(Path.Combine(player, "moonhost.dll")), "a native player ships no assemblies to compile");
        Assert.False(File.Exists(Path.Combine(player, "libcoreclr.so")), "a native player ships no runtime");

        var root = new BaseSystemRoot(Path.Combine(published.Demo.Root, "root"));
        Directory.CreateDirectory(root.HostPath("/game"));
        var untar = BaseSystemRoot.Run("tar", ["-xzf", published.Folder + ".tar.gz", "-C", root.HostPath("/game")]);
        Assert.True(untar.ExitCode == 0, untar.All);
        string game = "/game/" + NativePublish.FolderName;
        var run = root.RunInside(game + "/moonhost.demo", ["--headless", "--frames", "400", "--data", "/tmp/data"],
            new Dictionary<string, string> { ["LD_DEBUG"] = "libs" }, TimeSpan.FromSeconds(60));
        Assert.True(run.ExitCode == 0, run.All);
        GameLogAssert.InOrder(File.ReadAllText(root.HostPath("/tmp/data/gamelog.txt")), "demo: GameInit", "demo: screen Login", "demo: GameDestroy");
        Assert.Contains($"calling init: {game}/player/libmoonlua.so", run.Error);
        Assert.Contains($"calling init: {game}/lib/liblua5.3.so.0", run.Error);
        string licences = Path.Combine(published.Folder, "licenses");
        Assert.Matches(@"(?m)^Raylib-cs \S+: Zlib$", File.ReadAllText(Path.Combine(licences, "nuget-packages.txt")));
    }
}

/// <summary>The natively compiled player walks the demo with the walk and checks of <see cref="DemoScreensWindowTests"/>.</summary>
[Collection(WindowRuns.Name)]
public class NativePlayerWindowTests
{
    private readonly NativePublish published = NativePublish.Shared;

    [Fact]
    public void The_native_player_walks_every_screen_of_the_demo_in_a_window()
    {
        Assert.True(published.Result.ExitCode == 0, published.Result.All);
        var walk = DemoScreensWindowTests.Walk(1f);
        var demo = published.Demo;
        string input = Path.Combine(demo.Root, "walk.txt");
        File.WriteAllText(input, walk.Script);
        var result = PlayerProcess.Run(
            ["--size", "1280x720", "--fixed-dt", "0.0166667", "--frames", "2100", "--data", demo.Data, "--input", input],
            display: true, timeout: TimeSpan.FromSeconds(240), program: Path.Combine(published.Folder, "moonhost.demo"));
        Assert.True(result.ExitCode == 0, result.All);
        DemoScreensWindowTests.CheckScreens(demo, walk, 1f, "native-1280x720");
    }
}

using System.Text;
using Moonhost.Engine;
using Moonhost.Host.AssetBundles;
using Moonhost.Pack;

namespace Moonhost.Tests.Host;

/// <summary>
/// A fixture game from tests/Host.Tests/Fixtures, copied to a temporary folder (where a test may
/// change its files), packed by the packer into an application package, and opened in a fresh
/// headless engine whose package and data folder are the temporary ones.
/// </summary>
public sealed class PackedGame : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("moonhost-game-").FullName;

    public PackedGame(string fixture, Action<string>? edit = null, float frameTime = 0.05f)
    {
        // Open bundles are process-wide and live until a full clear, so an earlier game's would be reused.
        AssetBundleManager.ClearAll();
        string source = Path.Combine(_root, "source");
        CopyFolder(FixtureFolder(fixture), source);
        edit?.Invoke(source);
        string package = Path.Combine(_root, "package");
        Packer.Run(new PackOptions(source) { OutputFolder = Path.Combine(_root, "build"), PackagePath = package });
        Engine = new HostEngine(frameTime, Path.Combine(_root, "data"), package);
        var opened = GamePackage.Open(package);
        foreach (string scene in opened.Game.Scenes)
            Engine.Context.SceneSources.Register(scene, () => Encoding.UTF8.GetString(opened.ReadScene(scene)), scene);
        FirstScene = opened.Game.Scenes[0];
    }

    public HostEngine Engine { get; }

    public string FirstScene { get; }

    public string GameLogPath => Path.Combine(Engine.DataPath, "gamelog.txt");

    /// <summary>Loads the first scene, as the player does.</summary>
    public void Boot() => Scenes.LoadNow(FirstScene);

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="limit"/> frames.</summary>
    public void RunUntil(Func<bool> done, int limit = 400)
    {
        for (int frame = 0; frame < limit; frame++)
        {
            if (done())
                return;
            Engine.Context.RunFrame();
        }
        Assert.Fail($"The condition did not hold within {limit} frames. Log:\n" + string.Join("\n", Engine.Messages.Select(m => m.Text)));
    }

    /// <summary>Texts logged so far, in order.</summary>
    public List<string> Logged => Engine.Messages.Select(m => m.Text).ToList();

    public static void WriteScript(string source, string key, string text) =>
        File.WriteAllText(Path.Combine(source, "scripts", key), text);

    public void Dispose()
    {
        Engine.Dispose();
        AssetBundleManager.ClearAll();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A background thread may still hold a file; the temporary folder is left to the system.
        }
    }

    private static string FixtureFolder(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tests", "Host.Tests", "Fixtures", name);
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException($"The fixture game {name} was not found under tests/Host.Tests/Fixtures above {AppContext.BaseDirectory}.");
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}

namespace Moonhost.Engine;

/// <summary>
/// An application package: a zip with stored entries, or a folder with the same layout:
/// <code>
/// game.json                  id, name, version, built-in scenes in start order
/// scenes/&lt;Name&gt;.scene        built-in scenes (editor data)
/// assets/&lt;platform&gt;/         the inner bundle set
/// </code>
/// Everything inside is addressed by "jar:file://&lt;package&gt;!/&lt;entry&gt;" URLs, for zip and folder alike.
/// </summary>
public sealed class GamePackage
{
    public const string ScenesFolder = "scenes";
    public const string SceneExtension = ".scene";

    private GamePackage(string path, GameInfo game)
    {
        PackagePath = path;
        Game = game;
    }

    /// <summary>The full path of the package file or folder.</summary>
    public string PackagePath { get; }

    public GameInfo Game { get; }

    /// <exception cref="FileNotFoundException">There is no package or it has no game.json.</exception>
    /// <exception cref="AssetFormatException">The zip is damaged.</exception>
    /// <exception cref="InvalidDataException">The game.json is not valid.</exception>
    public static GamePackage Open(string path)
    {
        string full = Path.GetFullPath(path);
        if (!File.Exists(full) && !Directory.Exists(full))
            throw new FileNotFoundException($"The application package '{full}' does not exist.", full);
        string url = AssetLocation.JarUrl(full, GameInfo.FileName);
        return new GamePackage(full, GameInfo.Parse(AssetLocation.Resolve(url).ReadAll(), url));
    }

    /// <summary>The URL of an entry, e.g. "assets/Linux/_AssetBundleSet.txt".</summary>
    public string EntryUrl(string entry) => AssetLocation.JarUrl(PackagePath, entry);

    /// <summary>The URL of the inner set's folder, ending in "/".</summary>
    public string InnerSetUrl(string platform) => EntryUrl("assets/" + platform + "/");

    /// <summary>The editor data of a built-in scene.</summary>
    public byte[] ReadScene(string name) => AssetLocation.Resolve(EntryUrl(ScenesFolder + "/" + name + SceneExtension)).ReadAll();

    /// <summary>
    /// Registers the built-in scenes with <paramref name="sources"/>, read from the package when they load.
    /// Messages name them by their entry ("scenes/Splash.scene"), which is the file the author edits.
    /// </summary>
    public void RegisterScenes(SceneSourceRegistry sources)
    {
        foreach (string scene in Game.Scenes)
            sources.Register(scene, () => new System.Text.UTF8Encoding(false).GetString(ReadScene(scene)), ScenesFolder + "/" + scene + SceneExtension);
    }
}

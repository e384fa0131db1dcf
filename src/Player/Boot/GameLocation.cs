using Moonhost.Engine;
using Moonhost.Pack;

namespace Moonhost.Player;

/// <summary>
/// What the player was asked to run: an application package (a .zip, or a folder holding the inner
/// bundle set) or a game source folder (with game.json), which is packed into
/// &lt;source&gt;/build/package before it runs. Packing is incremental, so a second start is quick.
/// </summary>
public sealed class GameLocation
{
    public const string BuildFolderName = "build";
    public const string PackageFolderName = "package";

    private GameLocation(string packagePath, string? sourceFolder)
    {
        PackagePath = packagePath;
        SourceFolder = sourceFolder;
    }

    /// <summary>The application package the engine opens.</summary>
    public string PackagePath { get; }

    /// <summary>The game source folder, when the game was given as one; null for a package.</summary>
    public string? SourceFolder { get; }

    /// <summary>Where packing writes; edits there are the packer's own and do not count as source changes.</summary>
    public string? BuildFolder => SourceFolder is null ? null : Path.Combine(SourceFolder, BuildFolderName);

    /// <summary>" (did you mean "clicker"?)" when a file or folder beside a missing path has a near name.</summary>
    private static string NearbyName(string full)
    {
        string? parent = Path.GetDirectoryName(full);
        if (parent is null || !Directory.Exists(parent))
            return "";
        try
        {
            return NearNames.Hint(Path.GetFileName(full), Directory.EnumerateFileSystemEntries(parent).Select(Path.GetFileName).OfType<string>());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder the user may not list gives no suggestion; the missing game is still the error.
            return "";
        }
    }

    /// <summary>The source's own game.json while its folder is packed on a worker; null for a package, or once packed.</summary>
    public GameInfo? GameWhilePacking { get; private set; }

    private Task? _packing;

    /// <exception cref="PlayerBootException">There is nothing runnable at <paramref name="path"/>, or packing failed.</exception>
    public static GameLocation Resolve(string path, TextWriter? progress)
    {
        var location = Locate(path);
        if (location.SourceFolder is not null)
            location.Pack(progress);
        return location;
    }

    /// <summary>
    /// As <see cref="Resolve"/>, but a game source folder is packed on a worker, so that the window can
    /// open meanwhile, set up by the source's own game.json (<see cref="GameWhilePacking"/>); the package
    /// is ready after <see cref="FinishPacking"/>. A source whose game.json does not read is packed at
    /// once, so that the packer's message names the fault.
    /// </summary>
    /// <exception cref="PlayerBootException">There is nothing runnable at <paramref name="path"/>, or packing failed.</exception>
    public static GameLocation ResolveWhilePacking(string path, TextWriter? progress)
    {
        var location = Locate(path);
        if (location.SourceFolder is not { } source)
            return location;
        location.GameWhilePacking = ReadGame(Path.Combine(source, GameInfo.FileName));
        if (location.GameWhilePacking is null)
            location.Pack(progress);
        else
            location._packing = Task.Run(() => location.Pack(progress));
        return location;
    }

    /// <summary>Waits for the packing that <see cref="ResolveWhilePacking"/> started; the package is then current.</summary>
    /// <exception cref="PlayerBootException">The source cannot be packed; the message names the file.</exception>
    public void FinishPacking()
    {
        var packing = _packing;
        _packing = null;
        GameWhilePacking = null;
        packing?.GetAwaiter().GetResult();
    }

    /// <summary>Lets a packing still running end (so the process never leaves a half-written package behind), whatever its outcome.</summary>
    public void AbandonPacking()
    {
        try
        {
            FinishPacking();
        }
        catch (PlayerBootException)
        {
            // The run is failing for another reason already; that one is reported.
        }
    }

    private static GameInfo? ReadGame(string file)
    {
        try
        {
            return GameInfo.Parse(File.ReadAllBytes(file), file);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static GameLocation Locate(string path)
    {
        string full = Path.GetFullPath(path);
        if (File.Exists(full))
        {
            if (!full.EndsWith(".zip", StringComparison.OrdinalIgnoreCase))
                throw new PlayerBootException($"'{full}' is neither an application package (.zip or folder) nor a game source folder.");
            return new GameLocation(full, null);
        }
        if (!Directory.Exists(full))
            throw new PlayerBootException($"There is no game at '{full}'{NearbyName(full)}.");
        if (IsPackageFolder(full))
            return new GameLocation(full, null);
        if (!File.Exists(Path.Combine(full, GameInfo.FileName)))
            throw new PlayerBootException($"'{full}' has neither {GameInfo.FileName} (a game source folder) nor assets/{Application.Platform}/ (an application package).");
        return new GameLocation(Path.Combine(full, BuildFolderName, PackageFolderName), full);
    }

    /// <summary>Packs the source folder again; only what changed is rewritten.</summary>
    /// <exception cref="PlayerBootException">The source cannot be packed; the message names the file.</exception>
    public PackResult Pack(TextWriter? progress)
    {
        if (SourceFolder is null)
            throw new InvalidOperationException($"'{PackagePath}' is an application package; only a game source folder can be packed.");
        try
        {
            return Packer.Run(new PackOptions(SourceFolder)
            {
                OutputFolder = BuildFolder,
                PackagePath = PackagePath,
                Platform = Application.Platform,
                Progress = progress,
            });
        }
        catch (Exception e) when (e is PackException or IOException or UnauthorizedAccessException or AssetFormatException or FormatException)
        {
            throw new PlayerBootException($"Packing '{SourceFolder}' failed: {e.Message}");
        }
    }

    private static bool IsPackageFolder(string folder) =>
        File.Exists(Path.Combine(folder, "assets", Application.Platform, BundleSetFile.FileName));
}

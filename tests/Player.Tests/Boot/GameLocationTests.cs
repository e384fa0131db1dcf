/*
 * Checks how a path given to the player becomes a package to run. Resolve takes a ready package as
 * it is and packs a source folder before returning, while ResolveWhilePacking can return early
 * with the game's settings and leave the packing to be ended by FinishPacking or AbandonPacking.
 * Paths that lead to no game, and sources that cannot be packed, must end in a
 * PlayerBootException. The games are tiny ones built in a temporary folder for each test.
 */
using Moonhost.Player;

namespace Moonhost.Tests.Player.Boot;

public sealed class GameLocationTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "moonhost-location-" + Guid.NewGuid().ToString("N"));

    public GameLocationTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The bundle set file is what marks the folder as a package; it may be empty, as these tests
    /// only resolve the folder and never run it.
    /// </summary>
    private string PackageFolder()
    {
        string package = Path.Combine(_root, "pkg");
        Directory.CreateDirectory(Path.Combine(package, "assets", "Linux"));
        File.WriteAllText(Path.Combine(package, "assets", "Linux", "_AssetBundleSet.txt"), "");
        return package;
    }

    [Fact]
    public void A_folder_with_an_inner_bundle_set_is_run_as_a_package_without_packing()
    {
        string package = PackageFolder();
        var location = GameLocation.Resolve(package, progress: null);
        Assert.Equal(package, location.PackagePath);
        Assert.Null(location.SourceFolder);
        Assert.False(Directory.Exists(Path.Combine(package, "build")));
    }

    [Fact]
    public void A_source_folder_is_packed_into_its_build_folder_and_a_second_pack_writes_nothing()
    {
        string source = Path.Combine(_root, "game");
        Directory.CreateDirectory(Path.Combine(source, "scripts"));
        File.WriteAllText(Path.Combine(source, "game.json"), "{ \"id\": \"t\", \"name\": \"T\", \"version\": 1 }");
        File.WriteAllText(Path.Combine(source, "scripts", "GameEntry.lua"), "function GameInit() end");

        var location = GameLocation.Resolve(source, progress: null);

        Assert.Equal(Path.Combine(source, "build", "package"), location.PackagePath);
        Assert.True(File.Exists(Path.Combine(location.PackagePath, "assets", "Linux", "_AssetBundleSet.txt")));
        // Nothing in the source changed since Resolve packed it, so packing again must find every
        // output up to date.
        Assert.Empty(location.Pack(progress: null).Written);
    }

    /// <summary>
    /// Each name sets up its own situation below: "missing" creates nothing, "clickr" creates only
    /// a sibling folder "clicker" one letter away, "empty" is a folder without a game, and
    /// "file.txt" is a file that is no package.
    /// </summary>
    [Theory]
    [InlineData("missing", "There is no game at")]
    [InlineData("clickr", "(did you mean \"clicker\"?)")]
    [InlineData("empty", "has neither game.json")]
    [InlineData("file.txt", "is neither an application package")]
    public void Nothing_runnable_is_a_boot_failure_naming_the_path(string name, string reason)
    {
        string path = Path.Combine(_root, name);
        if (name == "empty") Directory.CreateDirectory(path);
        if (name == "file.txt") File.WriteAllText(path, "x");
        if (name == "clickr") Directory.CreateDirectory(Path.Combine(_root, "clicker"));
        var e = Assert.Throws<PlayerBootException>(() => GameLocation.Resolve(path, progress: null));
        Assert.Contains(reason, e.Message);
        Assert.Contains(path, e.Message);
    }

    /// <summary>
    /// Builds the smallest source game these tests need. A brokenAsset is a file name under
    /// assets/UI that gets plain text as its content, so a .png name makes the packing fail while
    /// game.json still reads well.
    /// </summary>
    private string SourceGame(string gameJson, string? brokenAsset = null)
    {
        string source = Path.Combine(_root, "game");
        Directory.CreateDirectory(Path.Combine(source, "scripts"));
        File.WriteAllText(Path.Combine(source, "game.json"), gameJson);
        File.WriteAllText(Path.Combine(source, "scripts", "GameEntry.lua"), "function GameInit() end");
        if (brokenAsset is not null)
        {
            Directory.CreateDirectory(Path.Combine(source, "assets", "UI"));
            File.WriteAllText(Path.Combine(source, "assets", "UI", brokenAsset), "not a png");
        }
        return source;
    }

    [Fact]
    public void A_source_packed_on_a_worker_is_known_by_its_game_json_until_packing_has_finished()
    {
        string source = SourceGame("{ \"id\": \"t\", \"name\": \"T\", \"version\": 1, \"msaa\": 4 }");

        var location = GameLocation.ResolveWhilePacking(source, progress: null);
        // The settings must be read before FinishPacking, which sets GameWhilePacking back to
        // null. The msaa of 4 shows that they come from this game.json.
        Assert.Equal(("t", "T", 4), (location.GameWhilePacking!.Id, location.GameWhilePacking.Name, location.GameWhilePacking.Msaa));
        location.FinishPacking();

        Assert.Null(location.GameWhilePacking);
        Assert.True(File.Exists(Path.Combine(location.PackagePath, "assets", "Linux", "_AssetBundleSet.txt")));
        Assert.Empty(location.Pack(progress: null).Written);
    }

    [Fact]
    public void A_packing_fault_on_the_worker_is_the_boot_failure_of_finishing_it_and_abandoning_it_swallows_it()
    {
        string source = SourceGame("{ \"id\": \"t\", \"name\": \"T\", \"version\": 1 }", brokenAsset: "Broken.png");

        var e = Assert.Throws<PlayerBootException>(() => GameLocation.ResolveWhilePacking(source, progress: null).FinishPacking());
        Assert.Contains("Broken.png", e.Message);
        // The same broken source is packed again; the test passes only if abandoning it throws
        // nothing.
        GameLocation.ResolveWhilePacking(source, progress: null).AbandonPacking();
    }

    /// <summary>
    /// The first text lacks its closing brace. The second is well-formed JSON but has an msaa of 2,
    /// where the test above gets through with 4.
    /// </summary>
    [Theory]
    [InlineData("{ \"id\": \"t\" ")]
    [InlineData("{ \"id\": \"t\", \"name\": \"T\", \"version\": 1, \"msaa\": 2 }")]
    public void A_source_whose_game_json_does_not_read_is_packed_at_once_so_the_packer_names_the_fault(string gameJson)
    {
        string source = SourceGame(gameJson);
        // FinishPacking is not called here, so the exception must come from ResolveWhilePacking
        // itself.
        var e = Assert.Throws<PlayerBootException>(() => GameLocation.ResolveWhilePacking(source, progress: null));
        Assert.Contains("Packing", e.Message);
        Assert.Contains("game.json", e.Message);
    }

    [Fact]
    public void A_package_is_not_packed_and_needs_no_wait()
    {
        string package = PackageFolder();
        var location = GameLocation.ResolveWhilePacking(package, progress: null);
        Assert.Null(location.GameWhilePacking);
        // With no packing under way, finishing must simply return, so a caller can treat packages
        // and sources alike.
        location.FinishPacking();
        Assert.False(Directory.Exists(Path.Combine(package, "build")));
    }
}

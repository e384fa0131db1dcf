using Moonhost.Player;

namespace Moonhost.Tests.Player.Boot;

public sealed class GameLocationTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "moonhost-location-" + Guid.NewGuid().ToString("N"));

    public GameLocationTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_folder_with_an_inner_bundle_set_is_run_as_a_package_without_packing()
    {
        string package = Path.Combine(_root, "pkg");
        Directory.CreateDirectory(Path.Combine(package, "assets", "Linux"));
        File.WriteAllText(Path.Combine(package, "assets", "Linux", "_AssetBundleSet.txt"), "");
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
        Assert.Empty(location.Pack(progress: null).Written);
    }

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
}

/*
 * Covers the path-based loading calls of GameResourceMgr: splitting a path into bundle and asset,
 * resolving type names, and loading assets and scenes through the bundle manager. Tests that load
 * something first write a set into the package folder and initialize the manager, while the
 * splitting and type tests need neither.
 */
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.AssetBundles;

namespace Moonhost.Tests.Host.Assets;

[Collection(ProcessWideStateCollection.Name)]
public sealed class GameResourceMgrTests : IDisposable
{
    private readonly AssetsTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// The folder part becomes the lower-case bundle name with dots for slashes, and the asset
    /// keeps its case. Without a slash one name serves as both, so "Config" gives "config.abd" and
    /// "Config"; a trailing slash leaves the asset empty.
    /// </summary>
    [Theory]
    [InlineData("UI/Login/LoginPanel", "ui.login.abd", "LoginPanel")]
    [InlineData("ui/LOGIN/LoginPanel", "ui.login.abd", "LoginPanel")]
    [InlineData("Config", "config.abd", "Config")]
    [InlineData("UI/", "ui.abd", "")]
    public void Paths_split_into_bundle_and_asset(string path, string bundle, string asset)
    {
        GameResourceMgr._GetAssetBundleByPath(path, out var b, out var a);
        Assert.Equal((bundle, asset), (b, a));
    }

    [Theory]
    [InlineData("TextAsset", typeof(TextAsset))]
    [InlineData("Moonhost.Engine.TextAsset", typeof(TextAsset))]
    [InlineData("Moonhost.Host.AssetBundles.AssetBundleSet", typeof(AssetBundleSet))]
    public void Type_names_resolve_by_full_or_short_engine_name(string name, Type expected)
    {
        Assert.Equal(expected, GameResourceMgr._GetTypeByName(name));
    }

    [Fact]
    public void An_unknown_type_name_is_logged_and_nothing_is_loaded()
    {
        new BundleSetBuilder().Text("config.abd", "Config", "c").Write(_env.InnerFolder, 1);
        AssetBundleManager.Initialize();
        Assert.Null(GameResourceMgr.LoadAssetSync("Config", "NoSuchType"));
        Assert.Null(GameResourceMgr.LoadAssetAsync("Config", "NoSuchType"));
        Assert.Contains("Can't Find Type for Type name:NoSuchType or Moonhost.Engine.NoSuchType", _env.Texts(LogKind.Error));
        // The type is resolved before the bundle is touched, so a wrong type name must leave the
        // bundle closed. The load below then shows that the set itself was good.
        Assert.Null(AssetBundle.FindOpen("config.abd"));
        Assert.Equal("c", Assert.IsType<TextAsset>(GameResourceMgr.LoadAssetSync("Config", "TextAsset")).Text);
    }

    [Fact]
    public void Scenes_load_by_path_from_their_bundle()
    {
        byte[] scene = System.Text.Encoding.UTF8.GetBytes("{ \"objects\": [ { \"name\": \"LoginRoot\" } ] }");
        new BundleSetBuilder().Bundle("scenes.abd", ("Login", AssetKinds.Scene, scene)).Write(_env.InnerFolder, 1);
        AssetBundleManager.Initialize();
        var op = GameResourceMgr.LoadSceneAsync("Scenes/Login", false);
        _env.RunUntil(() => op.IsDone());
        Assert.NotNull(SceneObject.Find("LoginRoot"));
        Assert.Equal(1f, op.progress);

        GameResourceMgr.LoadSceneSync("Scenes/Login", true);
        // The scene is built at the end of the frame even for the synchronous call, so a frame
        // must run before its objects can be counted. Two roots are expected because passing true
        // keeps the LoginRoot of the first load.
        _env.Engine.RunFrame();
        Assert.Equal(2, _env.Engine.Roots.Count(r => r.SceneObject.Name == "LoginRoot"));
    }

    [Fact]
    public void The_simulation_operation_is_done_from_the_start()
    {
        var text = new TextAsset("t", [1]);
        var op = new ABLoadSimulationOpt(text, false);
        Assert.True(op.isDone);
        Assert.False(op.MoveNext());
        Assert.Same(text, op.asset);
        op.allowSceneActivation = true;
        Assert.True(op.allowSceneActivation);
        Assert.False(GameResourceMgr.IsSimulateMode());
    }
}

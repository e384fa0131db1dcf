/*
 * Checks the rules that turn asset paths and atlas tags into bundle file names, and the lookup of
 * which other bundles a bundle needs. The naming rules are pure text functions, while
 * BundleDependencies is built from a map of direct dependencies and follows it to the end.
 */
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Assets;

public class BundleNamingTests
{
    /// <summary>
    /// Only the bundle part is lower-cased. Without a slash the whole path serves as both bundle
    /// and asset, and a trailing slash leaves the asset name empty.
    /// </summary>
    [Theory]
    [InlineData("UI/Login/LoginPanel", "ui.login.abd", "LoginPanel")]
    [InlineData("ui/LOGIN/LoginPanel", "ui.login.abd", "LoginPanel")]
    [InlineData("Config", "config.abd", "Config")]
    [InlineData("UI/Login/", "ui.login.abd", "")]
    [InlineData("sctexture_d", "sctexture_d.abd", "sctexture_d")]
    public void Paths_split_into_bundle_and_asset(string path, string bundle, string asset)
    {
        Assert.Equal((bundle, asset), BundleNaming.Split(path));
    }

    /// <summary>
    /// "_pack--" vanishes and any other "--" becomes a dot: "A_pack--B--C_pack--D" gives "AB--CD",
    /// then "ab.cd.abd".
    /// </summary>
    [Theory]
    [InlineData("Common_pack--Icons", "commonicons.abd")]
    [InlineData("ui--Main", "ui.main.abd")]
    [InlineData("A_pack--B--C_pack--D", "ab.cd.abd")]
    public void Atlas_tags_name_their_bundle(string tag, string bundle)
    {
        Assert.Equal(bundle, BundleNaming.AtlasBundle(tag));
    }

    [Fact]
    public void Dependencies_are_transitive_and_cycles_end()
    {
        var deps = new BundleDependencies(new Dictionary<string, string[]>
        {
            ["a.abd"] = ["b.abd"],
            ["b.abd"] = ["c.abd", "a.abd"],
            ["c.abd"] = ["b.abd", "c.abd"],
        });
        Assert.Equal(["b.abd", "c.abd"], deps.GetAllDependencies("a.abd"));
        // A bundle is left out of its own result even when a cycle leads back to it. b.abd lists
        // c.abd first, yet a.abd comes first here, so the result doesn't keep the declared order.
        Assert.Equal(["a.abd", "c.abd"], deps.GetAllDependencies("b.abd"));
        Assert.Empty(deps.GetAllDependencies("unknown.abd"));
        var back = BundleDependencies.FromJson(deps.ToJson(), "m");
        Assert.Equal(deps.GetAllDependencies("c.abd"), back.GetAllDependencies("c.abd"));
        Assert.Throws<AssetFormatException>(() => BundleDependencies.FromJson("{\"bundles\": 3}"u8, "m"));
    }
}

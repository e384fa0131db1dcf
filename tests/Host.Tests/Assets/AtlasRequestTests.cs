/*
 * Checks how SpriteAtlas.Request turns an atlas tag into a bundle name and answers from that
 * bundle. Each test writes a small set into the package's folder, calls
 * AssetBundleManager.Initialize and only then requests a tag, because the set must be on disk
 * before it is read.
 */
using System.Text;
using Moonhost.Engine;
using Moonhost.Host.AssetBundles;
using StbImageWriteSharp;

namespace Moonhost.Tests.Host.Assets;

[Collection(ProcessWideStateCollection.Name)]
public sealed class AtlasRequestTests : IDisposable
{
    private readonly AssetsTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    private static byte[] Png()
    {
        using var output = new MemoryStream();
        new ImageWriter().WritePng(new byte[2 * 2 * 4], 2, 2, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>
    /// The texture path must lead back to the bundle that holds the sheet: "ui.main.abd" loses its
    /// last four characters and has its dots turned to slashes, giving "ui/main/sheet".
    /// </summary>
    private static (string, string, byte[]) Atlas(string tag, string texturePath) =>
        (tag, AssetKinds.SpriteAtlas, Encoding.UTF8.GetBytes($$"""{ "texture": "{{texturePath}}", "sprites": [ { "name": "A", "rect": [0, 0, 1, 1] } ] }"""));

    [Theory]
    [InlineData("Common_pack--Icons", "commonicons.abd")]
    [InlineData("ui--Main", "ui.main.abd")]
    public void Atlas_tags_are_answered_from_the_bundle_they_name(string tag, string bundle)
    {
        new BundleSetBuilder()
            .Bundle(bundle, ("sheet", AssetKinds.Texture, Png()), Atlas(tag, bundle[..^4].Replace('.', '/') + "/sheet"))
            .Write(_env.InnerFolder, 1);
        AssetBundleManager.Initialize();

        var atlas = SpriteAtlas.Request(tag);
        Assert.NotNull(atlas);
        Assert.Equal(tag, atlas.Tag);
        Assert.NotNull(AssetBundle.FindOpen(bundle));
    }

    [Fact]
    public void An_unknown_tag_is_answered_with_none_by_exactly_one_subscription()
    {
        new BundleSetBuilder().Text("a.abd", "A", "a").Write(_env.InnerFolder, 1);
        AssetBundleManager.Initialize();
        // The second call is deliberate: if it added another subscription, the request below would
        // log its error twice and Assert.Single would fail.
        AssetBundleManager.Initialize();

        Assert.Null(SpriteAtlas.Request("Missing--Tag"));
        Assert.Single(_env.Texts(LogKind.Error), e => e.StartsWith("Can't Load Missing--Tag for AssetBundle missing.tag.abd In LoadAssetSync, Error:"));
    }
}

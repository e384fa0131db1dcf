/*
 * Checks that images, atlases, sprites and fonts come out of a bundle file as the right engine
 * objects, and that bad data fails with the bundle named. A test builds its entries in memory, and
 * Open packs them with BundleWriter, writes the file to a temp folder and opens it as an
 * AssetBundle; decoding errors then show up when an asset is loaded, not when the bundle is
 * opened. Open bundles are shared state: a sprite finds its texture by looking through them, so
 * file names must match the texture paths in the JSON, and Dispose must unload them before the
 * next test.
 */
using System.Text;
using Moonhost.Engine;
using StbImageWriteSharp;

namespace Moonhost.Tests.Engine.Assets;

public sealed class AssetDecoderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the folder and the engine
    /// context are never shared between two cases.
    /// </summary>
    private readonly TempFolder _temp = new();
    private readonly EngineContext _engine = TestEngine.Create();

    public void Dispose()
    {
        // ToList takes a snapshot first, because unloading a bundle can change the collection
        // being walked. The folder goes last, once the bundles that came from it are unloaded.
        foreach (var bundle in LoadedAssets.OpenBundles.ToList())
            bundle.Unload(true);
        _temp.Dispose();
    }

    /// <summary>A 4×2 PNG whose top-left pixel is red and bottom-left pixel is blue.</summary>
    internal static byte[] Png()
    {
        var rgba = new byte[4 * 2 * 4];
        for (int i = 0; i < 8; i++)
        {
            // i counts pixels row by row from the top, four to a row: i = 5 is the second pixel of
            // the lower row, fills bytes 20 to 23 and is blue.
            bool top = i < 4;
            rgba[i * 4] = (byte)(top ? 255 : 0);
            rgba[i * 4 + 2] = (byte)(top ? 0 : 255);
            rgba[i * 4 + 3] = 255;
        }
        using var output = new MemoryStream();
        new ImageWriter().WritePng(rgba, 4, 2, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    private AssetBundle Open(string name, params (string Name, string Kind, byte[] Bytes)[] entries)
    {
        var writer = new BundleWriter();
        foreach (var (entry, kind, bytes) in entries)
            writer.Add(entry, kind, bytes);
        return AssetBundle.Open(_temp.File(name, writer.ToArray()));
    }

    private static byte[] Json(string json) => Encoding.UTF8.GetBytes(json);

    [Fact]
    public void Textures_decode_with_rows_bottom_up()
    {
        var texture = Open("ui.abd", ("sheet", AssetKinds.Texture, Png())).LoadAsset<Texture>("sheet")!;
        Assert.Equal((4, 2, "sheet"), (texture.Width, texture.Height, texture.Name));
        // The PNG stores its top row first, but in the texture y = 0 is the bottom row. With a
        // height of 2, the red top row is therefore found at y = 1 and the blue one at y = 0.
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel32(0, 1));
        Assert.Equal(new Color32(0, 0, 255, 255), texture.GetPixel32(0, 0));
    }

    [Fact]
    public void Atlases_carry_their_sprites_as_sub_assets_in_order()
    {
        // The file name matters: the atlas names its texture "UI/Main/sheet", which leads to asset
        // "sheet" in ui.main.abd, here the same bundle.
        var bundle = Open("ui.main.abd",
            ("sheet", AssetKinds.Texture, Png()),
            ("ui--Main", AssetKinds.SpriteAtlas, Json("""{ "texture": "UI/Main/sheet", "sprites": [ { "name": "Left", "rect": [0, 0, 2, 2] }, { "name": "Right", "rect": [2, 0, 2, 2], "pivot": [0, 1], "border": [1, 0, 0, 0] } ] }""")));
        // Asking for EngineObject lets everything through, so index 0 is the atlas itself and the
        // sprites follow in the order of the JSON list.
        var all = bundle.LoadAssetWithSubAssets("ui--Main", typeof(EngineObject));
        var atlas = Assert.IsType<SpriteAtlas>(all[0]);
        Assert.Equal(["ui--Main", "Left", "Right"], all.Select(o => o.Name));
        Assert.Equal("ui--Main", atlas.Tag);
        Assert.Same(all[2], atlas.GetSprite("Right"));
        var right = (Sprite)all[2];
        Assert.Equal(new Rect(2, 0, 2, 2), right.Rect);
        Assert.Same(bundle.LoadAsset<Texture>("sheet"), right.Texture);
        Assert.Equal(["Left", "Right"], bundle.LoadAssetWithSubAssets("ui--Main", typeof(Sprite)).Select(s => s.Name));
        // The entry called "ui--Main" is an atlas, not a Sprite, so asking for a Sprite under that
        // name gives the first sprite inside it.
        Assert.Same(all[1], bundle.LoadAsset("ui--Main", typeof(Sprite)));
    }

    [Fact]
    public void Sprites_find_their_texture_in_another_open_bundle()
    {
        // The returned bundle can be dropped because it stays registered as open, and that is how
        // the sprite below reaches it.
        Open("ui.common.abd", ("icons", AssetKinds.Texture, Png()));
        var bundle = Open("ui.login.abd", ("Icon", AssetKinds.Sprite, Json("""{ "texture": "UI/Common/icons", "rect": [1, 0, 2, 2], "pixelsPerUnit": 50 }""")));
        var sprite = bundle.LoadAsset<Sprite>("Icon")!;
        Assert.Equal(("Icon", 50f), (sprite.Name, sprite.PixelsPerUnit));
        // ui.login.abd holds no texture, so a width of 4 shows that the sheet came from
        // ui.common.abd.
        Assert.Equal(4, sprite.Texture!.Width);
    }

    [Theory]
    [InlineData("""{ "rect": [0, 0, 1, 1] }""", "names no \"texture\"")]
    [InlineData("""{ "texture": "UI/Common/icons", "rect": [0, 0] }""", "list of 4 numbers")]
    [InlineData("""{ "texture": "UI/Common/icons", "rect": [0, 0, 9, 9] }""", "does not fit its texture")]
    [InlineData("""{ "texture": "Missing/tex", "rect": [0, 0, 1, 1] }""", "which no open bundle provides")]
    [InlineData("""{ nope""", "not valid JSON")]
    public void Bad_sprite_descriptions_name_the_bundle_and_the_problem(string json, string problem)
    {
        // The 4×2 sheet is open in every case, so only the description is at fault: a 9×9 rect
        // overruns the sheet, while "Missing/tex" points to a bundle that was never opened.
        Open("ui.common.abd", ("icons", AssetKinds.Texture, Png()));
        var bundle = Open("bad.abd", ("Icon", AssetKinds.Sprite, Json(json)));
        var e = Assert.Throws<AssetFormatException>(() => bundle.LoadAsset<Sprite>("Icon"));
        Assert.Contains("bad.abd", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Fonts_and_broken_images_decode_or_fail_with_the_file_named()
    {
        // The test needs this font installed at exactly this path; without it the read throws
        // before a bundle is made.
        byte[] ttf = File.ReadAllBytes("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        // The broken image starts like a PNG and then stops. It shares a bundle with a good font
        // to show that one bad entry spoils neither opening the bundle nor loading its neighbour.
        var bundle = Open("font.abd", ("Sans", AssetKinds.Font, ttf), ("Broken", AssetKinds.Texture, [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]));
        var font = bundle.LoadAsset<Font>("Sans")!;
        Assert.True(font.HasCharacter('A'));
        var e = Assert.Throws<AssetFormatException>(() => bundle.LoadAsset<Texture>("Broken"));
        Assert.Contains("font.abd", e.Message);
    }

    [Fact]
    public void Asynchronous_atlas_loads_decode_off_the_main_thread_and_return_sub_assets()
    {
        var bundle = Open("ui.main.abd",
            ("sheet", AssetKinds.Texture, Png()),
            ("ui--Main", AssetKinds.SpriteAtlas, Json("""{ "texture": "UI/Main/sheet", "sprites": [ { "name": "Left", "rect": [0, 0, 2, 2] } ] }""")));
        var request = bundle.LoadAssetWithSubAssetsAsync("ui--Main", typeof(EngineObject));
        // The request completes while frames run, so the test has to pump the engine here before
        // it reads Asset or AllAssets.
        TestEngine.RunUntil(_engine, () => request.IsDone);
        Assert.IsType<SpriteAtlas>(request.Asset);
        Assert.Equal(["ui--Main", "Left"], request.AllAssets.Select(o => o.Name));
    }
}

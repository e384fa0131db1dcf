/*
 * Packs the sample game and loads it back through the host's AssetBundleManager and
 * GameResourceMgr, to show that the host accepts what the packer writes. The constructor builds
 * the package, points an EngineContext at it and at an empty data folder, and clears the manager.
 * A test may then repack or damage files, and calls AssetBundleManager.Initialize before it loads
 * assets. The manager's state is static, which is why the tests share a collection that does not
 * run in parallel and why Dispose clears the manager again.
 */
using System.Text;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.AssetBundles;
using Moonhost.Pack;

namespace Moonhost.Tests.Pack;

/// <summary>Holds a text asset and a path, to show prefab references resolve through the packed bundles.</summary>
public sealed class SampleConfigHolder : Component
{
    /// <summary>
    /// Filled from the LoginPanel prefab: this field by a reference to an asset in another bundle,
    /// iconPath by plain text.
    /// </summary>
    public TextAsset? config;
    public string iconPath = "";
}

/// <summary>The host loading what the packer wrote: the package set, and an update set that wins over it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PackedGameCollection
{
    /// <summary>
    /// A constant, so that the collection definition and the Collection attribute cannot drift
    /// apart.
    /// </summary>
    public const string Name = "PackedGame";
}

[Collection(PackedGameCollection.Name)]
public sealed class PackedGameLoadTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "moonpack-host-" + Guid.NewGuid().ToString("N"));
    private readonly string _source;
    private readonly string _package;
    private readonly string _data;
    private readonly EngineContext _engine;

    public PackedGameLoadTests()
    {
        _source = Path.Combine(_root, "game");
        _package = Path.Combine(_root, "app.zip");
        _data = Path.Combine(_root, "data");
        PackerTests.CopyFolder(Path.Combine(AppContext.BaseDirectory, "Fixtures", "SampleGame"), _source);
        // The fixture's font is only a header; the host decodes fonts, so a real one goes in.
        File.Copy("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", Path.Combine(_source, "assets/Font/Mono.ttf"), overwrite: true);
        Packer.Run(new PackOptions(_source) { OutputFolder = Path.Combine(_root, "build"), PackagePath = _package });
        // Exists but stays empty until a test packs an update set into it, so by default the host
        // finds only the package.
        Directory.CreateDirectory(_data);
        _engine = new EngineContext(new EngineOptions { PackagePath = _package, DataPath = _data });
        // Sets and assets left by an earlier test would otherwise answer for this test's package.
        AssetBundleManager.ClearAll();
    }

    public void Dispose()
    {
        AssetBundleManager.ClearAll();
        _engine.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_host_loads_texts_script_packs_and_prefabs_from_the_package()
    {
        AssetBundleManager.Initialize();
        // 3 is the version in the fixture's game.json; with an empty data folder there is no
        // external set.
        Assert.Equal(3, AssetBundleManager.sInnerSet!.svn_version_);
        Assert.Null(AssetBundleManager.sExternalSet);

        var config = Assert.IsType<TextAsset>(GameResourceMgr.LoadAssetSync("Config", "TextAsset"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_source, "assets/Config.txt")), config.Bytes);
        var scripts = Assert.IsType<TextAsset>(GameResourceMgr.LoadAssetSync("sctexture_m", typeof(TextAsset)));
        Assert.Contains("GameEntry from sctexture_m", Encoding.UTF8.GetString(scripts.Bytes));

        var panel = Assert.IsType<SceneObject>(GameResourceMgr.LoadAssetSync("UI/Login/LoginPanel", "SceneObject"));
        var holder = panel.GetComponent<SampleConfigHolder>()!;
        // The prefab's reference and the direct load must give one shared object, not two copies
        // of the same text.
        Assert.Same(config, holder.config);
        Assert.Equal("UI/Common/Icon", holder.iconPath);
        // The bundle is addressed inside the zip: the part before "!" is the package file, the
        // part after it the entry's path.
        Assert.StartsWith("jar:file://" + _package + "!/assets/Linux/", AssetBundleManager._GetABPath("ui.login.abd"));

        var atlas = SpriteAtlas.Request("ui--Main")!;
        Assert.Equal(["left", "right"], atlas.GetSprites().Select(s => s.Name));
        var icon = Assert.IsType<Sprite>(GameResourceMgr.LoadAssetSync("UI/Common/Icon", "Sprite"));
        Assert.Equal(4, icon.Texture!.Width);
        // Holds only because the constructor put a real font in place of the fixture's header.
        Assert.True(Assert.IsAssignableFrom<Font>(GameResourceMgr.LoadAssetSync("Font/Mono", "Font")).HasCharacter('A'));
    }

    [Fact]
    public void An_update_set_in_the_data_folder_is_preferred_and_unchanged_bundles_stay_in_the_package()
    {
        // Version 4 is needed because the packer refuses an update that is not newer than its
        // base, here version 3.
        File.WriteAllText(Path.Combine(_source, "game.json"), "{ \"id\": \"sample\", \"name\": \"Sample Game\", \"version\": 4, \"scenes\": [\"Boot\", \"Main\"] }");
        File.WriteAllText(Path.Combine(_source, "assets/Config.txt"), "patched\n");
        // No PackagePath is given, so the package keeps version 3 and its old Config, and the new
        // text can only come from the update set.
        Packer.Run(new PackOptions(_source) { OutputFolder = Path.Combine(_root, "build4"), UpdateFolder = _data, BasePackage = _package });

        AssetBundleManager.Initialize();
        Assert.Equal(4, AssetBundleManager.sExternalSet!.svn_version_);
        Assert.Equal("patched\n", Assert.IsType<TextAsset>(GameResourceMgr.LoadAssetSync("Config", "TextAsset")).Text);
        // Config changed, so its bundle is taken from the data folder. The ui.common bundle did
        // not, so the update set leaves it out and its path still leads into the package.
        Assert.Equal(AssetBundleConst.external_path + "config.abd", AssetBundleManager._GetABPath("config.abd"));
        Assert.StartsWith("jar:file://", AssetBundleManager._GetABPath("ui.common.abd"));
        // The script pack is unchanged too and must still load while the external set is in use.
        Assert.NotNull(GameResourceMgr.LoadAssetSync("sctexture_d", "TextAsset"));
    }

    [Fact]
    public void A_damaged_package_is_reported_by_name_and_nothing_loads()
    {
        byte[] bytes = File.ReadAllBytes(_package);
        // Keeps the first half only. A zip's central directory stands at its end, so the archive
        // can no longer be opened.
        File.WriteAllBytes(_package, bytes[..(bytes.Length / 2)]);
        var errors = new List<string>();
        var infos = new List<string>();
        // Subscribed before Initialize so that its messages are caught; every kind other than Info
        // goes to the errors list.
        Log.MessageLogged += (text, _, kind) => (kind == LogKind.Info ? infos : errors).Add(text);

        AssetBundleManager.Initialize();
        Assert.Null(AssetBundleManager.sInnerSet);
        // The unreadable package is logged as information with its path; the error comes only from
        // the load that follows without a set.
        Assert.Contains(infos, i => i.StartsWith("_ReadFile error:") && i.Contains(_package));
        Assert.Null(GameResourceMgr.LoadAssetSync("Config", "TextAsset"));
        Assert.Contains("Please Initialize MD5Set By calling AssetbundleManage.Initialize!!", errors);
    }

    [Fact]
    public void Random_damage_to_the_package_never_half_loads_an_asset()
    {
        // Without the large font the flips land on the set files, the manifest and the small bundles.
        Directory.Delete(Path.Combine(_source, "assets/Font"), recursive: true);
        Packer.Run(new PackOptions(_source) { OutputFolder = Path.Combine(_root, "build"), PackagePath = _package });
        byte[] whole = File.ReadAllBytes(_package);
        byte[] config = File.ReadAllBytes(Path.Combine(_source, "assets/Config.txt"));
        // The fixed seed repeats the same damage on each run, so a failing round can be
        // reproduced.
        var random = new Random(2024);
        int loaded = 0, refused = 0;
        for (int round = 0; round < 60; round++)
        {
            // Starts from the whole package each time, so damage does not add up over the rounds.
            byte[] damaged = (byte[])whole.Clone();
            // One to four flips a round. The XOR value lies between 1 and 255, never 0, so a flip
            // always changes the byte it hits.
            for (int flips = 1 + random.Next(4); flips > 0; flips--)
                damaged[random.Next(damaged.Length)] ^= (byte)(1 + random.Next(255));
            File.WriteAllBytes(_package, damaged);
            // Without this, an asset loaded in an earlier round could hide the damage of this one.
            AssetBundleManager.ClearAll();
            try
            {
                AssetBundleManager.Initialize();
            }
            catch (Exception e) when (e is FormatException or AssetFormatException or FileNotFoundException)
            {
                // Only the three exception types in the filter count as a refusal; any other
                // escapes and fails the test.
                refused++;
                continue;
            }
            if (GameResourceMgr.LoadAssetSync("Config", "TextAsset") is TextAsset text)
            {
                // The rule under test: a load gives the exact bytes or nothing at all.
                Assert.Equal(config, text.Bytes);
                loaded++;
            }
            else
                refused++;
            // Checked whether or not Config loaded, but not counted, so the two counters still add
            // up to one outcome a round.
            var scripts = GameResourceMgr.LoadAssetSync("sctexture_d", "TextAsset") as TextAsset;
            Assert.True(scripts is null || Encoding.UTF8.GetString(scripts.Bytes).Contains("GameEntry from sctexture_d"));
        }
        // Guards against an empty success: if all rounds were refused, the byte comparison would
        // never have run.
        Assert.True(loaded > 0 && refused > 0, $"both outcomes occur ({loaded} loaded, {refused} refused)");
    }
}

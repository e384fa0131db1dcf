/*
 * Runs the Packer on a copy of the sample game and reads the results back with the engine's and
 * packer's own readers: bundles, script packs, the manifest, the set files, the package and the
 * update set. The Pack helper puts output below _root and returns a PackResult whose SetFolder and
 * Bundles lead the tests to the files. Tests that need other input edit the copy in _source before
 * they pack, never the fixture itself. CopyFolder also serves the other test classes that need a
 * sample game.
 */
using System.Text;
using Moonhost.Engine;
using Moonhost.Pack;

namespace Moonhost.Tests.Pack;

public sealed class PackerTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "moonpack-" + Guid.NewGuid().ToString("N"));
    private readonly string _source;

    public PackerTests()
    {
        _source = Path.Combine(_root, "game");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "Fixtures", "SampleGame"), _source);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Walks files, so empty folders are not copied. File.Copy does not overwrite here, so a target
    /// file that exists already makes it throw; give it a fresh folder.
    /// </summary>
    internal static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            // Also creates the destination root; for a folder that exists it does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// A null argument leaves that product out. Give output another name to keep an earlier build,
    /// as the update tests do.
    /// </summary>
    private PackResult Pack(string? package = null, string? update = null, string? basePackage = null, string output = "build") =>
        Packer.Run(new PackOptions(_source) { OutputFolder = Path.Combine(_root, output), PackagePath = package, UpdateFolder = update, BasePackage = basePackage });

    [Fact]
    public void Bundles_are_named_by_folder_and_hold_their_assets()
    {
        var result = Pack();
        // A bundle takes its folder's path in lower case with dots, so assets/UI/Common becomes
        // ui.common.abd, while Config.txt directly in assets lands in config.abd. The manifest
        // bundle keeps the platform's name and comes first, as capitals sort before small letters.
        Assert.Equal(["Linux", "config.abd", "font.abd", "sctexture_d.abd", "sctexture_m.abd", "ui.common.abd", "ui.login.abd", "ui.main.abd"], result.Bundles);

        using (var ui = BundleArchive.Open(Path.Combine(result.SetFolder, "ui.common.abd")))
        {
            // Asset names lose their extension, so the kind is what tells a sprite from a texture.
            // "Icon" and "icons" also show the ordinal order of the entries.
            Assert.Equal([("Icon", AssetKinds.Sprite), ("icons", AssetKinds.Texture)], ui.Entries.Select(e => (e.Name, e.Kind)));
            Assert.Equal(File.ReadAllBytes(Path.Combine(_source, "assets/UI/Common/icons.png")), ui.Read(ui.Find("icons")!));
        }
        using (var config = BundleArchive.Open(Path.Combine(result.SetFolder, "config.abd")))
            Assert.Equal(File.ReadAllBytes(Path.Combine(_source, "assets/Config.txt")), config.Read(config.Find("Config")!));
        using (var atlas = BundleArchive.Open(Path.Combine(result.SetFolder, "ui.main.abd")))
            Assert.Equal(AssetKinds.SpriteAtlas, atlas.Find("ui--Main")!.Kind);
    }

    [Fact]
    public void Script_packs_hold_every_chunk_in_the_record_format()
    {
        var result = Pack();
        using var pack = BundleArchive.Open(Path.Combine(result.SetFolder, "sctexture_d.abd"));
        byte[] bytes = pack.Read(pack.Find("sctexture_d")!);
        var chunks = new List<(string, string)>();
        int at = 0;
        // A record is a key length, the key, a content length and the content. The readers move
        // "at" past what they read, and the content is skipped by hand. The first record takes 4 +
        // 13 + 4 + 36 = 57 bytes: "GameEntry.lua" has 13 characters and its script 36. The loop
        // ends when a read fails.
        while (CountedText.TryReadInt32(bytes, ref at, out int n) && CountedText.TryReadText(bytes, ref at, n, out string key)
               && CountedText.TryReadInt32(bytes, ref at, out int m))
        {
            chunks.Add((key, Encoding.UTF8.GetString(bytes, at, m)));
            at += m;
        }
        // The loop stops at a broken record just as it does at the end, so this shows that it read
        // everything.
        Assert.Equal(bytes.Length, at);
        Assert.Equal([("GameEntry.lua", "print(\"GameEntry from sctexture_d\")\n"), ("net/socket.lua", "return { name = \"net.socket\" }\n")], chunks);
    }

    [Fact]
    public void The_manifest_lists_dependencies_found_from_references()
    {
        var result = Pack();
        using var manifest = BundleArchive.Open(Path.Combine(result.SetFolder, "Linux"));
        // The dependency data is JSON, stored as an asset in the bundle that is named after the
        // platform.
        var deps = BundleDependencies.FromJson(manifest.Read(manifest.Find("AssetBundleManifest")!), "Linux");
        Assert.Equal(["config.abd", "ui.common.abd"], deps.GetAllDependencies("ui.login.abd"));
        // A bundle that needs no other gives an empty list.
        Assert.Empty(deps.GetAllDependencies("ui.common.abd"));
        Assert.Contains("config.abd", deps.BundleNames);
    }

    [Fact]
    public void The_set_file_lists_digest_and_size_of_every_bundle()
    {
        var result = Pack();
        var records = BundleSetFile.Read(File.ReadAllBytes(Path.Combine(result.SetFolder, BundleSetFile.FileName)), "set");
        // The records follow the order of Bundles and include the manifest bundle.
        Assert.Equal(result.Bundles, records.Select(r => r.Name));
        foreach (var record in records)
        {
            byte[] file = File.ReadAllBytes(Path.Combine(result.SetFolder, record.Name));
            // Digest and size are those of the finished bundle file, not of the assets in it.
            Assert.Equal(Packer.Md5(file), record.Md5);
            Assert.Equal(file.Length, record.Size);
        }
        var version = BundleSetVersionFile.Parse(File.ReadAllBytes(Path.Combine(result.SetFolder, BundleSetVersionFile.FileName)));
        Assert.Equal(3, version.Version);
    }

    [Fact]
    public void A_second_run_with_nothing_changed_rewrites_nothing()
    {
        string package = Path.Combine(_root, "app.zip");
        Pack(package);
        // Includes the sources and the zip as well as the build folder, so a rewrite with equal
        // bytes would show too.
        var stamps = Directory.EnumerateFiles(_root, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        var second = Pack(package);
        Assert.Empty(second.Written);
        Assert.All(stamps, s => Assert.Equal(s.Value, File.GetLastWriteTimeUtc(s.Key)));

        File.AppendAllText(Path.Combine(_source, "assets/Config.txt"), "more\n");
        var third = Pack(package);
        // One edited text must rewrite its own bundle but not one that has nothing to do with it.
        // Written holds full paths, hence the test on the ending.
        Assert.Contains(third.Written, f => f.EndsWith("config.abd", StringComparison.Ordinal));
        Assert.DoesNotContain(third.Written, f => f.EndsWith("ui.common.abd", StringComparison.Ordinal));
    }

    [Fact]
    public void The_package_zip_holds_the_inner_set_and_the_built_in_scenes()
    {
        string zip = Path.Combine(_root, "app.zip");
        Pack(zip);
        var package = GamePackage.Open(zip);
        Assert.Equal(("sample", "Sample Game", 3), (package.Game.Id, package.Game.Name, package.Game.Version));
        Assert.Equal(["Boot", "Main"], package.Game.Scenes);
        // The host's own settings in game.json reach the package unchanged.
        Assert.Equal("\"privacy.sample.example\"", package.Game.Settings["privacy_host"]);
        // Settings keeps each value as raw JSON text: a string still has its quotes, and "tls" is
        // the text of a whole object.
        Assert.Contains("\"xor\": \"0x5a\"", package.Game.Settings["tls"]);
        Assert.Contains("\"MainRoot\"", Encoding.UTF8.GetString(package.ReadScene("Main")));
        // BundleArchive.Open takes a URL into the package as well as a plain file path;
        // InnerSetUrl gives the folder part, to which the bundle name is added.
        using (var bundle = BundleArchive.Open(package.InnerSetUrl("Linux") + "ui.login.abd"))
            Assert.NotNull(bundle.Find("LoginPanel"));
        // Scenes load by name through the engine's scene sources, so the package has to register
        // its scenes with a live engine before LoadNow can find "Main".
        using (var engine = new EngineContext())
        {
            package.RegisterScenes(engine.SceneSources);
            Scenes.LoadNow("Main");
            Assert.NotNull(SceneObject.Find("MainRoot"));
        }

        string folder = Path.Combine(_root, "appdir");
        // A path without .zip makes the package a folder, whose bundles must equal those of the
        // build byte for byte.
        Pack(folder);
        Assert.Equal(File.ReadAllBytes(Path.Combine(_root, "build/Linux/ui.login.abd")), File.ReadAllBytes(Path.Combine(folder, "assets/Linux/ui.login.abd")));
    }

    [Fact]
    public void An_update_set_carries_only_changed_bundles_and_needs_a_newer_version()
    {
        string zip = Path.Combine(_root, "app.zip");
        Pack(zip);
        string data = Path.Combine(_root, "data");
        // Both sides have version 3 here, and equal is not newer, so the packer refuses.
        var e = Assert.Throws<PackException>(() => Pack(update: data, basePackage: zip, output: "build2"));
        Assert.Contains("not newer", e.Message);

        File.WriteAllText(Path.Combine(_source, "game.json"), "{ \"id\": \"sample\", \"name\": \"Sample Game\", \"version\": 4 }");
        File.AppendAllText(Path.Combine(_source, "assets/Config.txt"), "patched\n");
        Pack(update: data, basePackage: zip, output: "build2");
        // Config is the only asset edited, so config.abd is the only asset bundle; the manifest
        // and the two set files come with it. Ordinal order puts "L" before "_" and "_" before
        // "c".
        Assert.Equal(["Linux", "_AssetBundleSet.txt", "_AssetBundleSetVersion.txt", "config.abd"],
            Directory.EnumerateFiles(Path.Combine(data, "Linux")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(4, BundleSetVersionFile.Parse(File.ReadAllBytes(Path.Combine(data, "Linux", BundleSetVersionFile.FileName))).Version);
    }

    /// <summary>
    /// Each row adds one bad file or replaces game.json, and expects a piece of the message.
    /// Icon.txt is fine by itself but clashes with the fixture's Icon once extensions are dropped.
    /// Click.wav has a WAV signature followed by junk, so the check has to look past the header.
    /// </summary>
    [Theory]
    [InlineData("assets/UI/bad.xyz", "x", "extension '.xyz'")]
    [InlineData("assets/UI/Broken.png", "not a png", "PNG or JPEG")]
    [InlineData("assets/UI/Common/Icon.txt", "dup", "both become asset 'Icon'")]
    [InlineData("assets/UI/Bad.prefab", "{ nope", "not valid JSON")]
    [InlineData("assets/UI/Click.wav", "RIFF\0\0\0\0WAVEjunk", "Click.wav' is not a playable WAV, Ogg Vorbis or MP3")]
    [InlineData("game.json", "{ \"id\": \"x\" }", "\"name\"")]
    [InlineData("game.json", "{ \"id\": \"x\", \"name\": \"X\", \"version\": 1, \"msaa\": 2 }", "game.json': \"msaa\" is 2;")]
    public void Bad_source_files_are_named_in_the_error(string file, string content, string expected)
    {
        File.WriteAllText(Path.Combine(_source, file), content);
        var e = Assert.Throws<PackException>(() => Pack());
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Sound_files_pack_as_audio_clips_whatever_the_case_of_their_extension()
    {
        byte[] tone = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone.ogg"));
        Directory.CreateDirectory(Path.Combine(_source, "assets/Sound"));
        // The capital extension is deliberate: it must be recognised like .ogg and dropped from
        // the asset's name.
        File.WriteAllBytes(Path.Combine(_source, "assets/Sound/Music.OGG"), tone);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone.mp3"), Path.Combine(_source, "assets/Sound/Click.mp3"));
        var result = Pack();
        using var sound = BundleArchive.Open(Path.Combine(result.SetFolder, "sound.abd"));
        Assert.Equal([("Click", AssetKinds.Audio), ("Music", AssetKinds.Audio)], sound.Entries.Select(e => (e.Name, e.Kind)));
        // The sound is stored byte for byte, not converted.
        Assert.Equal(tone, sound.Read(sound.Find("Music")!));
    }

    [Fact]
    public void Progress_reports_each_bundle()
    {
        var log = new StringWriter();
        // Calls the packer directly because the Pack helper has no way to pass a progress writer.
        Packer.Run(new PackOptions(_source) { OutputFolder = Path.Combine(_root, "out"), Progress = log });
        string text = log.ToString();
        // The count runs over the eight bundles, manifest included, and starts at 1.
        Assert.Contains("[1/8] Linux: written", text);
        Assert.Contains("ui.login.abd: written", text);
        Assert.Contains("Done:", text);
    }
}

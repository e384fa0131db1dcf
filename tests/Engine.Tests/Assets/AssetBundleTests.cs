/*
 * Checks asset bundles from opening to unloading: loading entries at once or over later frames,
 * damaged and unknown data, scenes, the sweep of unused assets, and the names used in error
 * messages. WriteBundle packs entries into a real file in a temporary folder, and the tests open
 * that file. Open bundles are shared state outside the test object, so Dispose unloads whatever a
 * test has left open. Asynchronous work only finishes while the engine runs frames, which the
 * tests do through TestEngine.RunUntil or RunFrame.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Assets;

public sealed class AssetBundleTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly EngineContext _engine = TestEngine.Create();

    public void Dispose()
    {
        // Loops over a copy, because unloading a bundle takes it out of the open ones. Bundles go
        // before the folder that holds their files.
        foreach (var bundle in LoadedAssets.OpenBundles.ToList())
            bundle.Unload(true);
        _temp.Dispose();
    }

    /// <summary>
    /// Returns the path of the written file. The file name given here is also the name the open
    /// bundle is found by.
    /// </summary>
    private string WriteBundle(string name, params (string Name, string Kind, byte[] Bytes)[] entries)
    {
        var writer = new BundleWriter();
        foreach (var (entry, kind, bytes) in entries)
            writer.Add(entry, kind, bytes);
        return _temp.File(name, writer.ToArray());
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    [Fact]
    public void Text_assets_keep_their_bytes_and_load_once()
    {
        // The first three bytes are the UTF-8 byte order mark. Bytes must keep them, while Text
        // must leave them out.
        byte[] bom = [0xEF, 0xBB, 0xBF, .. Utf8("héllo")];
        var bundle = AssetBundle.Open(WriteBundle("config.abd", ("Config", AssetKinds.Text, bom)));
        Assert.Equal("config.abd", bundle.Name);
        Assert.Same(bundle, AssetBundle.FindOpen("config.abd"));

        var text = bundle.LoadAsset<TextAsset>("Config")!;
        Assert.Equal(bom, text.Bytes);
        Assert.Equal("héllo", text.Text);
        // Asking through the base type gives the same cached object. A missing name and an entry
        // of another type both give null instead of an exception.
        Assert.Same(text, bundle.LoadAsset("Config", typeof(EngineObject)));
        Assert.Null(bundle.LoadAsset("Missing", typeof(TextAsset)));
        Assert.Null(bundle.LoadAsset("Config", typeof(AssetBundleManifest)));
    }

    /// <summary>
    /// Opens the same file three times to compare the ways a bundle can end: Unload(false),
    /// Unload(true) and being destroyed like any other object.
    /// </summary>
    [Fact]
    public void Unload_with_objects_destroys_them_and_without_keeps_them()
    {
        string path = WriteBundle("a.abd", ("A", AssetKinds.Text, Utf8("a")));
        var first = AssetBundle.Open(path);
        var kept = first.LoadAsset<TextAsset>("A")!;
        first.Unload(false);
        Assert.True(kept.IsAlive);
        Assert.Null(AssetBundle.FindOpen("a.abd"));
        Assert.ThrowsAny<Exception>(() => first.LoadAsset<TextAsset>("A"));

        var second = AssetBundle.Open(path);
        var fresh = second.LoadAsset<TextAsset>("A")!;
        // An object kept from the first opening is not linked to the second: the load makes a new
        // object, and unloading the second bundle destroys only that one.
        Assert.NotSame(kept, fresh);
        second.Unload(true);
        Assert.False(fresh.IsAlive);
        Assert.True(kept.IsAlive);

        var third = AssetBundle.Open(path);
        // Destroying the bundle object closes it too, so its name is free again and a later load
        // throws MissingObjectException.
        EngineObject.DestroyImmediate(third);
        Assert.Null(AssetBundle.FindOpen("a.abd"));
        Assert.Throws<MissingObjectException>(() => third.LoadAsset<TextAsset>("A"));
    }

    /// <summary>
    /// LoadFromFile reports failure by returning null and logging the path. A file that does not
    /// exist also gives null.
    /// </summary>
    [Fact]
    public void A_damaged_bundle_is_logged_by_name_and_nothing_stays_open()
    {
        string path = _temp.File("bad.abd", Utf8("not a bundle"));
        var logged = TestEngine.CaptureErrors();
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Contains(logged, m => m.Contains(path));
        Assert.Null(AssetBundle.FindOpen("bad.abd"));
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(_temp.Path, "absent.abd")));
    }

    [Fact]
    public void A_damaged_entry_fails_its_load_without_caching_anything()
    {
        byte[] good = new BundleWriter().Also(w => w.Add("T", AssetKinds.Text, Utf8(new string('x', 64) + "tail"))).ToArray();
        // Changes the last byte, which damages the entry's data but leaves the bundle able to
        // open, so the error comes from the load.
        good[^1] ^= 0x55;
        var bundle = AssetBundle.Open(_temp.File("t.abd", good));
        var e = Assert.Throws<AssetFormatException>(() => bundle.LoadAsset<TextAsset>("T"));
        Assert.Contains("t.abd", e.Message);
        // The second try must fail in the same way: a failed load may not leave a half-made object
        // or a null in the cache.
        Assert.Throws<AssetFormatException>(() => bundle.LoadAsset<TextAsset>("T"));
    }

    /// <summary>
    /// A bundle with an unknown kind still opens. The kind matters only when the entry is loaded,
    /// and the message must then name it.
    /// </summary>
    [Fact]
    public void Unknown_kinds_name_the_missing_decoder()
    {
        var bundle = AssetBundle.Open(WriteBundle("k.abd", ("X", "hologram", [1, 2])));
        var e = Assert.Throws<AssetFormatException>(() => bundle.LoadAsset("X", typeof(EngineObject)));
        Assert.Contains("hologram", e.Message);
    }

    /// <summary>
    /// Even a small entry is not ready when the call returns. The request finishes during a later
    /// frame, and its event is raised on the thread that runs the frames.
    /// </summary>
    [Fact]
    public void Asynchronous_loads_complete_on_the_main_thread_in_a_later_frame()
    {
        var bundle = AssetBundle.Open(WriteBundle("b.abd", ("A", AssetKinds.Text, Utf8("a")), ("B", AssetKinds.Text, Utf8("b"))));
        var a = bundle.LoadAssetAsync("A", typeof(TextAsset));
        var missing = bundle.LoadAssetAsync("Nope", typeof(TextAsset));
        Assert.False(a.IsDone);
        Assert.Null(a.Asset);
        int mainThread = Environment.CurrentManagedThreadId;
        // No managed thread has the id -1, so the check below also fails if the event is never
        // raised.
        int completedOn = -1;
        a.Completed += _ => completedOn = Environment.CurrentManagedThreadId;

        TestEngine.RunUntil(_engine, () => a.IsDone && missing.IsDone);
        Assert.Equal(mainThread, completedOn);
        Assert.Equal("a", ((TextAsset)a.Asset!).Text);
        // Both ways of loading share one cache. A request for a missing name still completes, only
        // without an asset, so waiting code does not hang.
        Assert.Same(a.Asset, bundle.LoadAsset<TextAsset>("A"));
        Assert.Null(missing.Asset);
        Assert.Equal(1f, a.Progress);
    }

    /// <summary>
    /// No caller is there to catch an exception by the time the data is read, so the failure is
    /// logged and the request completes with null, where LoadAsset would throw.
    /// </summary>
    [Fact]
    public void An_asynchronous_load_of_a_damaged_entry_completes_empty_with_an_error()
    {
        byte[] bytes = new BundleWriter().Also(w => w.Add("T", AssetKinds.Text, Utf8(new string('y', 100)))).ToArray();
        bytes[^1] ^= 1;
        var bundle = AssetBundle.Open(_temp.File("d.abd", bytes));
        var logged = TestEngine.CaptureErrors();
        var request = bundle.LoadAssetAsync("T", typeof(TextAsset));
        TestEngine.RunUntil(_engine, () => request.IsDone);
        Assert.Null(request.Asset);
        Assert.Contains(logged, m => m.Contains("d.abd"));
    }

    /// <summary>
    /// Code waiting on a request must be released even when its bundle goes away. This counts as a
    /// normal end, so nothing is logged.
    /// </summary>
    [Fact]
    public void Unloading_a_bundle_ends_its_pending_loads_empty_and_quietly()
    {
        var bundle = AssetBundle.Open(WriteBundle("u.abd", ("A", AssetKinds.Text, Utf8("a"))));
        var errors = TestEngine.CaptureErrors();
        var request = bundle.LoadAssetAsync("A", typeof(TextAsset));
        bundle.Unload(true);
        TestEngine.RunUntil(_engine, () => request.IsDone);
        Assert.Null(request.Asset);
        Assert.Empty(errors);
    }

    [Fact]
    public void Scenes_of_an_open_bundle_load_by_name_until_it_is_unloaded()
    {
        var bundle = AssetBundle.Open(WriteBundle("s.abd", ("Lobby", AssetKinds.Scene, Utf8("{ \"objects\": [ { \"name\": \"LobbyRoot\" } ] }"))));
        // Scene entries are listed apart from assets, so the asset list of this bundle is empty.
        Assert.Equal(["Lobby"], bundle.GetAllSceneNames());
        Assert.Empty(bundle.GetAllAssetNames());
        Scenes.LoadNow("Lobby");
        Assert.NotNull(SceneObject.Find("LobbyRoot"));
        bundle.Unload(false);
        Assert.False(Scenes.Sources.Contains("Lobby"));
    }

    /// <summary>
    /// Unused means that no code holds the object any longer, which a weak reference can observe
    /// without keeping the object alive itself.
    /// </summary>
    [Fact]
    public void The_sweep_releases_only_unreferenced_assets()
    {
        var bundle = AssetBundle.Open(WriteBundle("s.abd", ("Kept", AssetKinds.Text, Utf8("k")), ("Dropped", AssetKinds.Text, Utf8("d"))));
        var kept = bundle.LoadAsset<TextAsset>("Kept")!;
        // Loaded through a helper so that this method never holds a strong reference, which would
        // keep the asset alive and fail the test.
        var dropped = LoadWeakly(bundle, "Dropped");

        var sweep = LoadedAssets.UnloadUnused();
        Assert.False(sweep.IsDone);
        TestEngine.RunUntil(_engine, () => sweep.IsDone);

        Assert.False(dropped.TryGetTarget(out _));
        // This check also uses kept after the sweep, so the reference lasts until then. The
        // released asset can be loaded again from the open bundle.
        Assert.Same(kept, bundle.LoadAsset<TextAsset>("Kept"));
        Assert.Equal("d", bundle.LoadAsset<TextAsset>("Dropped")!.Text);
    }

    /// <summary>
    /// Must not be inlined: the strong reference then ends with this method's stack frame instead
    /// of possibly lasting in the caller's.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<TextAsset> LoadWeakly(AssetBundle bundle, string name) => new(bundle.LoadAsset<TextAsset>(name)!);

    /// <summary>
    /// Fails to read because fontSize is text. The same data serves as scene and as prefab, so the
    /// object named in both messages is Card.
    /// </summary>
    private const string BadEditorData = """{ "objects": [ { "name": "Card", "components": [ { "type": "TextLabel", "fontSize": "big" } ] } ] }""";

    /// <summary>Messages about a scene or prefab entry name the author's file when the namer knows it, else the bundle's location.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Scene_and_prefab_entries_are_named_by_the_namer_or_else_by_the_bundle(bool named)
    {
        // The namer returns null for other bundles, meaning it does not know the file. Without a
        // namer the message falls back to the bundle's source, an exclamation mark and the entry
        // name.
        if (named)
            _engine.BundleEntryNamer = (bundle, entry) => bundle == "ui.abd" ? "assets/UI/" + entry + (entry == "Screen" ? ".scene" : ".prefab") : null;
        var bundle = AssetBundle.Open(WriteBundle("ui.abd", ("Screen", AssetKinds.Scene, Utf8(BadEditorData)), ("Card", AssetKinds.Prefab, Utf8(BadEditorData))));

        var prefab = Assert.Throws<AssetFormatException>(() => bundle.LoadAsset<SceneObject>("Card"));
        // Capturing starts after the prefab load, so the single error expected below is the
        // scene's.
        var errors = TestEngine.CaptureErrors();
        // The scene loads in the next frame, so its failure is logged there, while the prefab's is
        // thrown to the caller.
        Scenes.Load("Screen", SceneLoadMode.Additive);
        _engine.RunFrame();

        string scene = Assert.Single(errors);
        Assert.StartsWith(named ? "Editor data 'assets/UI/Screen.scene', object 'Card'" : $"Editor data '{bundle.Source}!Screen', object 'Card'", scene);
        Assert.Contains(named ? "Editor data 'assets/UI/Card.prefab', object 'Card'" : $"Editor data '{bundle.Source}!Card', object 'Card'", prefab.Message);
    }
}

internal static class WriterExtensions
{
    /// <summary>
    /// Runs the action and hands back the same writer, so a bundle can be filled and turned into
    /// bytes in one expression.
    /// </summary>
    public static BundleWriter Also(this BundleWriter writer, Action<BundleWriter> action)
    {
        action(writer);
        return writer;
    }
}

/*
 * Runs Lua scripts against the bound asset classes and compares what they leave in global
 * variables. The constructor drives the script service's start-up to its end, Run executes a
 * chunk, and Global fetches a result by name. Values a test wants to see must therefore be Lua
 * globals, not locals. They arrive converted, whole numbers as long and fractions as double, which
 * is why the expected values are written as 12L or 1.0.
 */
using System.Collections;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.AssetBundles;

namespace Moonhost.Tests.Host.Assets;

/// <summary>The asset classes as the scripts see them, through the real binding layer.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class AssetScriptSurfaceTests : IDisposable
{
    private readonly AssetsTestEnvironment _env = new();
    private readonly LuaSvr _svr = new();

    public AssetScriptSurfaceTests()
    {
        // Init is a coroutine that can yield further coroutines, and no scheduler runs here. The
        // stack replaces it: a yielded enumerator is run to its end before the one below
        // continues. Other yielded values are skipped without waiting.
        var steps = new Stack<IEnumerator>();
        steps.Push(_svr.Init(null, null));
        while (steps.Count > 0)
        {
            // Peek leaves the outer enumerator on the stack, so it resumes where it stopped once
            // the nested one is popped.
            var top = steps.Peek();
            if (!top.MoveNext())
                steps.Pop();
            else if (top.Current is IEnumerator nested)
                steps.Push(nested);
        }
    }

    public void Dispose()
    {
        // Reverse order of creation: the script state goes while the environment it uses still
        // exists.
        _svr.Destroy();
        _env.Dispose();
    }

    /// <summary>
    /// Arguments are evaluated from left to right, so the error log is read after the script has
    /// run and the message contains the script's own errors.
    /// </summary>
    private void Run(string lua) => Assert.True(_svr.luaState!.DoString(lua), string.Join("\n", _env.Texts(LogKind.Error)));

    private object? Global(string name) => _svr.luaState!.GetObject(name);

    [Fact]
    public void Scripts_build_write_and_read_sets_and_see_the_constants()
    {
        string folder = Path.Combine(_env.Root, "scripted") + "/";
        // Supplies the platform bundle with the manifest for ReadManifest. The script then
        // overwrites the set file with one that lists only a.abd, so b.abd has no digest there but
        // still counts as a dependency.
        new BundleSetBuilder().Text("a.abd", "A", "a").Text("b.abd", "B", "b").DependsOn("a.abd", "b.abd").Write(folder, 1);
        Run($$"""
            local set = AssetBundles.AssetBundleSet("{{folder}}")
            set.svn_version_ = 12
            set.md5_ = "digest"
            set:Add("a.abd", "d1", 5)
            set:Add("a.abd", "ignored", 6)
            set:WriteSet()
            set:WriteVersion()
            local back = AssetBundles.AssetBundleSet("{{folder}}")
            version_ok = back:ReadVersion()
            back:ReadSet()
            version = back.svn_version_
            md5 = back:GetMD5("a.abd")
            size = back:GetSize("a.abd")
            missing = back:GetMD5("b.abd")
            local list = back:GetList()
            listed = list["a.abd"].name .. "," .. list["a.abd"].md5 .. "," .. list["a.abd"].size
            empty_list = next(AssetBundles.AssetBundleSet("{{folder}}none/"):GetList()) == nil
            platform = AssetBundles.AssetBundleConst.GetPlatformName()
            set_file = AssetBundles.AssetBundleConst.set_filename
            first_lang = AssetBundles.AssetBundleConst.lang_abname[1]
            back:ReadManifest()
            dependencies = #back.manifest_:GetAllDependencies("a.abd")
            """);
        Assert.Equal(true, Global("version_ok"));
        Assert.Equal(12L, Global("version"));
        Assert.Equal(("d1", 5L, ""), (Global("md5"), Global("size"), Global("missing")));
        // The second value shows that GetList on a set that was not read gives an empty table,
        // which scripts can iterate without a nil check.
        Assert.Equal(("a.abd,d1,5", true), (Global("listed"), Global("empty_list")));
        Assert.Equal(1L, Global("dependencies"));
        Assert.Equal(("Linux", "_AssetBundleSet.txt", "uireslanguage"), (Global("platform"), Global("set_file"), Global("first_lang")));
    }

    /// <summary>
    /// The path Config leads to asset Config in config.abd, and the type is given by name. An
    /// unknown type name yields nil, not a script error.
    /// </summary>
    [Fact]
    public void Scripts_load_by_path_and_type_name_and_poll_operations()
    {
        new BundleSetBuilder().Text("config.abd", "Config", "hello").Write(_env.InnerFolder, 1);
        AssetBundleManager.Initialize();
        Run("""
            sync = GameResourceMgr.LoadAssetSync("Config", "TextAsset")
            text = sync.text
            byte_count = #sync.bytes
            unknown = GameResourceMgr.LoadAssetSync("Config", "NoSuchType")
            op = GameResourceMgr.LoadAssetAsync("Config", "TextAsset")
            done_at_start = op.isDone
            simulated = AssetBundles.ABLoadSimulationOpt(nil, true)
            simulated_done = simulated:IsDone()
            simulated_active = simulated.allowSceneActivation
            simulate_mode = GameResourceMgr.IsSimulateMode()
            """);
        Assert.IsType<TextAsset>(Global("sync"));
        Assert.Equal(("hello", 5L), (Global("text"), Global("byte_count")));
        Assert.Null(Global("unknown"));
        Assert.Equal(false, Global("done_at_start"));
        Assert.Equal((true, true, false), (Global("simulated_done"), Global("simulated_active"), Global("simulate_mode")));

        // The operation is taken from Lua as a .NET object, so the test can wait on the same
        // instance the script polls.
        var op = Assert.IsType<ABLoadOptBase>(Global("op"));
        _env.RunUntil(() => op.IsDone());
        // Uses op and sync from the first chunk, which works because globals outlive a chunk. Both
        // loads must give the same asset for same to be true.
        Run("""
            done_later = op.isDone
            progress = op.progress
            same = op.asset == sync
            """);
        Assert.Equal((true, 1.0, true), (Global("done_later"), Global("progress"), Global("same")));
    }
}

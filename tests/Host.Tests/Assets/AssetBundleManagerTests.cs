/*
 * Exercises the static asset bundle manager against real bundle sets written to disk. A test
 * writes an inner set (the package) and perhaps an external one (the update), calls Initialize to
 * choose between them, then loads and checks assets, open bundles and log texts. The sets must be
 * written before Initialize, since that call reads them. Asynchronous loads need two things:
 * frames to finish them, and a call to Update to report them. The manager's state is shared by the
 * whole process, so the environment is created and disposed around each test.
 */
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.AssetBundles;

namespace Moonhost.Tests.Host.Assets;

/// <summary>
/// Tests within one xUnit collection do not run in parallel, which matters because the manager, the
/// open bundles and the log are shared.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class AssetBundleManagerTests : IDisposable
{
    private readonly AssetsTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// IsType also fails on null, so a load that returned nothing ends here as a failed assertion.
    /// </summary>
    private static string TextOf(EngineObject? asset) => Assert.IsType<TextAsset>(asset).Text;

    /// <summary>
    /// Versions are compared strictly: 4 over 3 switches to the external set, while an equal 3 or
    /// an older 2 keeps the inner one. With no inner set at all, external version 1 is enough.
    /// </summary>
    [Theory]
    [InlineData(3, null, false)]
    [InlineData(3, 3, false)]
    [InlineData(3, 2, false)]
    [InlineData(3, 4, true)]
    [InlineData(null, 1, true)]
    public void The_external_set_is_used_only_when_newer(int? inner, int? external, bool externalUsed)
    {
        // A null version writes nothing, so the folder holds no set.
        if (inner is { } i)
            new BundleSetBuilder().Text("config.abd", "Config", "inner").Write(_env.InnerFolder, i);
        if (external is { } e)
            new BundleSetBuilder().Text("config.abd", "Config", "external").Write(_env.ExternalFolder, e);

        AssetBundleManager.Initialize();

        Assert.Equal(inner is not null, AssetBundleManager.sInnerSet is not null);
        // sExternalSet stays null when the external set loses, so a null check is enough to tell
        // which set is in use.
        Assert.Equal(externalUsed, AssetBundleManager.sExternalSet is not null);
        Assert.Equal(externalUsed ? "external" : "inner", TextOf(AssetBundleManager.LoadAssetSync("config.abd", "Config", typeof(TextAsset))));
        Assert.Contains("Initialize:jar:file://" + _env.PackagePath + "!/assets/Linux/", _env.Texts(LogKind.Info));
    }

    /// <summary>
    /// A bundle with the same digest in both sets is taken from the package; one that differs, or
    /// that only the update has, comes from the external folder.
    /// </summary>
    [Fact]
    public void Each_bundle_comes_from_the_folder_its_digest_points_to()
    {
        new BundleSetBuilder().Text("same.abd", "S", "package").Text("changed.abd", "C", "old").Write(_env.InnerFolder, 1);
        new BundleSetBuilder().Text("same.abd", "S", "package").Text("changed.abd", "C", "new").Text("added.abd", "A", "added").Write(_env.ExternalFolder, 2);
        // With the external copy gone, same.abd can only load from the package. It also shows that
        // an update need not carry bundles that did not change.
        File.Delete(Path.Combine(_env.ExternalFolder, "same.abd"));
        AssetBundleManager.Initialize();

        Assert.Equal(AssetBundleConst.inner_path + "same.abd", AssetBundleManager._GetABPath("same.abd"));
        Assert.Equal(AssetBundleConst.external_path + "changed.abd", AssetBundleManager._GetABPath("changed.abd"));
        Assert.Equal("package", TextOf(AssetBundleManager.LoadAssetSync("same.abd", "S", typeof(TextAsset))));
        Assert.Equal("new", TextOf(AssetBundleManager.LoadAssetSync("changed.abd", "C", typeof(TextAsset))));
        Assert.Equal("added", TextOf(AssetBundleManager.LoadAssetSync("added.abd", "A", typeof(TextAsset))));
        // The digest reported is that of the set the bundle is loaded from.
        Assert.Equal(AssetBundleManager.sExternalSet!.GetMD5("changed.abd"), AssetBundleManager.GetABMD5("changed.abd"));
    }

    // The set checks every bundle when it is read; this is a bundle changed on disk afterwards.
    [Fact]
    public void A_downloaded_bundle_that_does_not_match_its_digest_is_refused()
    {
        new BundleSetBuilder().Text("config.abd", "Config", "old").Write(_env.InnerFolder, 1);
        new BundleSetBuilder().Text("config.abd", "Config", "new").Write(_env.ExternalFolder, 2);
        string path = Path.Combine(_env.ExternalFolder, "config.abd");
        string other = Path.Combine(_env.Root, "other");
        // This is a well-formed bundle under the same name, so nothing but its digest gives it
        // away.
        new BundleSetBuilder().Text("config.abd", "Config", "tampered").Write(other, 9);
        AssetBundleManager.Initialize();
        // The copy has to come after Initialize; earlier, the check made while reading the set
        // would catch it instead.
        File.Copy(Path.Combine(other, "config.abd"), path, overwrite: true);

        Assert.Null(AssetBundleManager.LoadAssetBundle("config.abd"));
        // The second attempt is refused as well but adds no log line, which the two Assert.Single
        // calls below rely on.
        Assert.Null(AssetBundleManager.LoadAssetBundle("config.abd"));
        var errors = _env.Texts(LogKind.Error).ToList();
        Assert.Single(errors, e => e.StartsWith("Bundle digest mismatch, refusing to open: " + AssetBundleConst.external_path + "config.abd"));
        Assert.Single(errors, e => e == "Load asset bundle failed: " + AssetBundleConst.external_path + "config.abd");
    }

    /// <summary>
    /// The external set is newer and would win, but its manifest fails the check. The whole set is
    /// then dropped with a warning, and loading goes on from the package.
    /// </summary>
    [Fact]
    public void A_downloaded_manifest_that_does_not_match_its_digest_keeps_the_package_set()
    {
        new BundleSetBuilder().Text("config.abd", "Config", "inner").Write(_env.InnerFolder, 1);
        new BundleSetBuilder().Text("config.abd", "Config", "external").Write(_env.ExternalFolder, 2);
        // The manifest sits in the bundle named after the platform, here Linux. Appending text
        // changes its bytes after the set has recorded them.
        File.AppendAllText(Path.Combine(_env.ExternalFolder, "Linux"), "tampered");
        AssetBundleManager.Initialize();

        Assert.Null(AssetBundleManager.sExternalSet);
        Assert.Equal("inner", TextOf(AssetBundleManager.LoadAssetSync("config.abd", "Config", typeof(TextAsset))));
        Assert.Contains(_env.Texts(LogKind.Warning), e => e.StartsWith("The update set in '" + AssetBundleConst.external_path + "' is not used: The asset file '" + AssetBundleConst.external_path + "Linux' cannot be read: the set lists"));
    }

    /// <summary>
    /// Covers a relative step up, an absolute path, and a name that starts inside the folder but
    /// ends above it: a/../../b.abd goes one level down and two up.
    /// </summary>
    [Theory]
    [InlineData("../escape.abd")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../b.abd")]
    public void Bundle_names_never_leave_their_set_folder(string name)
    {
        new BundleSetBuilder().Text("config.abd", "Config", "x").Write(_env.InnerFolder, 1);
        AssetBundleManager.Initialize();
        Assert.Null(AssetBundleManager.LoadAssetBundle(name));
        Assert.Contains(_env.Texts(LogKind.Error), e => e.Contains("leaves the folder"));
    }

    /// <summary>
    /// The call logs and returns null instead of throwing. It needs a manager without sets, so
    /// state left over from another test would break it.
    /// </summary>
    [Fact]
    public void Loading_before_initialize_is_refused()
    {
        Assert.Null(AssetBundleManager.LoadAssetBundle("config.abd"));
        Assert.Contains("Please Initialize MD5Set By calling AssetbundleManage.Initialize!!", _env.Texts(LogKind.Error));
    }

    /// <summary>
    /// The dependencies form a ring, a to b to c to a. Opening a must therefore recognise bundles
    /// already being opened, or it would not end.
    /// </summary>
    [Fact]
    public void Dependencies_open_once_and_cycles_end()
    {
        new BundleSetBuilder().Text("a.abd", "A", "a").Text("b.abd", "B", "b").Text("c.abd", "C", "c")
            .DependsOn("a.abd", "b.abd").DependsOn("b.abd", "c.abd").DependsOn("c.abd", "a.abd")
            .Write(_env.InnerFolder, 1);
        AssetBundleManager.Initialize();

        var a = AssetBundleManager.LoadAssetBundle("a.abd");
        var b = AssetBundle.FindOpen("b.abd");
        var c = AssetBundle.FindOpen("c.abd");
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotNull(c);
        // Loading from b directly must reuse the instance opened as a dependency; the Same checks
        // and the count of 3 would expose a second one.
        Assert.Equal("b", TextOf(AssetBundleManager.LoadAssetSync("b.abd", "B", typeof(TextAsset))));
        Assert.Same(b, AssetBundle.FindOpen("b.abd"));
        Assert.Same(a, AssetBundleManager.LoadAssetBundle("a.abd"));
        Assert.Equal(3, LoadedAssets.OpenBundles.Count());
    }

    /// <summary>
    /// Two kinds of error are counted. The failure to open the bundle is logged once however often
    /// it is asked for, while the failed asset load is logged per call, hence 2.
    /// </summary>
    [Fact]
    public void A_failed_bundle_is_logged_once_and_still_opens_its_dependencies()
    {
        new BundleSetBuilder().Text("broken.abd", "X", "x").Text("dep.abd", "D", "d").DependsOn("broken.abd", "dep.abd").Write(_env.InnerFolder, 1);
        File.WriteAllText(Path.Combine(_env.InnerFolder, "broken.abd"), "garbage");
        AssetBundleManager.Initialize();

        Assert.Null(AssetBundleManager.LoadAssetSync("broken.abd", "X", typeof(TextAsset)));
        Assert.Null(AssetBundleManager.LoadAssetSync("broken.abd", "X", typeof(TextAsset)));
        // dep.abd itself is intact and opens even though the bundle that needs it does not.
        Assert.NotNull(AssetBundle.FindOpen("dep.abd"));
        var errors = _env.Texts(LogKind.Error).ToList();
        string path = AssetBundleConst.inner_path + "broken.abd";
        Assert.Single(errors, e => e == "Load asset bundle failed: " + path);
        Assert.Single(errors, e => e.Contains("The asset file '" + path + "' cannot be read"));
        Assert.Equal(2, errors.Count(e => e.StartsWith("Can't Load X for AssetBundle broken.abd In LoadAssetSync, Error:")));
    }

    /// <summary>
    /// A language bundle gets a dot and the variant appended. A name that already ends in it stays
    /// as it is, so remapping twice does no harm, and ui.login.abd is not a language bundle.
    /// </summary>
    [Theory]
    [InlineData("uireslanguage.abd", "en", "uireslanguage.abd.en")]
    [InlineData("uireslanguage.abd.en", "en", "uireslanguage.abd.en")]
    [InlineData("ui.soundlanguage.abd", "de", "ui.soundlanguage.abd.de")]
    [InlineData("ui.login.abd", "en", "ui.login.abd")]
    public void Language_bundles_get_the_variant(string name, string variant, string expected)
    {
        AssetBundleManager.lang_variant = variant;
        Assert.Equal(expected, AssetBundleManager._RemapVariantName(name));
    }

    /// <summary>
    /// Only language bundles need a variant: ui.login.abd passes through unchanged with none set,
    /// while uireslanguage.abd throws.
    /// </summary>
    [Fact]
    public void A_language_bundle_without_a_variant_is_an_argument_error()
    {
        Assert.Equal("ui.login.abd", AssetBundleManager._RemapVariantName("ui.login.abd"));
        Assert.Throws<ArgumentException>(() => AssetBundleManager._RemapVariantName("uireslanguage.abd"));
    }

    /// <summary>
    /// The manifest names the dependency without a variant, but the set holds only
    /// uireslanguage.abd.en. The name must be remapped while dependencies are opened, not just for
    /// the bundle the caller asks for.
    /// </summary>
    [Fact]
    public void Language_variants_apply_to_dependencies_too()
    {
        new BundleSetBuilder().Text("ui.abd", "U", "u").Text("uireslanguage.abd.en", "L", "english")
            .DependsOn("ui.abd", "uireslanguage.abd").Write(_env.InnerFolder, 1);
        AssetBundleManager.Initialize();
        // Has to precede the load, because the variant is applied when the bundle names are
        // resolved.
        GameResourceMgr.SetLangVariant("en");
        AssetBundleManager.LoadAssetBundle("ui.abd");
        Assert.NotNull(AssetBundle.FindOpen("uireslanguage.abd.en"));
        // The part before the slash becomes the bundle uireslanguage.abd, which is remapped in
        // turn; L is the asset.
        Assert.Equal("english", TextOf(GameResourceMgr.LoadAssetSync("uireslanguage/L", typeof(TextAsset))));
    }

    /// <summary>
    /// CONFIG finds Config, whereas a name that matches nothing gives null.
    /// </summary>
    [Fact]
    public void Sub_assets_match_their_name_ignoring_case()
    {
        new BundleSetBuilder().Text("config.abd", "Config", "c").Write(_env.InnerFolder, 1);
        AssetBundleManager.Initialize();
        Assert.Equal("c", TextOf(AssetBundleManager.LoadSubAssetSync("config.abd", "Config", "CONFIG", typeof(TextAsset))));
        Assert.Null(AssetBundleManager.LoadSubAssetSync("config.abd", "Config", "other", typeof(TextAsset)));
    }

    /// <summary>
    /// Loads b before a on purpose, so that start order differs from name order.
    /// </summary>
    [Fact]
    public void Completed_loads_are_reported_in_start_order_callback_before_hook()
    {
        new BundleSetBuilder().Text("a.abd", "A", "a").Text("b.abd", "B", "b").Write(_env.InnerFolder, 1);
        AssetBundleManager.Initialize();
        var reports = new List<string>();
        AssetBundleManager.OnAssetLoadOk = (op, asset) => reports.Add("hook " + TextOf(asset));
        var first = AssetBundleManager.LoadAssetAsync("b.abd", "B", typeof(TextAsset), asset => reports.Add("callback " + TextOf(asset)));
        var second = AssetBundleManager.LoadAssetAsync("a.abd", "A", typeof(TextAsset), asset => reports.Add("callback " + TextOf(asset)));
        // Without a callback this load still reaches the hook, which explains the fifth entry, a
        // lone "hook a".
        var sub = AssetBundleManager.LoadSubAssetAsync("a.abd", "A", "a", typeof(TextAsset), null);
        Assert.IsType<ABLoadSubAssetOpt>(sub);

        AssetBundleManager.Update();
        Assert.Empty(reports);
        _env.RunUntil(() => first.IsDone() && second.IsDone() && sub.IsDone());
        // The loads are done, yet nothing has been reported: reports come from Update, not from
        // completion.
        Assert.Empty(reports);
        AssetBundleManager.Update();
        Assert.Equal(["callback b", "hook b", "callback a", "hook a", "hook a"], reports);
        Assert.Equal("a", TextOf(sub.asset));
        // A further Update must not repeat reports already made.
        AssetBundleManager.Update();
        Assert.Equal(5, reports.Count);
    }

    /// <summary>
    /// The handler starts the load and calls Update straight after it in the same frame. That
    /// Update reports nothing; the one in the second frame does.
    /// </summary>
    [Fact]
    public void A_load_started_and_finished_within_one_frame_is_reported_by_the_next_update()
    {
        new BundleSetBuilder().Text("a.abd", "A", "a").Write(_env.InnerFolder, 1);
        AssetBundleManager.Initialize();
        // Loading synchronously first leaves the bundle open, so the asynchronous load has no
        // bundle left to open.
        AssetBundleManager.LoadAssetSync("a.abd", "A", typeof(TextAsset));
        bool reported = false, started = false;
        _env.Engine.AddPhaseHandler(FramePhase.Update, () =>
        {
            // The handler runs in both frames, and the flag keeps the second from starting another
            // load.
            if (!started)
                AssetBundleManager.LoadAssetAsync("a.abd", "A", typeof(TextAsset), _ => reported = true);
            started = true;
            AssetBundleManager.Update();
        });
        _env.Engine.RunFrame();
        Assert.False(reported);
        _env.Engine.RunFrame();
        Assert.True(reported);
    }

    /// <summary>
    /// The callback runs before the hook, so the exception costs the first load its hook call. The
    /// second load still gets its own, which makes the count 1.
    /// </summary>
    [Fact]
    public void A_failing_callback_is_logged_and_the_other_reports_go_on()
    {
        new BundleSetBuilder().Text("a.abd", "A", "a").Write(_env.InnerFolder, 1);
        AssetBundleManager.Initialize();
        int hooks = 0;
        AssetBundleManager.OnAssetLoadOk = (_, _) => hooks++;
        var bad = AssetBundleManager.LoadAssetAsync("a.abd", "A", typeof(TextAsset), _ => throw new InvalidOperationException("script failed"));
        var good = AssetBundleManager.LoadAssetAsync("a.abd", "A", typeof(TextAsset), null);
        _env.RunUntil(() => bad.IsDone() && good.IsDone());
        AssetBundleManager.Update();
        AssetBundleManager.Update();
        Assert.Equal(1, hooks);
        Assert.Contains(_env.Messages, m => m.Kind == LogKind.Exception && m.Text.Contains("script failed"));
    }

    /// <summary>
    /// Synchronous loads log and return null, but here there would be no operation to hand back, so
    /// the call itself throws.
    /// </summary>
    [Fact]
    public void Asynchronous_loads_from_a_failed_bundle_fail_to_the_caller()
    {
        new BundleSetBuilder().Text("a.abd", "A", "a").Write(_env.InnerFolder, 1);
        AssetBundleManager.Initialize();
        Assert.Throws<InvalidOperationException>(() => AssetBundleManager.LoadAssetAsync("missing.abd", "A", typeof(TextAsset), null));
    }

    /// <summary>
    /// A sweep requested while a load is pending may not count as finished before that load has
    /// been reported. With no sweep requested, the state reads as finished.
    /// </summary>
    [Fact]
    public void The_sweep_waits_for_pending_loads()
    {
        new BundleSetBuilder().Text("a.abd", "A", "a").Write(_env.InnerFolder, 1);
        AssetBundleManager.Initialize();
        Assert.True(AssetBundleManager.IsClearUnusedResOK());
        bool reported = false;
        var load = AssetBundleManager.LoadAssetAsync("a.abd", "A", typeof(TextAsset), _ => reported = true);
        AssetBundleManager.ClearUnusedRes();

        var seen = new List<(bool Reported, bool Ok)>();
        // Ends when the sweep is done; the limit of 2000 frames turns a sweep that hangs into a
        // failed assertion.
        for (int frame = 0; frame < 2000 && !AssetBundleManager.IsClearUnusedResOK(); frame++)
        {
            _env.Engine.RunFrame();
            AssetBundleManager.Update();
            seen.Add((reported, AssetBundleManager.IsClearUnusedResOK()));
            // Stretches the limit to at least about two seconds, so that a slow load does not use
            // up the frames.
            Thread.Sleep(1);
        }
        Assert.True(AssetBundleManager.IsClearUnusedResOK());
        Assert.True(load.IsDone());
        Assert.DoesNotContain(seen, s => s.Ok && !s.Reported);
        // Requires at least one frame in which the sweep was still waiting; otherwise the check
        // above could pass on an empty list.
        Assert.True(seen.Count(s => !s.Ok) >= 1);
    }

    /// <summary>
    /// After ClearAll the manager refuses loads as it did before Initialize, and loaded assets are
    /// destroyed. The language variant is the exception and survives.
    /// </summary>
    [Fact]
    public void ClearAll_closes_everything_and_drops_pending_loads()
    {
        new BundleSetBuilder().Text("a.abd", "A", "a").Write(_env.InnerFolder, 1);
        AssetBundleManager.Initialize();
        var text = AssetBundleManager.LoadAssetSync("a.abd", "A", typeof(TextAsset))!;
        bool reported = false;
        AssetBundleManager.LoadAssetAsync("a.abd", "A", typeof(TextAsset), _ => reported = true);
        AssetBundleManager.lang_variant = "en";

        AssetBundleManager.ClearAll();
        Assert.False(text.IsAlive);
        Assert.Null(AssetBundleManager.sInnerSet);
        Assert.Empty(LoadedAssets.OpenBundles);
        Assert.False(AssetBundleManager.IsClearUnusedResOK());
        Assert.Equal("en", AssetBundleManager.lang_variant);
        // Gives the dropped load frames in which it could finish, so a callback that was still
        // registered would show up.
        _env.Engine.RunFrames(3);
        AssetBundleManager.Update();
        Assert.False(reported);
        Assert.Null(AssetBundleManager.LoadAssetBundle("a.abd"));
    }

    [Fact]
    public void Dumps_list_every_bundle()
    {
        new BundleSetBuilder().Text("a.abd", "A", "a").Write(_env.InnerFolder, 1);
        AssetBundleManager.Initialize();
        AssetBundleManager.LoadAssetBundle("a.abd");
        // The comparison below covers the complete list of info lines, so those from Initialize
        // must go first.
        _env.Messages.Clear();
        // An empty name dumps all bundles and the pending operations, the first three lines. A
        // path dumps one bundle: Nope/X becomes nope.abd, which is not loaded.
        GameResourceMgr.DumpAssetBundleInfo("");
        GameResourceMgr.DumpAssetBundleInfo("Nope/X");
        Assert.Equal(
        [
            "============= DumpAssetBundleInfo, info count 1 =============",
            "info: a.abd,a.abd (AssetBundle)," + AssetBundleConst.inner_path + "a.abd",
            "============= _sCurABProcessingOpts, count 0 ===========",
            "============= DumpAssetBundleInfo:nope.abd Begin =============",
            "======== Not Contail Assetbundle:nope.abd in Load Infos",
            "============= DumpAssetBundleInfo:nope.abd End =============",
        ], _env.Texts(LogKind.Info));
    }
}

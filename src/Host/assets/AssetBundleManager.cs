using Moonhost.Engine;

namespace Moonhost.Host.AssetBundles;

/// <summary>
/// Opens bundles (with everything they depend on) from the active set and loads assets and scenes
/// out of them. Bundles stay open until <see cref="ClearAll"/>; a bundle that failed to open is
/// remembered as failed. Asynchronous loads are reported from <see cref="Update"/> only, in the
/// order they were started. Main thread only.
/// The scripts know this folder's set and operation classes as "AssetBundles.*", hence their namespace;
/// the facade and the operation base are top-level names.
/// </summary>
public static partial class AssetBundleManager
{
    public enum LogType
    {
        Debug = 0,
        Info = 1,
        Warning = 2,
        Error = 3,
    }

    public delegate void AssetLoadOkFuncType(ABLoadOptBase operation, EngineObject? asset);

    /// <summary>Answers whether the game's entry has started the scripts; installed by the entry, null before.</summary>
    public static Func<bool>? EntryReady;

    /// <summary>Queues the direct load event for the scripts; installed by the entry, null before.</summary>
    public static AssetLoadOkFuncType? RaiseLoadEvent;

    /// <summary>The script line that is calling the host now, or null; installed by the entry, null before.</summary>
    public static Func<string?>? ScriptPosition;

    private const LogType LogThreshold = LogType.Info;

    public static AssetBundleSet? sInnerSet;
    public static AssetBundleSet? sExternalSet;
    private static readonly Dictionary<string, AssetBundle?> _sABDict = new(StringComparer.Ordinal);

    /// <summary>Bundles open now; names that failed to open are not counted (for diagnostics).</summary>
    public static int OpenBundleCount
    {
        get
        {
            int open = 0;
            foreach (var bundle in _sABDict.Values)
                if (bundle is not null) open++;
            return open;
        }
    }
    private static readonly List<ABLoadOptBase> _sLoadingOpts = [];
    private static readonly List<ABLoadOptBase> _sLoadOKList = [];
    private static bool _need_unload;
    private static EngineOperation? _unload_handle;

    /// <summary>The language variant suffix of language bundles; null until the scripts set one.</summary>
    public static string? lang_variant;

    /// <summary>Installed by the event manager; called for every completed asynchronous load.</summary>
    public static AssetLoadOkFuncType? OnAssetLoadOk;

    /// <summary>Chooses and reads the sets: the package's, and the data folder's when it is newer.</summary>
    /// <exception cref="FormatException">The package's version file's first line is not a number.</exception>
    /// <exception cref="FileNotFoundException">The package's manifest bundle is missing.</exception>
    public static void Initialize()
    {
        SpriteAtlas.AtlasRequested -= RequestAtlas;
        SpriteAtlas.AtlasRequested += RequestAtlas;

        sInnerSet = null;
        sExternalSet = null;
        string innerPath = AssetBundleConst.inner_path;
        // Every start says where it reads from; that is news, not a fault.
        _LogInfo("Initialize:" + innerPath);
        var inner = new AssetBundleSet(innerPath);
        if (inner.ReadVersion())
        {
            inner.ReadSet();
            inner.ReadManifest();
            sInnerSet = inner;
        }

        // Without a package set there is nothing to compare against; a readable update set is then the only content.
        sExternalSet = _ReadUpdateSet(new AssetBundleSet(AssetBundleConst.external_path), sInnerSet?.svn_version_ ?? int.MinValue);
    }

    /// <summary>
    /// The update set in the data folder when it is newer than the package's and every part of it
    /// reads and checks out: the version and set files, the signature when the game configures a key,
    /// the manifest and every bundle it carries. Otherwise null after a warning naming the file at
    /// fault, and the package's own set is used: a damaged download must not stop the game.
    /// </summary>
    private static AssetBundleSet? _ReadUpdateSet(AssetBundleSet external, int innerVersion)
    {
        try
        {
            if (!external.ReadVersion() || external.svn_version_ <= innerVersion)
                return null;
            external.ReadCompleteSet();
            UpdateSetCheck.VerifySignature(external, GameSettings.Current.UpdateKey);
            UpdateSetCheck.VerifyBundle(external, AssetBundleConst.GetPlatformName());
            foreach (string name in external.list_!.Keys)
                if (external.GetMD5(name) != (sInnerSet?.GetMD5(name) ?? ""))
                    UpdateSetCheck.VerifyBundle(external, name);
            external.ReadManifest();
            return external;
        }
        catch (Exception e) when (e is FormatException or AssetFormatException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _LogWarning($"The update set in '{external.path_}' is not used: {e.Message} The package's own set is used instead.");
            return null;
        }
    }

    /// <summary>Opens a bundle (language variant applied) and its dependencies, or answers null.</summary>
    public static AssetBundle? LoadAssetBundle(string bundleName) => _LoadAssetBundleInner(_RemapVariantName(bundleName));

    public static EngineObject? LoadAssetSync(string bundleName, string assetName, Type type)
    {
        string name = _RemapVariantName(bundleName);
        try
        {
            return _OpenOrThrow(name).LoadAsset(assetName, type);
        }
        catch (Exception e)
        {
            _LogError(string.Format("Can't Load {0} for AssetBundle {1} In LoadAssetSync, Error:{2}", assetName, name, e.Message));
            return null;
        }
    }

    public static EngineObject? LoadSubAssetSync(string bundleName, string assetName, string subAssetName, Type type)
    {
        string name = _RemapVariantName(bundleName);
        string sub = subAssetName.ToLowerInvariant();
        try
        {
            return Array.Find(_OpenOrThrow(name).LoadAssetWithSubAssets(assetName, type), o => o.Name.ToLowerInvariant() == sub);
        }
        catch (Exception e)
        {
            _LogError(string.Format("Can't Load {0} for AssetBundle {1} In LoadSubAssetSync, Error:{2}", assetName, name, e.Message));
            return null;
        }
    }

    public static void LoadSceneSync(string bundleName, string sceneName, bool isAdditive)
    {
        LoadAssetBundle(bundleName);
        _RequestScene(sceneName, isAdditive);
    }

    /// <exception cref="InvalidOperationException">The bundle failed to open.</exception>
    public static ABLoadOptBase LoadAssetAsync(string bundleName, string assetName, Type type, ABLoadOptBase.Callback? callback) =>
        _Track(new ABLoadOptBase(_OpenOrThrow(_RemapVariantName(bundleName)).LoadAssetAsync(assetName, type), callback));

    /// <exception cref="InvalidOperationException">The bundle failed to open.</exception>
    public static ABLoadOptBase LoadSubAssetAsync(string bundleName, string assetName, string subAssetName, Type type, ABLoadOptBase.Callback? callback) =>
        _Track(new ABLoadSubAssetOpt(_OpenOrThrow(_RemapVariantName(bundleName)).LoadAssetWithSubAssetsAsync(assetName, type), subAssetName, type, callback));

    public static ABLoadOptBase LoadSceneAsync(string bundleName, string sceneName, bool isAdditive, ABLoadOptBase.Callback? callback)
    {
        LoadAssetBundle(bundleName);
        return _Track(new ABLoadOptBase(_RequestScene(sceneName, isAdditive), callback));
    }

    /// <summary>
    /// The scene is built at the end of the frame, when the script that asked for it has returned, so a
    /// bad file's message names the script line that asked.
    /// </summary>
    private static SceneLoadOperation _RequestScene(string sceneName, bool isAdditive)
    {
        var operation = Scenes.LoadAsync(sceneName, isAdditive ? SceneLoadMode.Additive : SceneLoadMode.Single);
        operation.RequestedAt = ScriptPosition?.Invoke();
        return operation;
    }

    /// <summary>Per frame: reports the loads found done, oldest first, then runs the unused-asset sweep.</summary>
    public static void Update()
    {
        for (int i = 0; i < _sLoadingOpts.Count; i++)
        {
            if (_sLoadingOpts[i].IsDone())
            {
                _sLoadOKList.Add(_sLoadingOpts[i]);
                _sLoadingOpts.RemoveAt(i--);
            }
        }
        if (_sLoadOKList.Count > 0)
        {
            foreach (var operation in _sLoadOKList)
                _Report(operation);
            _sLoadOKList.Clear();
        }
        _TryClearUnusedRes();
    }

    public static void ClearUnusedRes()
    {
        _need_unload = true;
        _unload_handle = null;
    }

    public static bool IsClearUnusedResOK() => !_need_unload && _unload_handle is null;

    /// <summary>Closes every bundle with all objects loaded from it and drops both sets; pending loads are never reported.</summary>
    public static void ClearAll()
    {
        foreach (var bundle in _sABDict.Values)
            bundle?.Unload(true);
        sInnerSet = null;
        sExternalSet = null;
        _sABDict.Clear();
        _sLoadingOpts.Clear();
        ClearUnusedRes();
    }

    /// <summary>
    /// Whether a set in use lists the bundle. With no set list read, only opening the bundle can tell,
    /// so the answer is then true.
    /// </summary>
    public static bool IsListed(string bundleName)
    {
        if (sInnerSet?.list_ is null && sExternalSet?.list_ is null)
            return true;
        return sInnerSet?.list_?.ContainsKey(bundleName) == true || sExternalSet?.list_?.ContainsKey(bundleName) == true;
    }

    /// <summary>The bundle's digest in the update set when there is one, else in the package set.</summary>
    public static string GetABMD5(string bundleName) => (sExternalSet ?? sInnerSet)?.GetMD5(bundleName) ?? "";

    /// <summary>Answers a late-bound atlas request from the atlas's bundle, or with null.</summary>
    public static void RequestAtlas(string tag, Action<SpriteAtlas?> answer) =>
        answer(LoadAssetSync(BundleNaming.AtlasBundle(tag), tag, typeof(SpriteAtlas)) as SpriteAtlas);

    public static string _GetABPath(string bundleName)
    {
        if (!SafePath.IsContained(bundleName))
            throw new AssetPathException(bundleName, (sExternalSet ?? sInnerSet)?.path_ ?? "");
        string innerMd5 = sInnerSet?.GetMD5(bundleName) ?? "";
        if (sExternalSet is not null && sExternalSet.GetMD5(bundleName) != innerMd5)
            return sExternalSet.path_ + bundleName;
        return (sInnerSet?.path_ ?? AssetBundleConst.inner_path) + bundleName;
    }

    /// <summary>Appends the language variant to the names of language bundles.</summary>
    /// <exception cref="ArgumentException">A language bundle is named while no variant is set.</exception>
    public static string _RemapVariantName(string bundleName)
    {
        foreach (string fragment in AssetBundleConst.lang_abname)
        {
            if (!bundleName.Contains(fragment, StringComparison.Ordinal))
                continue;
            if (lang_variant is null)
                throw new ArgumentException($"The bundle '{bundleName}' is a language bundle, but no language variant is set; call SetLangVariant first.", nameof(bundleName));
            if (!bundleName.EndsWith(lang_variant, StringComparison.Ordinal))
                return bundleName + "." + lang_variant;
        }
        return bundleName;
    }

    public static AssetBundle? _LoadAssetBundleInner(string bundleName)
    {
        if (sInnerSet is null && sExternalSet is null)
        {
            _LogError("Please Initialize MD5Set By calling AssetbundleManage.Initialize!!");
            return null;
        }
        if (_sABDict.TryGetValue(bundleName, out var known))
            return known;

        AssetBundle? bundle = null;
        string path = bundleName;
        // The bundle opens while the script that wants it runs: a failure names that script's line.
        string? requestedAt = ScriptPosition?.Invoke();
        try
        {
            path = _GetABPath(bundleName);
            if (sExternalSet is null || !path.StartsWith(sExternalSet.path_, StringComparison.Ordinal) || _VerifyDigest(sExternalSet, bundleName, path, requestedAt))
                bundle = AssetBundle.LoadFromFile(path, requestedAt);
        }
        catch (AssetPathException e)
        {
            _LogError(Log.RequestedAt(e.Message, requestedAt));
        }
        // Stored before the dependencies are opened, so that cyclic dependencies end.
        _sABDict[bundleName] = bundle;
        if (bundle is null)
            _LogError("Load asset bundle failed: " + path);

        var manifest = (sExternalSet ?? sInnerSet)!.manifest_;
        foreach (string dependency in manifest?.GetAllDependencies(bundleName) ?? [])
            _LoadAssetBundleInner(_RemapVariantName(dependency));
        return bundle;
    }

    public static void _TryClearUnusedRes()
    {
        if (_need_unload && _sLoadingOpts.Count == 0)
        {
            _need_unload = false;
            _unload_handle = LoadedAssets.UnloadUnused();
        }
        if (_unload_handle is { IsDone: true })
            _unload_handle = null;
    }

    private static AssetBundle _OpenOrThrow(string bundleName) =>
        _LoadAssetBundleInner(bundleName)
        ?? throw new InvalidOperationException($"The asset bundle '{bundleName}' failed to open; see the earlier error for the reason.");

    private static ABLoadOptBase _Track(ABLoadOptBase operation)
    {
        _sLoadingOpts.Add(operation);
        return operation;
    }

    /// <summary>
    /// Callback, then hook, then the direct event: scripts receive ET_Resource twice on purpose, once
    /// through the event manager's hook and once directly after the entry has initialised. A step that
    /// throws is logged and ends this operation's report; the other finished operations are still reported.
    /// </summary>
    private static void _Report(ABLoadOptBase operation)
    {
        try
        {
            var asset = operation.asset;
            operation.callback?.Invoke(asset);
            OnAssetLoadOk?.Invoke(operation, asset);
            if (EntryReady?.Invoke() == true)
                RaiseLoadEvent?.Invoke(operation, asset);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>
    /// Bundles from the downloaded set are opened only when their bytes match the digest the set
    /// lists, so a damaged or tampered download is refused rather than loaded.
    /// </summary>
    private static bool _VerifyDigest(AssetBundleSet set, string bundleName, string path, string? requestedAt)
    {
        if (UpdateSetCheck.DigestProblem(set, bundleName, path) is not { } problem)
            return true;
        _LogError(Log.RequestedAt($"Bundle digest mismatch, refusing to open: {path} ({problem})", requestedAt));
        return false;
    }

    private static void _Log(LogType level, string message)
    {
        if (level < LogThreshold)
            return;
        switch (level)
        {
            case LogType.Error: Log.Error(message); break;
            case LogType.Warning: Log.Warning(message); break;
            default: Log.Info(message); break;
        }
    }

    private static void _LogError(string message) => _Log(LogType.Error, message);
    private static void _LogWarning(string message) => _Log(LogType.Warning, message);
    private static void _LogInfo(string message) => _Log(LogType.Info, message);
}

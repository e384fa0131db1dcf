using Moonhost.Engine;
using Moonhost.Host.AssetBundles;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// The facade the scripts load resources through: an asset path "Dir/Sub/Name" names asset Name in
/// bundle "dir.sub.abd", and types may be named by string (engine types by their short names).
/// </summary>
[CustomLuaClass]
public static class GameResourceMgr
{
    /// <summary>The namespace of the engine's object types, tried in front of short type names.</summary>
    [DoNotToLua]
    public const string EngineNamespacePrefix = "Moonhost.Engine.";

    [DoNotToLua]
    public static void _GetAssetBundleByPath(string assetPath, out string bundleName, out string assetName) =>
        (bundleName, assetName) = BundleNaming.Split(assetPath);

    /// <summary>A host or engine type by full name, else an engine type by short name; null (after an error log) when none.</summary>
    [DoNotToLua]
    public static Type? _GetTypeByName(string typeName)
    {
        var type = HostTypes.Find(typeName) ?? HostTypes.Find(EngineNamespacePrefix + typeName);
        if (type is null)
            Log.Error(string.Format("Can't Find Type for Type name:{0} or " + EngineNamespacePrefix + "{1}", typeName, typeName));
        return type;
    }

    [DoNotToLua]
    public static ABLoadOptBase LoadAssetAsync(string assetPath, Type type, ABLoadOptBase.Callback? callback)
    {
        _GetAssetBundleByPath(assetPath, out var bundle, out var asset);
        return AssetBundleManager.LoadAssetAsync(bundle, asset, type, callback);
    }

    [DoNotToLua]
    public static ABLoadOptBase LoadSubAssetAsync(string assetPath, string subAssetName, Type type, ABLoadOptBase.Callback? callback)
    {
        _GetAssetBundleByPath(assetPath, out var bundle, out var asset);
        return AssetBundleManager.LoadSubAssetAsync(bundle, asset, subAssetName, type, callback);
    }

    [DoNotToLua]
    public static EngineObject? LoadAssetSync(string assetPath, Type type)
    {
        _GetAssetBundleByPath(assetPath, out var bundle, out var asset);
        return AssetBundleManager.LoadAssetSync(bundle, asset, type);
    }

    [DoNotToLua]
    public static EngineObject? LoadSubAssetSync(string assetPath, string subAssetName, Type type)
    {
        _GetAssetBundleByPath(assetPath, out var bundle, out var asset);
        return AssetBundleManager.LoadSubAssetSync(bundle, asset, subAssetName, type);
    }

    /// <remarks>Scripts call it without the callback; they observe the operation instead.</remarks>
    public static ABLoadOptBase LoadSceneAsync(string scenePath, bool isAdditive, ABLoadOptBase.Callback? callback = null)
    {
        _GetAssetBundleByPath(scenePath, out var bundle, out var scene);
        return AssetBundleManager.LoadSceneAsync(bundle, scene, isAdditive, callback);
    }

    public static void LoadSceneSync(string scenePath, bool isAdditive)
    {
        _GetAssetBundleByPath(scenePath, out var bundle, out var scene);
        AssetBundleManager.LoadSceneSync(bundle, scene, isAdditive);
    }

    public static ABLoadOptBase? LoadAssetAsync(string assetPath, string typeName) =>
        _GetTypeByName(typeName) is { } type ? LoadAssetAsync(assetPath, type, null) : null;

    public static ABLoadOptBase? LoadSubAssetAsync(string assetPath, string subAssetName, string typeName) =>
        _GetTypeByName(typeName) is { } type ? LoadSubAssetAsync(assetPath, subAssetName, type, null) : null;

    public static EngineObject? LoadAssetSync(string assetPath, string typeName) =>
        _GetTypeByName(typeName) is { } type ? LoadAssetSync(assetPath, type) : null;

    public static EngineObject? LoadSubAssetSync(string assetPath, string subAssetName, string typeName) =>
        _GetTypeByName(typeName) is { } type ? LoadSubAssetSync(assetPath, subAssetName, type) : null;

    public static void ClearUnusedRes() => AssetBundleManager.ClearUnusedRes();

    public static void GC() => System.GC.Collect();

    public static void DumpAssetBundleInfo(string? assetPath)
    {
        if (string.IsNullOrEmpty(assetPath))
        {
            AssetBundleManager.DumpAssetBundleInfo();
            return;
        }
        _GetAssetBundleByPath(assetPath, out var bundle, out _);
        AssetBundleManager.DumpAssetBundleInfoByName(bundle);
    }

    public static AssetBundleSet? GetInnerSet() => AssetBundleManager.sInnerSet;

    public static AssetBundleSet? GetExternalSet() => AssetBundleManager.sExternalSet;

    public static bool IsSimulateMode() => false;

    public static void SetLangVariant(string langVariant) => AssetBundleManager.lang_variant = langVariant;
}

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

    /// <summary>Starts loading the scene at <paramref name="scenePath"/> ("UI/Login"), added to the open ones or replacing them; the operation reports when it is done.</summary>
    /// <remarks>Scripts call it without the callback; they observe the operation instead.</remarks>
    public static ABLoadOptBase LoadSceneAsync(string scenePath, bool isAdditive, ABLoadOptBase.Callback? callback = null)
    {
        _GetAssetBundleByPath(scenePath, out var bundle, out var scene);
        return AssetBundleManager.LoadSceneAsync(bundle, scene, isAdditive, callback);
    }

    /// <summary>Loads the scene at <paramref name="scenePath"/> ("UI/Login") at the end of this frame, added to the open ones or replacing them: its objects are there from the next frame.</summary>
    public static void LoadSceneSync(string scenePath, bool isAdditive)
    {
        _GetAssetBundleByPath(scenePath, out var bundle, out var scene);
        AssetBundleManager.LoadSceneSync(bundle, scene, isAdditive);
    }

    /// <summary>Starts loading the asset at <paramref name="assetPath"/> ("Art/Moon") as <paramref name="typeName"/> ("Texture", "Sprite", "AudioClip"...); an ET_Resource event brings it. Nil for an unknown type.</summary>
    public static ABLoadOptBase? LoadAssetAsync(string assetPath, string typeName) =>
        _GetTypeByName(typeName) is { } type ? LoadAssetAsync(assetPath, type, null) : null;

    /// <summary>Starts loading the part <paramref name="subAssetName"/> (a sprite of an atlas) of the asset at <paramref name="assetPath"/>.</summary>
    public static ABLoadOptBase? LoadSubAssetAsync(string assetPath, string subAssetName, string typeName) =>
        _GetTypeByName(typeName) is { } type ? LoadSubAssetAsync(assetPath, subAssetName, type, null) : null;

    /// <summary>The asset at <paramref name="assetPath"/> ("Config/Items") as <paramref name="typeName"/> ("TextAsset", "SceneObject" for a prefab...), loaded now; nil when it is missing or the type is unknown.</summary>
    public static EngineObject? LoadAssetSync(string assetPath, string typeName) =>
        _GetTypeByName(typeName) is { } type ? LoadAssetSync(assetPath, type) : null;

    /// <summary>The part <paramref name="subAssetName"/> (a sprite of an atlas) of the asset at <paramref name="assetPath"/>, loaded now; nil when missing.</summary>
    public static EngineObject? LoadSubAssetSync(string assetPath, string subAssetName, string typeName) =>
        _GetTypeByName(typeName) is { } type ? LoadSubAssetSync(assetPath, subAssetName, type) : null;

    /// <summary>Asks for the loaded assets that nothing uses any more to be unloaded, over the next frames.</summary>
    public static void ClearUnusedRes() => AssetBundleManager.ClearUnusedRes();

    /// <summary>Runs the host's garbage collector (the Lua one is collectgarbage).</summary>
    public static void GC() => System.GC.Collect();

    /// <summary>Logs the open bundles, or only the bundle of <paramref name="assetPath"/>.</summary>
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

    /// <summary>The bundle set inside the application package; nil before the start-up read it.</summary>
    public static AssetBundleSet? GetInnerSet() => AssetBundleManager.sInnerSet;

    /// <summary>The updated bundle set in the writable data folder; nil when there is none.</summary>
    public static AssetBundleSet? GetExternalSet() => AssetBundleManager.sExternalSet;

    /// <summary>Always false: assets always come from the bundles.</summary>
    public static bool IsSimulateMode() => false;

    /// <summary>The language variant that language bundles are opened in from now on; needed before the first one opens.</summary>
    public static void SetLangVariant(string langVariant) => AssetBundleManager.lang_variant = langVariant;
}

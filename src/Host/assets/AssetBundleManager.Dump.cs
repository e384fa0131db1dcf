/*
 * Writes the manager's bundle cache to the info log for diagnosis. Both dumps read _sABDict, where
 * a null value marks a bundle that failed to open, so the full dump's count includes failures,
 * unlike OpenBundleCount.
 */
namespace Moonhost.Host.AssetBundles;

public static partial class AssetBundleManager
{
    public static void DumpAssetBundleInfo()
    {
        _LogInfo(string.Format("============= DumpAssetBundleInfo, info count {0} =============", _sABDict.Count));
        foreach (var (name, bundle) in _sABDict)
            _LogInfo(string.Format("info: {0},{1},{2}", name, bundle, _Where(bundle)));
        // Counts the asynchronous loads that Update has not yet found done.
        _LogInfo(string.Format("============= _sCurABProcessingOpts, count {0} ===========", _sLoadingOpts.Count));
    }

    public static void DumpAssetBundleInfoByName(string bundleName)
    {
        _LogInfo(string.Format("============= DumpAssetBundleInfo:{0} Begin =============", bundleName));
        // The name is looked up exactly as given: a language bundle must already carry its variant
        // suffix.
        if (_sABDict.TryGetValue(bundleName, out var bundle))
            _LogInfo(string.Format("Info: {0}, {1}, {2}", bundleName, bundle, _Where(bundle)));
        else
            _LogInfo(string.Format("======== Not Contail Assetbundle:{0} in Load Infos", bundleName));
        _LogInfo(string.Format("============= DumpAssetBundleInfo:{0} End =============", bundleName));
    }

    // The third field of a dump line tells where the bundle was read from, or that it failed.
    private static string _Where(Moonhost.Engine.AssetBundle? bundle) => bundle?.Source ?? "failed to open";
}

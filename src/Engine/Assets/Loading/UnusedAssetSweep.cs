namespace Moonhost.Engine;

/// <summary>
/// Releases the loaded assets nothing references any more. An asset counts as referenced when it
/// survives a full collection without the bundles' own caches holding it; those stay cached (and
/// keep their identity), the rest are left to the collector.
/// </summary>
public sealed class UnusedAssetSweep : EngineOperation
{
    internal UnusedAssetSweep()
    {
    }

    internal void Finish() => Complete();

    internal static void Release(IEnumerable<AssetBundle> bundles)
    {
        var weakened = bundles.Select(b => (Bundle: b, Cache: b.WeakenCache())).ToList();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        foreach (var (bundle, cache) in weakened)
            bundle.RestoreCache(cache);
    }
}

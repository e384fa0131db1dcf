namespace Moonhost.Engine;

/// <summary>The assets and bundles of the current engine context.</summary>
public static class LoadedAssets
{
    /// <summary>Starts releasing the assets nothing references; the operation is done at the end of the frame.</summary>
    public static UnusedAssetSweep UnloadUnused() => AssetState.Current.StartSweep();

    /// <summary>The bundles open in this engine context.</summary>
    public static IEnumerable<AssetBundle> OpenBundles => AssetState.Current.OpenBundles;
}

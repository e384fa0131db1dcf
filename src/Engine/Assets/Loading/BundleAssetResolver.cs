namespace Moonhost.Engine;

/// <summary>
/// Resolves content paths in editor data ("UI/Common/Icon") to assets of the open bundles: the path
/// names its bundle and asset the way the packer laid them out.
/// </summary>
public sealed class BundleAssetResolver : IAssetResolver
{
    public EngineObject? ResolveAsset(string path, Type type) => Load(path, type);

    /// <summary>The asset, or null when its bundle is not open or has no such asset.</summary>
    public static EngineObject? Load(string path, Type type)
    {
        var (bundle, asset) = BundleNaming.Split(path);
        return AssetBundle.FindOpen(bundle)?.LoadAsset(asset, type);
    }
}

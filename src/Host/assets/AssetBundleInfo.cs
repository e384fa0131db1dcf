namespace Moonhost.Host.AssetBundles;

/// <summary>One entry of a bundle set: the bundle file's digest text and size.</summary>
public sealed class AssetBundleInfo(string md5, int size)
{
    public string md5_ = md5;
    public int size_ = size;
}

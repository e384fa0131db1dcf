namespace Moonhost.Engine;

/// <summary>The manifest asset of a set's platform bundle: every bundle and the bundles it depends on.</summary>
public sealed class AssetBundleManifest : EngineObject
{
    private readonly BundleDependencies _dependencies;

    public AssetBundleManifest(string name, BundleDependencies dependencies)
    {
        Name = name;
        _dependencies = dependencies;
    }

    /// <summary>Every bundle <paramref name="bundle"/> depends on, directly or not, without itself.</summary>
    public string[] GetAllDependencies(string bundle) => _dependencies.GetAllDependencies(bundle);

    public string[] GetDirectDependencies(string bundle) => _dependencies.GetDirectDependencies(bundle).ToArray();

    public string[] GetAllAssetBundles() => _dependencies.BundleNames.ToArray();
}

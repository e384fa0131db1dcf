using Moonhost.Engine;

namespace Moonhost.Pack;

/// <summary>The assets a pack run provides, by content path, as editor data names them.</summary>
internal sealed class ContentIndex(IReadOnlyCollection<SourceAsset> assets)
{
    private readonly HashSet<(string, string)> provided = assets.Select(a => (a.Bundle, a.AssetName)).ToHashSet();

    public IEnumerable<string> Paths { get; } = assets.Select(a => a.ContentPath).ToList();

    /// <summary>True when the path lands on an asset of the run, the way the resource manager looks it up.</summary>
    public bool Provides(string contentPath) => provided.Contains(BundleNaming.Split(contentPath));
}

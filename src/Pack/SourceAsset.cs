using Moonhost.Engine;

namespace Moonhost.Pack;

/// <summary>One file of the game's assets folder and where it lands: asset <see cref="AssetName"/> of kind <see cref="Kind"/> in bundle <see cref="Bundle"/>.</summary>
public sealed record SourceAsset(string FilePath, string ContentPath, string Bundle, string AssetName, string Kind);

/// <summary>Finds the assets below "assets/" and names their bundles.</summary>
public static class SourceScanner
{
    public const string AssetsFolder = "assets";

    private static readonly Dictionary<string, string> KindByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".txt"] = AssetKinds.Text, [".bytes"] = AssetKinds.Text, [".json"] = AssetKinds.Text,
        [".csv"] = AssetKinds.Text, [".xml"] = AssetKinds.Text, [".lua"] = AssetKinds.Text,
        [".png"] = AssetKinds.Texture, [".jpg"] = AssetKinds.Texture, [".jpeg"] = AssetKinds.Texture,
        [".sprite"] = AssetKinds.Sprite, [".atlas"] = AssetKinds.SpriteAtlas,
        [".ttf"] = AssetKinds.Font, [".ttc"] = AssetKinds.Font, [".otf"] = AssetKinds.Font,
        [".wav"] = AssetKinds.Audio, [".ogg"] = AssetKinds.Audio, [".mp3"] = AssetKinds.Audio,
        [".prefab"] = AssetKinds.Prefab, [".scene"] = AssetKinds.Scene,
        [".anim"] = AssetKinds.AnimationClip, [".controller"] = AssetKinds.AnimatorController,
        [".skeleton"] = AssetKinds.Skeleton,
    };

    public static IEnumerable<string> KnownExtensions => KindByExtension.Keys;

    /// <summary>
    /// assets/&lt;Dir&gt;/&lt;Name&gt;.&lt;ext&gt; becomes asset &lt;Name&gt; in bundle "&lt;dir, lower case, / → .&gt;.abd";
    /// a sprite atlas goes to the bundle its tag (the file name) names, where atlas requests look.
    /// Hidden files are skipped; an unknown extension is an error.
    /// </summary>
    public static List<SourceAsset> Scan(string sourceFolder)
    {
        string root = Path.Combine(sourceFolder, AssetsFolder);
        var assets = new List<SourceAsset>();
        if (!Directory.Exists(root))
            return assets;
        foreach (string file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.Split('/').Any(part => part.StartsWith('.')))
                continue;
            string extension = Path.GetExtension(file);
            if (!KindByExtension.TryGetValue(extension, out var kind))
                throw new PackException($"The asset file '{file}' has the extension '{extension}', which the packer does not know; use one of {string.Join(" ", KindByExtension.Keys)}.");
            string contentPath = relative[..^extension.Length];
            var (bundle, name) = BundleNaming.Split(contentPath);
            if (kind == AssetKinds.SpriteAtlas)
                bundle = BundleNaming.AtlasBundle(name);
            assets.Add(new SourceAsset(file, contentPath, bundle, name, kind));
        }
        assets.Sort((a, b) => string.CompareOrdinal(a.Bundle + "/" + a.AssetName, b.Bundle + "/" + b.AssetName));
        for (int i = 1; i < assets.Count; i++)
        {
            if (assets[i].Bundle == assets[i - 1].Bundle && assets[i].AssetName == assets[i - 1].AssetName)
                throw new PackException($"The files '{assets[i - 1].FilePath}' and '{assets[i].FilePath}' both become asset '{assets[i].AssetName}' of bundle '{assets[i].Bundle}'; rename one.");
        }
        return assets;
    }
}

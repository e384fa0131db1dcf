using System.Collections.Concurrent;

namespace Moonhost.Engine;

/// <summary>
/// The decoders by entry kind: every kind the packer writes has one built in; <see cref="Register"/>
/// adds or replaces kinds. Registration happens at start-up, lookups also from load workers, hence
/// the concurrent map.
/// </summary>
public static class AssetDecoders
{
    private static readonly ConcurrentDictionary<string, IAssetDecoder> Decoders = new(StringComparer.Ordinal)
    {
        [AssetKinds.Text] = new TextAssetDecoder(),
        [AssetKinds.Manifest] = new ManifestDecoder(),
        [AssetKinds.Prefab] = new PrefabDecoder(),
        [AssetKinds.Texture] = new TextureDecoder(),
        [AssetKinds.Sprite] = new SpriteDecoder(atlas: false),
        [AssetKinds.SpriteAtlas] = new SpriteDecoder(atlas: true),
        [AssetKinds.Font] = new FontDecoder(),
        [AssetKinds.AnimationClip] = new EditorObjectDecoder<AnimationClip>(),
        [AssetKinds.AnimatorController] = new EditorObjectDecoder<AnimatorController>(),
        [AssetKinds.Audio] = new AudioClipDecoder(),
        [AssetKinds.Skeleton] = new SkeletonDecoder(),
    };

    /// <summary>Registers (or replaces) the decoder of <paramref name="kind"/>.</summary>
    public static void Register(string kind, IAssetDecoder decoder) => Decoders[kind] = decoder;

    /// <exception cref="AssetFormatException">No decoder is registered for the entry's kind.</exception>
    public static IAssetDecoder For(BundleEntry entry, string source) =>
        Decoders.TryGetValue(entry.Kind, out var decoder)
            ? decoder
            : throw new AssetFormatException(source, $"its entry '{entry.Name}' has the kind '{entry.Kind}', for which no decoder is registered in this build.");

    private sealed class TextAssetDecoder : IAssetDecoder
    {
        public object Decode(AssetDecodeInput input) => input.Bytes;

        public void Create(object payload, AssetCreateContext context, List<EngineObject> output) =>
            output.Add(new TextAsset(context.Name, (byte[])payload));
    }

    private sealed class ManifestDecoder : IAssetDecoder
    {
        public object Decode(AssetDecodeInput input) => BundleDependencies.FromJson(input.Bytes, input.Source);

        public void Create(object payload, AssetCreateContext context, List<EngineObject> output) =>
            output.Add(new AssetBundleManifest(context.Name, (BundleDependencies)payload));
    }
}

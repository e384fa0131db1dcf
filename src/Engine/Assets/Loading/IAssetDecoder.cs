namespace Moonhost.Engine;

/// <summary>
/// Turns the bytes of one bundle entry of a given kind into engine objects, in two steps so that
/// asynchronous loads can do the expensive part off the main thread.
/// </summary>
public interface IAssetDecoder
{
    /// <summary>
    /// Runs on any thread (a worker for asynchronous loads): parse or decode the bytes of <paramref name="input"/>
    /// into a payload. Must not touch engine objects.
    /// </summary>
    /// <exception cref="AssetFormatException">The bytes are not valid for this kind.</exception>
    object Decode(AssetDecodeInput input);

    /// <summary>
    /// Runs on the main thread: create the objects from the payload, the main object first and then
    /// its sub-assets in order (sprites of an atlas, say).
    /// </summary>
    void Create(object payload, AssetCreateContext context, List<EngineObject> output);
}

/// <summary>What a decoder is given: the entry's name, its bytes and the bundle file for error messages.</summary>
public readonly record struct AssetDecodeInput(string Name, byte[] Bytes, string Source);

/// <summary>The main-thread side of a decode: the bundle the entry belongs to and how to resolve references.</summary>
public sealed class AssetCreateContext(AssetBundle bundle, string name)
{
    public AssetBundle Bundle { get; } = bundle;
    public string Name { get; } = name;

    /// <summary>
    /// Loads the asset a content path names ("UI/Common/icons"), from this bundle or another open
    /// bundle, or null when no open bundle provides it.
    /// </summary>
    public T? Resolve<T>(string contentPath) where T : EngineObject => BundleAssetResolver.Load(contentPath, typeof(T)) as T;
}

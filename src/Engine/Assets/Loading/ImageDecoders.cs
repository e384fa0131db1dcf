/*
 * Decodes image and font entries in two steps: Create casts the payload back to the type Decode
 * returned, so the two must change together. Images are decompressed in Decode, while font bytes
 * are first read in Create. Unreadable data of either kind ends as an AssetFormatException naming
 * the entry.
 */
using StbImageSharp;

namespace Moonhost.Engine;

/// <summary>Texture entries: PNG or JPEG bytes, decoded on the worker, turned into a texture on the main thread.</summary>
internal sealed class TextureDecoder : IAssetDecoder
{
    public object Decode(AssetDecodeInput input)
    {
        try
        {
            // Four channels are requested whatever the file holds, so a JPEG without alpha also
            // reaches LoadTopDownRgba as RGBA.
            return ImageResult.FromMemory(input.Bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AssetFormatException(input.Source, $"its texture '{input.Name}' is not a readable image ({e.Message}).", e);
        }
    }

    public void Create(object payload, AssetCreateContext context, List<EngineObject> output)
    {
        var image = (ImageResult)payload;
        var texture = new Texture(image.Width, image.Height) { Name = context.Name };
        texture.LoadTopDownRgba(image.Data);
        texture.Apply();
        output.Add(texture);
    }
}

/// <summary>Font entries: TrueType or OpenType bytes kept as they are.</summary>
internal sealed class FontDecoder : IAssetDecoder
{
    /// <summary>
    /// The whole input is the payload because Create needs its source and name for the error
    /// message.
    /// </summary>
    public object Decode(AssetDecodeInput input) => input;

    public void Create(object payload, AssetCreateContext context, List<EngineObject> output)
    {
        var input = (AssetDecodeInput)payload;
        try
        {
            output.Add(Font.FromBytes(input.Bytes, context.Name));
        }
        catch (FontFormatException e)
        {
            throw new AssetFormatException(input.Source, $"its font '{input.Name}' is not a readable font ({e.Message}).", e);
        }
    }
}

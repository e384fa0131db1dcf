/*
 * Matches the first bytes of textures and fonts against known signatures and lets AudioHeader
 * parse audio, turning a mismatch into a PackException that names the source file; any other kind
 * passes unchecked.
 */
using Moonhost.Engine;

namespace Moonhost.Pack;

/// <summary>Refuses asset files whose bytes cannot be what their extension says, so the error names the source file, not a bundle at run time.</summary>
internal static class ContentCheck
{
    private static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly byte[] Jpeg = [0xFF, 0xD8, 0xFF];

    public static void Validate(SourceAsset asset, byte[] bytes)
    {
        if (asset.Kind == AssetKinds.Audio)
        {
            ValidateAudio(asset, bytes);
            return;
        }
        // StartsWith is simply false for a file shorter than the signature, but AsSpan(0, 4)
        // throws on one, hence the length test ahead of the font comparisons.
        bool ok = asset.Kind switch
        {
            AssetKinds.Texture => bytes.AsSpan().StartsWith(Png) || bytes.AsSpan().StartsWith(Jpeg),
            AssetKinds.Font => bytes.Length >= 4 && (bytes.AsSpan(0, 4).SequenceEqual((byte[])[0, 1, 0, 0]) || bytes.AsSpan(0, 4).SequenceEqual("OTTO"u8) || bytes.AsSpan(0, 4).SequenceEqual("ttcf"u8) || bytes.AsSpan(0, 4).SequenceEqual("true"u8)),
            _ => true,
        };
        // Only textures and fonts can fail here, so the message has two wordings; another checked
        // kind needs its own.
        if (!ok)
            throw new PackException($"The {asset.Kind} file '{asset.FilePath}' does not hold {(asset.Kind == AssetKinds.Texture ? "a PNG or JPEG image" : "a TrueType or OpenType font")}; replace it.");
    }

    private static void ValidateAudio(SourceAsset asset, byte[] bytes)
    {
        try
        {
            // The result is dropped: what counts is whether the header parses.
            AudioHeader.Read(bytes, asset.AssetName);
        }
        catch (AudioFormatException e)
        {
            throw new PackException($"The audio file '{asset.FilePath}' is not a playable WAV, Ogg Vorbis or MP3 sound ({e.Message}); replace it.");
        }
    }
}

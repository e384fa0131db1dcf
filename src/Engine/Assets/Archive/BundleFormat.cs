namespace Moonhost.Engine;

/// <summary>
/// Layout of a bundle archive file (all integers little-endian):
/// <code>
///  header, 32 bytes
///   0  4  magic "MHBA"
///   4  2  format version (1)
///   6  2  reserved, 0
///   8  4  entry count
///  12  4  table of contents length in bytes
///  16  4  CRC-32C of the table of contents
///  20  8  data section length (the file holds exactly header + table + data)
///  28  4  CRC-32C of header bytes 0..27
///  table of contents, one record per entry
///     2  name length in UTF-8 bytes, then the name
///     1  kind length in ASCII bytes, then the kind (see AssetKinds)
///     1  codec: 0 stored, 1 one LZ4 block
///     8  offset of the entry's block in the data section
///     4  stored length
///     4  raw (decoded) length
///     4  CRC-32C of the stored bytes (checked before decoding)
///  data section: the blocks, in table order
/// </code>
/// Every length and offset is checked against the file before anything is decoded, and every entry
/// against its checksum when it is read, so a damaged file is refused instead of half-loaded.
/// Changing any of this needs a new format version.
/// </summary>
internal static class BundleFormat
{
    public static ReadOnlySpan<byte> Magic => "MHBA"u8;
    public const ushort Version = 1;
    public const int HeaderSize = 32;
    public const byte CodecStored = 0;
    public const byte CodecLz4 = 1;

    /// <summary>Entries larger than this are refused as corrupt rather than allocated.</summary>
    public const int MaxEntryLength = 1 << 30;

    /// <summary>Compression is kept only when it saves at least one byte in sixteen.</summary>
    public static bool WorthCompressing(int rawLength, int compressedLength) =>
        compressedLength > 0 && compressedLength <= rawLength - rawLength / 16;
}

/// <summary>The kind tags stored with each bundle entry; they pick the decoder on load.</summary>
public static class AssetKinds
{
    public const string Text = "text";
    public const string Texture = "texture";
    public const string Sprite = "sprite";
    public const string SpriteAtlas = "atlas";
    public const string Font = "font";
    public const string Audio = "audio";
    public const string Prefab = "prefab";
    public const string Scene = "scene";
    public const string Manifest = "manifest";
    public const string AnimationClip = "anim";
    public const string AnimatorController = "controller";
    public const string Skeleton = "skeleton";
}

/// <summary>One entry of a bundle's table of contents.</summary>
public sealed record BundleEntry(string Name, string Kind, byte Codec, long Offset, int StoredLength, int RawLength, uint Crc);

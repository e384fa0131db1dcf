/*
 * Entries are checked and queued by Add, and nothing is encoded until ToArray runs. ToArray then
 * works in two passes: it first picks a codec and stored block for each entry, then writes a table
 * of contents describing those blocks. The result is a fixed-size header, the table and the blocks
 * back to back, in the order the entries were added. Separate checksums cover the header, the
 * table and each stored block.
 */
using System.Buffers.Binary;
using System.Text;
using K4os.Compression.LZ4;

namespace Moonhost.Engine;

/// <summary>
/// Builds one bundle archive in memory. The output depends only on the entries added, in the order
/// added, so packing unchanged content again yields the same bytes (the packer relies on that to skip
/// unchanged bundles).
/// </summary>
public sealed class BundleWriter
{
    private readonly List<(string Name, string Kind, byte[] Raw)> _entries = [];
    /// <summary>
    /// Ordinal comparison makes names case-sensitive, so "Card" and "card" can both be added.
    /// </summary>
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    /// <summary>Adds an entry; names are unique within a bundle.</summary>
    public void Add(string name, string kind, byte[] raw)
    {
        if (string.IsNullOrEmpty(name) || Encoding.UTF8.GetByteCount(name) > ushort.MaxValue)
            throw new ArgumentException($"The bundle entry name '{name}' must be 1 to 65535 UTF-8 bytes long.", nameof(name));
        if (string.IsNullOrEmpty(kind) || kind.Length > byte.MaxValue || !Ascii.IsValid(kind))
            throw new ArgumentException($"The entry kind '{kind}' must be 1 to 255 ASCII characters.", nameof(kind));
        if (raw.Length > BundleFormat.MaxEntryLength)
            throw new ArgumentException($"The bundle entry '{name}' is larger than {BundleFormat.MaxEntryLength} bytes.", nameof(raw));
        // This check comes last because it also reserves the name; an entry refused by an earlier
        // check leaves its name free.
        if (!_names.Add(name))
            throw new ArgumentException($"The bundle already has an entry named '{name}'; entry names must be unique.", nameof(name));
        // The array is kept by reference and read only in ToArray, so a caller that changes it
        // before then changes the bundle.
        _entries.Add((name, kind, raw));
    }

    public int Count => _entries.Count;

    public byte[] ToArray()
    {
        var blocks = new List<(byte Codec, byte[] Stored)>(_entries.Count);
        foreach (var (_, _, raw) in _entries)
            blocks.Add(Encode(raw));

        using var toc = new MemoryStream();
        // Offsets count from the start of the block area, not of the file, so they don't depend on
        // the table's size. Stored blocks of 10 and 7 bytes get offsets 0 and 10, and the final 17
        // is the area's length.
        long offset = 0;
        Span<byte> fixedPart = stackalloc byte[1 + 8 + 4 + 4 + 4];
        for (int i = 0; i < _entries.Count; i++)
        {
            var (name, kind, raw) = _entries[i];
            var (codec, stored) = blocks[i];
            byte[] nameBytes = Encoding.UTF8.GetBytes(name);
            WriteUInt16(toc, (ushort)nameBytes.Length);
            toc.Write(nameBytes);
            // One byte is enough, and equals the encoded length, because Add admits only ASCII
            // kinds of up to 255 characters.
            toc.WriteByte((byte)kind.Length);
            toc.Write(Encoding.ASCII.GetBytes(kind));
            fixedPart[0] = codec;
            BinaryPrimitives.WriteInt64LittleEndian(fixedPart[1..], offset);
            BinaryPrimitives.WriteInt32LittleEndian(fixedPart[9..], stored.Length);
            BinaryPrimitives.WriteInt32LittleEndian(fixedPart[13..], raw.Length);
            // The checksum covers the stored bytes, so a reader can check a block before
            // decompressing it.
            BinaryPrimitives.WriteUInt32LittleEndian(fixedPart[17..], Crc32C.Compute(stored));
            toc.Write(fixedPart);
            offset += stored.Length;
        }
        byte[] tocBytes = toc.ToArray();

        var output = new byte[BundleFormat.HeaderSize + tocBytes.Length + offset];
        Span<byte> header = output.AsSpan(0, BundleFormat.HeaderSize);
        BundleFormat.Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], BundleFormat.Version);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], _entries.Count);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], tocBytes.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], Crc32C.Compute(tocBytes));
        BinaryPrimitives.WriteInt64LittleEndian(header[20..], offset);
        // Computed last, since it covers the 28 header bytes filled in above, including the
        // table's checksum.
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], Crc32C.Compute(header[..28]));
        tocBytes.CopyTo(output, BundleFormat.HeaderSize);
        int position = BundleFormat.HeaderSize + tocBytes.Length;
        foreach (var (_, stored) in blocks)
        {
            stored.CopyTo(output, position);
            position += stored.Length;
        }
        return output;
    }

    private static (byte Codec, byte[] Stored) Encode(byte[] raw)
    {
        if (raw.Length == 0)
            return (BundleFormat.CodecStored, raw);
        // A buffer of the worst-case size lets incompressible input be encoded too; only the used
        // part is kept.
        var target = new byte[LZ4Codec.MaximumOutputSize(raw.Length)];
        int length = LZ4Codec.Encode(raw, target, LZ4Level.L00_FAST);
        return BundleFormat.WorthCompressing(raw.Length, length)
            ? (BundleFormat.CodecLz4, target.AsSpan(0, length).ToArray())
            : (BundleFormat.CodecStored, raw);
    }

    private static void WriteUInt16(Stream stream, ushort value)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, value);
        stream.Write(b);
    }
}

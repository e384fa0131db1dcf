using System.Buffers;
using System.Buffers.Binary;
using System.Text;
using K4os.Compression.LZ4;
using Microsoft.Win32.SafeHandles;

namespace Moonhost.Engine;

/// <summary>
/// An open bundle archive file: its validated table of contents and a handle for reading entries.
/// Opening checks the header and the whole table against the file; reading an entry checks its
/// checksum, so callers either get the stored bytes exactly or an <see cref="AssetFormatException"/>.
/// <see cref="Read"/> may be called from worker threads.
/// </summary>
public sealed class BundleArchive : IDisposable
{
    private readonly FileRegion _region;
    private readonly SafeFileHandle _handle;
    private readonly long _dataStart;
    private readonly Dictionary<string, BundleEntry> _byName;

    private BundleArchive(FileRegion region, SafeFileHandle handle, long dataStart, List<BundleEntry> entries)
    {
        _region = region;
        _handle = handle;
        _dataStart = dataStart;
        Entries = entries;
        _byName = entries.ToDictionary(e => e.Name, StringComparer.Ordinal);
    }

    /// <summary>The path or URL the archive was opened from.</summary>
    public string Source => _region.Name;

    /// <summary>The entries in stored order.</summary>
    public IReadOnlyList<BundleEntry> Entries { get; }

    public BundleEntry? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Opens the archive at a plain path or a file/jar URL.</summary>
    /// <exception cref="FileNotFoundException">Nothing exists at the location.</exception>
    /// <exception cref="AssetFormatException">The file is not a valid bundle archive.</exception>
    public static BundleArchive Open(string location) => Open(AssetLocation.Resolve(location));

    public static BundleArchive Open(FileRegion region)
    {
        var handle = File.OpenHandle(region.FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            var (dataStart, entries) = ReadTable(region, handle);
            return new BundleArchive(region, handle, dataStart, entries);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>The decoded bytes of <paramref name="entry"/>, verified against its checksum.</summary>
    public byte[] Read(BundleEntry entry)
    {
        ObjectDisposedException.ThrowIf(_handle.IsClosed, this);
        // Entries can be megabytes: the result is not zeroed before it is overwritten, and the
        // compressed block lives in a pooled buffer only while it is checked and decoded.
        byte[] raw = GC.AllocateUninitializedArray<byte>(entry.RawLength);
        if (entry.Codec == BundleFormat.CodecStored)
        {
            _region.ReadExactly(_handle, _dataStart + entry.Offset, raw);
            Verify(entry, raw);
            return raw;
        }
        byte[] stored = ArrayPool<byte>.Shared.Rent(entry.StoredLength);
        try
        {
            var block = stored.AsSpan(0, entry.StoredLength);
            _region.ReadExactly(_handle, _dataStart + entry.Offset, block);
            Verify(entry, block);
            if (LZ4Codec.Decode(block, raw) != entry.RawLength)
                throw new AssetFormatException(Source, $"the compressed block of entry '{entry.Name}' does not decode to its announced length.");
            return raw;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(stored);
        }
    }

    /// <summary>The checksum covers the bytes as stored, so damaged data never reaches the decoder.</summary>
    private void Verify(BundleEntry entry, ReadOnlySpan<byte> stored)
    {
        if (Crc32C.Compute(stored) != entry.Crc)
            throw new AssetFormatException(Source, $"the entry '{entry.Name}' does not match its checksum (damaged data).");
    }

    public void Dispose() => _handle.Dispose();

    private static (long DataStart, List<BundleEntry> Entries) ReadTable(FileRegion region, SafeFileHandle handle)
    {
        string file = region.Name;
        if (region.Length < BundleFormat.HeaderSize)
            throw new AssetFormatException(file, $"it is {region.Length} bytes long, shorter than a bundle header.");
        Span<byte> header = stackalloc byte[BundleFormat.HeaderSize];
        region.ReadExactly(handle, 0, header);
        if (!header[..4].SequenceEqual(BundleFormat.Magic))
            throw new AssetFormatException(file, "it is not a bundle archive (wrong signature).");
        if (BinaryPrimitives.ReadUInt32LittleEndian(header[28..]) != Crc32C.Compute(header[..28]))
            throw new AssetFormatException(file, "its header is damaged (checksum mismatch).");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(header[4..]);
        if (version != BundleFormat.Version)
            throw new AssetFormatException(file, $"it has format version {version}; this build reads version {BundleFormat.Version}.");
        int count = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        int tocLength = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        uint tocCrc = BinaryPrimitives.ReadUInt32LittleEndian(header[16..]);
        long dataLength = BinaryPrimitives.ReadInt64LittleEndian(header[20..]);
        if (count < 0 || tocLength < 0 || dataLength < 0 || BundleFormat.HeaderSize + (long)tocLength + dataLength != region.Length)
            throw new AssetFormatException(file, $"its header announces {BundleFormat.HeaderSize + (long)tocLength + dataLength} bytes but the file has {region.Length} (truncated or padded).");

        var toc = new byte[tocLength];
        region.ReadExactly(handle, BundleFormat.HeaderSize, toc);
        if (Crc32C.Compute(toc) != tocCrc)
            throw new AssetFormatException(file, "its table of contents is damaged (checksum mismatch).");

        var entries = new List<BundleEntry>(Math.Min(count, tocLength / 24 + 1));
        var names = new HashSet<string>(StringComparer.Ordinal);
        var reader = new SpanReader(toc, file);
        for (int i = 0; i < count; i++)
        {
            string name = Encoding.UTF8.GetString(reader.Take(reader.UInt16()));
            string kind = Encoding.ASCII.GetString(reader.Take(reader.Byte()));
            byte codec = reader.Byte();
            long offset = reader.Int64();
            int stored = reader.Int32();
            int raw = reader.Int32();
            uint crc = reader.UInt32();
            bool sane = codec is BundleFormat.CodecStored or BundleFormat.CodecLz4
                && stored >= 0 && raw >= 0 && raw <= BundleFormat.MaxEntryLength
                && (codec != BundleFormat.CodecStored || stored == raw)
                && offset >= 0 && offset + stored <= dataLength;
            if (!sane)
                throw new AssetFormatException(file, $"the table entry '{name}' has impossible lengths or codec.");
            if (!names.Add(name))
                throw new AssetFormatException(file, $"the entry name '{name}' occurs twice.");
            entries.Add(new BundleEntry(name, kind, codec, offset, stored, raw, crc));
        }
        if (!reader.AtEnd)
            throw new AssetFormatException(file, "its table of contents has trailing bytes.");
        return (BundleFormat.HeaderSize + tocLength, entries);
    }

    /// <summary>Bounds-checked little-endian reads over the table of contents.</summary>
    private ref struct SpanReader(ReadOnlySpan<byte> data, string file)
    {
        private ReadOnlySpan<byte> _rest = data;

        public readonly bool AtEnd => _rest.IsEmpty;

        public ReadOnlySpan<byte> Take(int length)
        {
            if (length > _rest.Length)
                throw new AssetFormatException(file, "its table of contents ends inside a record.");
            var taken = _rest[..length];
            _rest = _rest[length..];
            return taken;
        }

        public byte Byte() => Take(1)[0];
        public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        public long Int64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    }
}

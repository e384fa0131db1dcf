/*
 * Indexes a zip through its central directory, so that stored entries can later be read straight
 * out of the package. Get is the way in: it returns the cached index while the file's write time
 * and length still match, and otherwise has Index parse the file again. Index locates the end
 * record, walks the directory and checks the local header of each file entry, so a damaged or
 * compressed package fails there with AssetFormatException. Find only looks up a name and returns
 * a region with the offset, length and checksum; no file handle stays open between calls.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Text;

namespace Moonhost.Engine;

/// <summary>
/// The index of a package zip: where each stored entry's bytes lie, so bundles are read in place
/// without extracting. Only stored (uncompressed) entries can be read; the packer writes no other kind.
/// </summary>
internal sealed class ZipPackage
{
    private const uint EndOfDirectorySignature = 0x06054b50;
    private const uint DirectorySignature = 0x02014b50;
    private const uint LocalSignature = 0x04034b50;
    private const int EndOfDirectorySize = 22;

    // Packages are indexed once per file version; the cache is shared by the main thread and the URL
    // reader's callers, hence the concurrent map.
    private static readonly ConcurrentDictionary<string, ZipPackage> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Offsets count from the start of the package and point past the local header, at the data
    /// itself. The map is filled before construction and not changed afterwards, so threads can
    /// share it without a lock.
    /// </summary>
    private readonly Dictionary<string, (long Offset, long Length, uint Crc)> _entries;

    private ZipPackage(string path, DateTime stamp, long size, Dictionary<string, (long, long, uint)> entries)
    {
        FilePath = path;
        Stamp = stamp;
        Size = size;
        _entries = entries;
    }

    public string FilePath { get; }
    private DateTime Stamp { get; }
    private long Size { get; }

    public IEnumerable<string> EntryNames => _entries.Keys;

    public static ZipPackage Get(string path)
    {
        var info = new FileInfo(path);
        // Threads that miss together each build an index and the last one stored stays, which
        // costs only repeated work.
        if (Cache.TryGetValue(info.FullName, out var cached) && cached.Stamp == info.LastWriteTimeUtc && cached.Size == info.Length)
            return cached;
        var fresh = Index(info);
        Cache[info.FullName] = fresh;
        return fresh;
    }

    /// <summary>The region of entry <paramref name="entry"/>; <paramref name="url"/> names it in errors.</summary>
    public FileRegion? Find(string entry, string url) =>
        _entries.TryGetValue(entry, out var e) ? new FileRegion(url, FilePath, e.Offset, e.Length) { Crc32 = e.Crc } : null;

    private static ZipPackage Index(FileInfo info)
    {
        string path = info.FullName;
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long size = RandomAccess.GetLength(handle);
        var whole = new FileRegion(path, path, 0, size);

        // A comment of up to 65,535 bytes may follow the 22-byte end record, so the last 65,557
        // bytes are enough to find it; a smaller file is read whole.
        int tailLength = (int)Math.Min(size, EndOfDirectorySize + ushort.MaxValue);
        var tail = new byte[tailLength];
        whole.ReadExactly(handle, size - tailLength, tail);
        int eocd = -1;
        // Searches backwards from the last place a full record fits. A file under 22 bytes starts
        // below zero, skips the loop and is refused.
        for (int i = tailLength - EndOfDirectorySize; i >= 0; i--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i)) == EndOfDirectorySignature)
            {
                eocd = i;
                break;
            }
        }
        if (eocd < 0)
            throw new AssetFormatException(path, "it is not a zip package (no end-of-directory record).");

        var end = tail.AsSpan(eocd);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(end[10..]);
        long directoryLength = BinaryPrimitives.ReadUInt32LittleEndian(end[12..]);
        long directoryOffset = BinaryPrimitives.ReadUInt32LittleEndian(end[16..]);
        // All ones in these fields mark values kept in 64-bit records, so a package can list at
        // most 65,534 entries.
        if (count == 0xFFFF || directoryOffset == 0xFFFFFFFF)
            throw new AssetFormatException(path, "it is a 64-bit zip, which packages never are.");
        // Checked before the allocation, so a damaged length cannot ask for an array larger than
        // the file.
        if (directoryOffset + directoryLength > size)
            throw new AssetFormatException(path, "its central directory lies past the end of the file (truncated).");

        var directory = new byte[directoryLength];
        whole.ReadExactly(handle, directoryOffset, directory);
        var entries = new Dictionary<string, (long, long, uint)>(count, StringComparer.Ordinal);
        int at = 0;
        // Allocated once outside the loop, because stackalloc inside it would use more stack for
        // each entry.
        Span<byte> local = stackalloc byte[30];
        for (int n = 0; n < count; n++)
        {
            var d = directory.AsSpan();
            if (at + 46 > d.Length || BinaryPrimitives.ReadUInt32LittleEndian(d[at..]) != DirectorySignature)
                throw new AssetFormatException(path, $"central directory record {n} is damaged.");
            ushort flags = BinaryPrimitives.ReadUInt16LittleEndian(d[(at + 8)..]);
            ushort method = BinaryPrimitives.ReadUInt16LittleEndian(d[(at + 10)..]);
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(d[(at + 16)..]);
            long stored = BinaryPrimitives.ReadUInt32LittleEndian(d[(at + 20)..]);
            long raw = BinaryPrimitives.ReadUInt32LittleEndian(d[(at + 24)..]);
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(d[(at + 28)..]);
            int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(d[(at + 30)..]);
            int commentLength = BinaryPrimitives.ReadUInt16LittleEndian(d[(at + 32)..]);
            long localOffset = BinaryPrimitives.ReadUInt32LittleEndian(d[(at + 42)..]);
            if (at + 46 + nameLength > d.Length)
                throw new AssetFormatException(path, $"central directory record {n} is damaged.");
            string name = Encoding.UTF8.GetString(d.Slice(at + 46, nameLength));
            // Advances before the folder check, so that continue lands on the next record.
            at += 46 + nameLength + extraLength + commentLength;
            if (name.EndsWith('/'))
                continue;
            if ((flags & 1) != 0 || method != 0 || stored != raw)
                throw new AssetFormatException(path, $"the entry '{name}' is compressed or encrypted; package entries must be stored.");
            if (localOffset + 30 > size)
                throw new AssetFormatException(path, $"the entry '{name}' lies past the end of the file (truncated).");
            whole.ReadExactly(handle, localOffset, local);
            if (BinaryPrimitives.ReadUInt32LittleEndian(local) != LocalSignature)
                throw new AssetFormatException(path, $"the local header of entry '{name}' is damaged.");
            // The local header has its own name and extra lengths, which may differ from the
            // directory's. With a header at 100, a 9-byte name and 4 extra bytes, data starts at
            // 143.
            long dataOffset = localOffset + 30 + BinaryPrimitives.ReadUInt16LittleEndian(local[26..]) + BinaryPrimitives.ReadUInt16LittleEndian(local[28..]);
            if (dataOffset + stored > size)
                throw new AssetFormatException(path, $"the entry '{name}' runs past the end of the file (truncated).");
            // A repeated name replaces the earlier entry.
            entries[name] = (dataOffset, stored, crc);
        }
        return new ZipPackage(path, info.LastWriteTimeUtc, size, entries);
    }
}

using Microsoft.Win32.SafeHandles;

namespace Moonhost.Engine;

/// <summary>
/// A run of bytes inside a file: a whole plain file, or one stored entry of a package zip read in
/// place. <see cref="Name"/> is what error messages show (the path or the jar URL).
/// </summary>
public sealed record FileRegion(string Name, string FilePath, long Offset, long Length)
{
    /// <summary>The CRC-32 a package zip records for the entry; <see cref="ReadAll"/> checks it. Null for
    /// plain files. Reads of parts (bundles) cannot check it: bundles check their own entries.</summary>
    public uint? Crc32 { get; init; }

    public static FileRegion WholeFile(string name, string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
            throw new FileNotFoundException($"The file '{path}' does not exist.", path);
        return new FileRegion(name, info.FullName, 0, info.Length);
    }

    public byte[] ReadAll()
    {
        if (Length > BundleFormat.MaxEntryLength)
            throw new AssetFormatException(Name, $"it is {Length} bytes long, more than can be read at once.");
        using var handle = File.OpenHandle(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
        var bytes = new byte[Length];
        ReadExactly(handle, 0, bytes);
        if (Crc32 is { } expected && System.IO.Hashing.Crc32.HashToUInt32(bytes) != expected)
            throw new AssetFormatException(Name, "its bytes do not match the checksum the package records for them (the package is damaged).");
        return bytes;
    }

    /// <summary>Reads exactly <paramref name="target"/>.Length bytes at <paramref name="position"/> within the region.</summary>
    /// <remarks>Positional reads on a shared handle are thread-safe, so worker threads may read concurrently.</remarks>
    public void ReadExactly(SafeFileHandle handle, long position, Span<byte> target)
    {
        if (position < 0 || position + target.Length > Length)
            throw new AssetFormatException(Name, $"a read of {target.Length} bytes at {position} runs past its end ({Length} bytes).");
        long at = Offset + position;
        while (!target.IsEmpty)
        {
            int read = RandomAccess.Read(handle, target, at);
            if (read <= 0)
                throw new AssetFormatException(Name, "the file ended early; it was truncated after it was indexed.");
            target = target[read..];
            at += read;
        }
    }
}

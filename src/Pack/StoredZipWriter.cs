using System.IO.Compression;

namespace Moonhost.Pack;

/// <summary>
/// Writes a zip whose entries are all stored (not compressed), with fixed time stamps, so the host
/// reads bundles in place and the same entries always give the same bytes.
/// </summary>
public static class StoredZipWriter
{
    // The earliest time a zip can hold: a clock reading would make every package differ.
    private static readonly DateTimeOffset FixedStamp = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Write(IEnumerable<(string Name, byte[] Data)> entries)
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                // Past 4 GiB the archive would switch to the 64-bit form, which the host does not read.
                if (output.Position + data.Length > uint.MaxValue)
                    throw new PackException($"The package would exceed 4 GiB at entry '{name}'; split the content.");
                var entry = zip.CreateEntry(name, CompressionLevel.NoCompression);
                entry.LastWriteTime = FixedStamp;
                using var stream = entry.Open();
                stream.Write(data);
            }
        }
        return output.ToArray();
    }
}

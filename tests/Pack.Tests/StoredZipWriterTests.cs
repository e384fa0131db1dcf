/*
 * Checks the zip writer from two sides: the standard ZipArchive reads its output as an independent
 * judge, and the host's own AssetLocation finds and reads entries inside the package file. The
 * tests share one set of entries, and those that need a file write it to a temporary folder made
 * for each test.
 */
using System.IO.Compression;
using Moonhost.Engine;
using Moonhost.Pack;

namespace Moonhost.Tests.Pack;

public sealed class StoredZipWriterTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "moonpack-zip-" + Guid.NewGuid().ToString("N"));

    public StoredZipWriterTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Each entry covers a different case: short text, a body longer than 65,535 bytes, a name
    /// outside ASCII and an empty body. The large body's bytes wrap at 256, so i = 37 gives 259,
    /// stored as 3.
    /// </summary>
    private static readonly (string, byte[])[] Entries =
    [
        ("game.json", "{\"id\":\"g\"}"u8.ToArray()),
        ("assets/Linux/ui.main.abd", Enumerable.Range(0, 70_000).Select(i => (byte)(i * 7)).ToArray()),
        ("scenes/Grüße.scene", "{}"u8.ToArray()),
        ("empty.txt", []),
    ];

    [Fact]
    public void The_same_entries_give_the_same_bytes_stored_with_a_fixed_time_stamp()
    {
        byte[] first = StoredZipWriter.Write(Entries);
        Assert.Equal(first, StoredZipWriter.Write(Entries));

        using var zip = new ZipArchive(new MemoryStream(first), ZipArchiveMode.Read);
        Assert.Equal(Entries.Select(e => e.Item1), zip.Entries.Select(e => e.FullName));
        foreach (var entry in zip.Entries)
        {
            // Equal lengths show that the entry is stored uncompressed.
            Assert.Equal(entry.Length, entry.CompressedLength);
            Assert.Equal(new DateTime(1980, 1, 1), entry.LastWriteTime.DateTime);
            using var data = new MemoryStream();
            using (var stream = entry.Open())
                stream.CopyTo(data); // the archive checks each entry's CRC-32 as it reads
            Assert.Equal(Entries.Single(e => e.Item1 == entry.FullName).Item2, data.ToArray());
        }
    }

    [Fact]
    public void The_host_reads_every_entry_in_place()
    {
        string package = Path.Combine(_root, "app.zip");
        File.WriteAllBytes(package, StoredZipWriter.Write(Entries));
        foreach (var (name, data) in Entries)
        {
            var region = AssetLocation.Resolve(AssetLocation.JarUrl(package, name));
            Assert.Equal(data.Length, region.Length);
            Assert.Equal(data, region.ReadAll());
        }
    }

    [Fact]
    public void A_damaged_entry_read_whole_fails_naming_its_url()
    {
        string package = Path.Combine(_root, "app.zip");
        File.WriteAllBytes(package, StoredZipWriter.Write(Entries));
        string url = AssetLocation.JarUrl(package, "game.json");
        // The region is resolved while the package is still intact, so the failure expected below
        // comes from reading the data and not from finding the entry.
        var region = AssetLocation.Resolve(url);
        using (var file = new FileStream(package, FileMode.Open, FileAccess.Write))
        {
            // Offset 2 of {"id":"g"} is the letter i. Overwriting it keeps the length, so only the
            // checksum can reveal the change.
            file.Position = region.Offset + 2;
            file.WriteByte((byte)'X');
        }

        var e = Assert.Throws<AssetFormatException>(() => region.ReadAll());
        Assert.Contains(url, e.Message);
        Assert.Contains("checksum", e.Message);
    }
}

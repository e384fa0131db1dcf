/*
 * Checks the bundle file format from both ends: what BundleWriter packs, BundleArchive must give
 * back byte for byte, and a damaged file must be refused rather than read wrongly. Sample builds
 * one bundle with four different kinds of content, and most tests write it to a temp file, whole
 * or altered. ReadAll then opens the file and reads every entry, so damage counts as detected
 * whether opening or reading notices it.
 */
using System.Text;
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Assets;

public class BundleArchiveTests
{
    private static readonly byte[] Compressible = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("local x = require('net.socket') -- ü\n", 400)));
    /// <summary>
    /// Random bytes don't shrink under compression, so this entry takes the uncompressed path. The
    /// fixed seed keeps the data the same from run to run.
    /// </summary>
    private static readonly byte[] Incompressible = RandomBytes(3000, seed: 7);

    private static byte[] RandomBytes(int n, int seed)
    {
        var bytes = new byte[n];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// The entries cover a compressed block, raw bytes, zero length and a name outside ASCII.
    /// </summary>
    private static byte[] Sample()
    {
        var writer = new BundleWriter();
        writer.Add("Config", AssetKinds.Text, Compressible);
        writer.Add("Blob", AssetKinds.Text, Incompressible);
        writer.Add("Empty", AssetKinds.Text, []);
        writer.Add("名前", AssetKinds.Font, [0, 1, 0, 0]);
        return writer.ToArray();
    }

    private static Dictionary<string, byte[]> ReadAll(string path)
    {
        using var archive = BundleArchive.Open(path);
        return archive.Entries.ToDictionary(e => e.Name, e => archive.Read(e));
    }

    [Fact]
    public void Entries_round_trip_byte_exact_with_kinds_and_codecs()
    {
        using var temp = new TempFolder();
        string path = temp.File("ui.abd", Sample());
        using var archive = BundleArchive.Open(path);

        Assert.Equal(["Config", "Blob", "Empty", "名前"], archive.Entries.Select(e => e.Name));
        Assert.Equal(Compressible, archive.Read(archive.Find("Config")!));
        Assert.Equal(Incompressible, archive.Read(archive.Find("Blob")!));
        Assert.Empty(archive.Read(archive.Find("Empty")!));
        Assert.Equal(AssetKinds.Font, archive.Find("名前")!.Kind);
        Assert.True(archive.Find("Config")!.StoredLength < Compressible.Length / 4, "repetitive text is stored as an LZ4 block");
        // A stored length equal to the original length shows that the writer kept the bytes as
        // they were, since compression would not have made them smaller.
        Assert.Equal(Incompressible.Length, archive.Find("Blob")!.StoredLength);
        // Names are matched with their case, so "config" doesn't find "Config".
        Assert.Null(archive.Find("config"));
    }

    [Fact]
    public void Same_entries_give_the_same_bytes()
    {
        // Each call uses a new writer, so a time stamp or random value in the output would make
        // the two arrays differ.
        Assert.Equal(Sample(), Sample());
    }

    [Fact]
    public void Writer_refuses_duplicate_names()
    {
        var writer = new BundleWriter();
        writer.Add("A", AssetKinds.Text, [1]);
        Assert.Throws<ArgumentException>(() => writer.Add("A", AssetKinds.Text, [2]));
    }

    [Fact]
    public void Every_truncation_is_refused_with_the_file_named()
    {
        using var temp = new TempFolder();
        byte[] whole = Sample();
        // The step is 1 up to length 15 and then grows by about an eighth: 16 goes to 18, and 80
        // to 90. Cuts near the start are tried one by one, and later ones are sampled to keep the
        // test short.
        for (int length = 0; length < whole.Length; length += System.Math.Max(1, length / 8))
        {
            string path = temp.File("cut.abd", whole[..length]);
            var e = Assert.Throws<AssetFormatException>(() => ReadAll(path));
            Assert.Contains(path, e.Message);
        }
    }

    [Fact]
    public void Random_byte_flips_are_always_detected()
    {
        using var temp = new TempFolder();
        byte[] whole = Sample();
        // The fixed seed makes a failing round repeat exactly on the next run.
        var random = new Random(1234);
        for (int round = 0; round < 400; round++)
        {
            byte[] damaged = (byte[])whole.Clone();
            int flips = 1 + random.Next(3);
            for (int f = 0; f < flips; f++)
                damaged[random.Next(damaged.Length)] ^= (byte)(1 + random.Next(255));
            // The XOR value is 1 to 255, so a single flip always changes its byte. Two flips can
            // still hit the same byte with the same value and cancel out, and an undamaged file
            // must not be expected to fail.
            if (damaged.AsSpan().SequenceEqual(whole))
                continue;
            string path = temp.File("flip.abd", damaged);
            var e = Assert.Throws<AssetFormatException>(() => ReadAll(path));
            Assert.Equal(path, e.File);
        }
    }

    [Fact]
    public void Trailing_bytes_and_foreign_files_are_refused()
    {
        using var temp = new TempFolder();
        // One extra zero byte after a valid bundle is enough for refusal, so the file's length is
        // part of what is checked.
        Assert.Throws<AssetFormatException>(() => ReadAll(temp.File("pad.abd", [.. Sample(), 0])));
        Assert.Throws<AssetFormatException>(() => ReadAll(temp.File("text.abd", Encoding.ASCII.GetBytes("this is not a bundle at all, just text"))));
    }

    [Fact]
    public void A_missing_file_is_reported_as_not_found()
    {
        // A missing file keeps its own exception type, so callers can tell it from a file with bad
        // content.
        Assert.Throws<FileNotFoundException>(() => BundleArchive.Open("/nonexistent/folder/x.abd"));
    }
}

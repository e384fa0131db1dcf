/*
 * Checks how an address made of a package and an entry name is turned into bytes, whether the
 * package is a zip or a plain folder. AssetLocation.JarUrl builds the address, Resolve turns it
 * into a file path and offset, and BundleArchive and UrlRequest read through the same addresses.
 * Failures surface in two ways: Resolve throws, while UrlRequest returns normally and puts the
 * message in Error.
 */
using System.IO.Compression;
using System.Text;
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Assets;

public class AssetLocationTests
{
    private static string MakeZip(TempFolder temp, CompressionLevel level, params (string Name, byte[] Data)[] entries)
    {
        // A random file name lets one test make several zips in the same folder, since Create mode
        // fails on a file that already exists.
        string path = Path.Combine(temp.Path, Guid.NewGuid().ToString("N") + ".zip");
        // The zip's directory is written when the archive is disposed, so this block has to end
        // before the path is handed out.
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            foreach (var (name, data) in entries)
            {
                // In Create mode only one entry may be open for writing at a time, so the stream
                // is closed at the end of each pass.
                using var stream = zip.CreateEntry(name, level).Open();
                stream.Write(data);
            }
        }
        return path;
    }

    [Fact]
    public void Stored_zip_entries_are_read_in_place()
    {
        using var temp = new TempFolder();
        var bundle = new BundleWriter();
        bundle.Add("Config", AssetKinds.Text, Encoding.UTF8.GetBytes("ä=1"));
        string zip = MakeZip(temp, CompressionLevel.NoCompression,
            ("game.json", "{}"u8.ToArray()), ("assets/Linux/config.abd", bundle.ToArray()));

        string url = AssetLocation.JarUrl(zip, "assets/Linux/config.abd");
        var region = AssetLocation.Resolve(url);
        Assert.Equal(zip, region.FilePath);
        // The bundle's data lies behind game.json and behind its own entry header, so a correct
        // offset can't be 0.
        Assert.True(region.Offset > 0);
        using var archive = BundleArchive.Open(url);
        Assert.Equal("ä=1", Encoding.UTF8.GetString(archive.Read(archive.Find("Config")!)));
        Assert.Equal("{}", UrlRequest.Start(AssetLocation.JarUrl(zip, "game.json")).Text);
    }

    [Fact]
    public void A_folder_package_is_addressed_like_a_zip()
    {
        using var temp = new TempFolder();
        temp.File("assets/Linux/_AssetBundleSetVersion.txt", "5\nabc\nnow\n"u8.ToArray());
        var request = UrlRequest.Start(AssetLocation.JarUrl(temp.Path, "assets/Linux/_AssetBundleSetVersion.txt"));
        // No frame has been run since Start, so the request must already be complete when it is
        // returned.
        Assert.True(request.IsDone);
        Assert.Null(request.Error);
        Assert.Equal("5\nabc\nnow\n", request.Text);
        Assert.Equal("x", UrlRequest.Start("file://" + temp.File("plain.txt", "x"u8.ToArray())).Text);
    }

    /// <summary>
    /// The second case goes down one folder and up two, which ends outside. The last one would stay
    /// inside even with backslashes read as separators, yet it is refused too.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("assets/../../secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("assets\\..\\x")]
    public void Entries_leaving_the_package_are_refused(string entry)
    {
        using var temp = new TempFolder();
        var request = UrlRequest.Start(AssetLocation.JarUrl(Path.Combine(temp.Path, "pkg"), entry));
        Assert.NotNull(request.Error);
        Assert.Null(request.Bytes);
        // SafePath reports the same entries by throwing, without a request in between to turn the
        // exception into an Error text.
        Assert.Throws<AssetPathException>(() => SafePath.Combine(temp.Path, entry));
    }

    [Fact]
    public void Compressed_entries_and_damaged_zips_give_a_clear_error()
    {
        using var temp = new TempFolder();
        // A thousand equal letters are sure to be deflated at this level. Such an entry can't be
        // read in place as a slice of the zip, hence an error that asks for "stored" entries.
        string zip = MakeZip(temp, CompressionLevel.Optimal, ("a.txt", Encoding.ASCII.GetBytes(new string('a', 1000))));
        var e = Assert.Throws<AssetFormatException>(() => AssetLocation.Resolve(AssetLocation.JarUrl(zip, "a.txt")));
        Assert.Contains("stored", e.Message);

        byte[] good = File.ReadAllBytes(MakeZip(temp, CompressionLevel.NoCompression, ("a.txt", "abc"u8.ToArray())));
        // The record that ends a zip without a comment is 22 bytes long, so cutting 10 bytes
        // leaves it incomplete and the entry list can't be located.
        string cut = temp.File("cut.zip", good[..(good.Length - 10)]);
        Assert.Throws<AssetFormatException>(() => AssetLocation.Resolve(AssetLocation.JarUrl(cut, "a.txt")));
    }

    [Fact]
    public void Missing_packages_and_entries_say_what_is_missing()
    {
        using var temp = new TempFolder();
        var missing = UrlRequest.Start(AssetLocation.JarUrl(Path.Combine(temp.Path, "none.zip"), "a.txt"));
        Assert.Contains("does not exist", missing.Error);
        string zip = MakeZip(temp, CompressionLevel.NoCompression, ("a.txt", "abc"u8.ToArray()));
        Assert.Contains("has no entry 'b.txt'", UrlRequest.Start(AssetLocation.JarUrl(zip, "b.txt")).Error);
        Assert.Contains("scheme", UrlRequest.Start("http://example.invalid/x").Error);
    }
}

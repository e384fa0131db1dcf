/*
 * Checks AssetBundleSet, which keeps a list of bundles with digest and size, a version record and
 * a manifest for one folder. Most tests write files with one instance and read them with a second,
 * so that values come from disk and not from memory. Failures differ by method: a missing set or
 * version file is logged, while a malformed version or a missing manifest throws.
 */
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.AssetBundles;

namespace Moonhost.Tests.Host.Assets;

[Collection(ProcessWideStateCollection.Name)]
public sealed class AssetBundleSetTests : IDisposable
{
    private readonly AssetsTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// The trailing slash is required because file names are appended to the folder as plain text.
    /// The random part keeps folders apart when one test asks for several.
    /// </summary>
    private string Folder()
    {
        string folder = Path.Combine(_env.Root, "set" + Guid.NewGuid().ToString("N")[..6]) + "/";
        Directory.CreateDirectory(folder);
        return folder;
    }

    [Fact]
    public void Written_sets_read_back_in_order_with_non_ascii_names()
    {
        string folder = Folder();
        var set = new AssetBundleSet(folder);
        set.Add("ui.login.abd", "aa", 10);
        set.Add("uireslanguage.abd.中文", "bb", 20);
        // Add ignores a name it already has, so the first digest and size remain.
        set.Add("ui.login.abd", "ignored", 99);
        set.WriteSet();

        var back = new AssetBundleSet(folder);
        back.ReadSet();
        Assert.Equal(["ui.login.abd", "uireslanguage.abd.中文"], back.list_!.Keys);
        Assert.Equal(("aa", 10), (back.GetMD5("ui.login.abd"), back.GetSize("ui.login.abd")));
        Assert.Equal(("bb", 20), (back.GetMD5("uireslanguage.abd.中文"), back.GetSize("uireslanguage.abd.中文")));
        // An unknown name gives an empty digest and size 0, not an exception.
        Assert.Equal(("", 0), (back.GetMD5("other.abd"), back.GetSize("other.abd")));
    }

    /// <summary>
    /// Reading treats repeats differently from Add: the later record replaces the values but keeps
    /// the earlier position. Here a stays first and gets digest 3, and writing the set back leaves
    /// two records.
    /// </summary>
    [Fact]
    public void A_repeated_record_keeps_its_first_place_and_is_written_once()
    {
        string folder = Folder();
        File.WriteAllBytes(folder + "_AssetBundleSet.txt", BundleSetFile.Write([new("a", "1", 1), new("b", "2", 2), new("a", "3", 3)]));
        var set = new AssetBundleSet(folder);
        set.ReadSet();
        Assert.Equal(["a", "b"], set.list_!.Keys);
        Assert.Equal("3", set.GetMD5("a"));
        set.WriteSet();
        Assert.Equal(2, BundleSetFile.Read(File.ReadAllBytes(folder + "_AssetBundleSet.txt"), "set").Count);
    }

    /// <summary>
    /// Each failed read logs two info lines, one from the file reader and one from the caller.
    /// ReadSet leaves list_ null, while ReadVersion returns false.
    /// </summary>
    [Fact]
    public void Missing_files_are_logged_and_leave_the_set_empty()
    {
        string folder = Folder();
        var set = new AssetBundleSet(folder);
        set.ReadSet();
        Assert.Null(set.list_);
        Assert.False(set.ReadVersion());
        Assert.Equal(
        [
            "_ReadFile error:file not exist :" + folder + "_AssetBundleSet.txt",
            "ReadSet error:" + folder + "_AssetBundleSet.txt",
            "_ReadFile error:file not exist :" + folder + "_AssetBundleSetVersion.txt",
            "ReadVersion error:" + folder + "_AssetBundleSetVersion.txt",
        ], _env.Texts(LogKind.Info));
        // With list_ still null there is nothing to write, and no empty file may appear.
        set.WriteSet();
        Assert.False(File.Exists(folder + "_AssetBundleSet.txt"));
    }

    /// <summary>
    /// A jar URL goes through the package reader, whose own message takes the place of the plain
    /// "file not exist" text.
    /// </summary>
    [Fact]
    public void Package_paths_report_the_reader_error()
    {
        string url = AssetLocation.JarUrl(Path.Combine(_env.Root, "none.zip"), "assets/Linux/");
        var set = new AssetBundleSet(url);
        Assert.False(set.ReadVersion());
        string info = Assert.Single(_env.Texts(LogKind.Info), t => t.StartsWith("_ReadFile error:"));
        Assert.EndsWith(":" + url + "_AssetBundleSetVersion.txt", info);
        Assert.Contains("does not exist", info);
    }

    /// <summary>
    /// The file holds version, digest and time, one per line. A missing file gives false, but a
    /// first line that is not a number throws, with the path in the message.
    /// </summary>
    [Fact]
    public void Version_files_round_trip_and_a_bad_first_line_reaches_the_caller()
    {
        string folder = Folder();
        var set = new AssetBundleSet(folder) { svn_version_ = 17, md5_ = "abc", time_ = "t" };
        set.WriteVersion();
        Assert.Equal("17\nabc\nt\n", File.ReadAllText(folder + "_AssetBundleSetVersion.txt"));
        var back = new AssetBundleSet(folder);
        Assert.True(back.ReadVersion());
        Assert.Equal((17, "abc", "t"), (back.svn_version_, back.md5_, back.time_));

        File.WriteAllText(folder + "_AssetBundleSetVersion.txt", "seventeen\n");
        var e = Assert.Throws<FormatException>(() => back.ReadVersion());
        Assert.Contains(folder + "_AssetBundleSetVersion.txt", e.Message);
    }

    [Fact]
    public void The_manifest_is_read_from_the_platform_bundle_which_is_closed_again()
    {
        string folder = Folder();
        new BundleSetBuilder().Text("a.abd", "A", "a").Text("b.abd", "B", "b").DependsOn("a.abd", "b.abd").Write(folder, 1);
        var set = new AssetBundleSet(folder);
        set.ReadManifest();
        Assert.Equal(["b.abd"], set.manifest_!.GetAllDependencies("a.abd"));
        // The manifest has to outlive its bundle, which is closed again so that the name Linux is
        // not left open.
        Assert.True(set.manifest_.IsAlive);
        Assert.Null(AssetBundle.FindOpen("Linux"));

        // Unlike ReadSet, a missing manifest is not just logged.
        Assert.Throws<FileNotFoundException>(() => new AssetBundleSet(Folder()).ReadManifest());
    }
}

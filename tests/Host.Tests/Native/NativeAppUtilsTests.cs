/*
 * Pins down the utility functions a game calls for hashing, files, URLs, Base64, time, network and
 * battery. The file tests share one pattern: PathOf places names in a temporary folder, the
 * functions under test act there, and Dispose deletes the tree. Much of what is checked is how
 * failure shows itself, because it differs by function: hashing a missing file throws, reading one
 * gives an empty result, and deleting one does nothing. The network tests map fixed codes to names
 * and then compare the live answers with the engine's own.
 */
using System.Text;
using Moonhost.Host;

namespace Moonhost.Tests.Native;

public sealed class NativeAppUtilsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("moonhost-utils-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PathOf(string name) => Path.Combine(_folder, name);

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    public void Md5IsThirtyTwoLowercaseHexDigits(string input, string digest)
    {
        byte[] bytes = Encoding.ASCII.GetBytes(input);
        // The hex text, the raw bytes and the file route must agree on one digest. The comparison
        // is case-sensitive, so upper-case hex would fail.
        Assert.Equal(digest, NativeAppUtils.MD5(bytes));
        Assert.Equal(Convert.FromHexString(digest), NativeAppUtils.BinaryMD5(bytes));

        File.WriteAllBytes(PathOf("f"), bytes);
        Assert.Equal(digest, NativeAppUtils.MD5File(PathOf("f")));
    }

    [Fact]
    public void Md5FileFailuresCarryThePrefixTwiceAndTheBinaryFormOnce()
    {
        string missing = PathOf("missing.bin");

        var text = Assert.Throws<Md5FileException>(() => NativeAppUtils.MD5File(missing));
        var binary = Assert.Throws<Md5FileException>(() => NativeAppUtils.BinaryMD5File(missing));

        Assert.StartsWith("md5file() fail, error:md5file() fail, error:", text.Message);
        Assert.StartsWith("md5file() fail, error:", binary.Message);
        // The check above would also pass for a doubled prefix, so this line is what tells the
        // binary form from the text form, whose message repeats it.
        Assert.DoesNotContain("md5file() fail, error:md5file()", binary.Message);
        Assert.Contains("missing.bin", binary.Message);
    }

    [Fact]
    public void MoveFileReplacesAnExistingTarget()
    {
        NativeAppUtils.WriteFile(PathOf("a"), "new");
        NativeAppUtils.WriteFile(PathOf("b"), "old");

        NativeAppUtils.MoveFile(PathOf("a"), PathOf("b"));

        Assert.False(NativeAppUtils.IsFileExists(PathOf("a")));
        Assert.Equal("new", NativeAppUtils.ReadFile(PathOf("b")));
    }

    [Fact]
    public void MissingPlainFilesReadAsEmptyWithoutError()
    {
        Assert.Equal("", NativeAppUtils.ReadFile(PathOf("none.txt")));
        // Text reads give an empty string and binary reads give null, so a caller has to test for
        // absence differently in each case.
        Assert.Null(NativeAppUtils.ReadBinaryFile(PathOf("none.bin")));
    }

    [Fact]
    public void UrlsReadFilesAndPackageEntries()
    {
        NativeAppUtils.CreateDirectory(PathOf("pkg/assets"));
        NativeAppUtils.WriteFile(PathOf("pkg/assets/entry.txt"), "inside");

        Assert.Equal("inside", NativeAppUtils.ReadFile("file://" + PathOf("pkg/assets/entry.txt")));
        Assert.Equal("inside"u8.ToArray(), NativeAppUtils.ReadBinaryFile("jar:file://" + PathOf("pkg") + "!/assets/entry.txt"));
    }

    [Fact]
    public void AnythingHoldingTheSchemeSeparatorIsAUrlAndAFailedRequestReadsAsEmpty()
    {
        // The file exists under this odd name, but the "://" makes it a URL, which does not resolve.
        NativeAppUtils.CreateDirectory(PathOf("odd:"));
        // The file system treats the doubled slash as one, so this lands as name.txt inside the
        // folder "odd:". The empty results below therefore come from the URL rule and not from a
        // missing file.
        File.WriteAllText(PathOf("odd://name.txt"), "plain");

        Assert.Equal("", NativeAppUtils.ReadFile(PathOf("odd://name.txt")));
        Assert.Null(NativeAppUtils.ReadBinaryFile(PathOf("odd://name.txt")));
        // A jar URL whose package does not exist follows the same rule and raises nothing.
        Assert.Equal("", NativeAppUtils.ReadFile("jar:file://" + PathOf("no-package") + "!/x.txt"));
    }

    [Fact]
    public void TextIsWrittenWithoutAndReadHonouringAByteOrderMark()
    {
        NativeAppUtils.WriteFile(PathOf("plain.txt"), "数据");
        File.WriteAllBytes(PathOf("bom.txt"), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("数据")]);

        // Comparing raw bytes matters: the two characters take three bytes each in UTF-8, so the
        // file must hold exactly six, and a byte order mark would add three more.
        Assert.Equal(Encoding.UTF8.GetBytes("数据"), File.ReadAllBytes(PathOf("plain.txt")));
        Assert.Equal("数据", NativeAppUtils.ReadFile(PathOf("bom.txt")));
    }

    [Fact]
    public void FolderListingsGiveFullPathsOfDirectChildrenOnly()
    {
        NativeAppUtils.CreateDirectory(PathOf("d/sub/deeper"));
        NativeAppUtils.WriteBinaryFile(PathOf("d/one.bin"), [1]);
        NativeAppUtils.WriteBinaryFile(PathOf("d/sub/two.bin"), [2]);

        // two.bin and deeper lie one level further down, so a recursive listing would return extra
        // entries and break both equalities.
        Assert.Equal([PathOf("d/one.bin")], NativeAppUtils.GetFiles(PathOf("d")));
        Assert.Equal([PathOf("d/sub")], NativeAppUtils.GetDirectories(PathOf("d")));

        // The folder still holds files and subfolders, so the delete has to be recursive.
        NativeAppUtils.DeleteDirectory(PathOf("d"));
        Assert.False(NativeAppUtils.IsDirectoryExists(PathOf("d")));
    }

    [Fact]
    public void CopyOverwritesAndDeleteOfAMissingFileIsNoError()
    {
        NativeAppUtils.WriteBinaryFile(PathOf("src"), [1, 2, 3]);
        NativeAppUtils.WriteBinaryFile(PathOf("dst"), [9]);

        NativeAppUtils.CopyFile(PathOf("src"), PathOf("dst"));
        // Returns quietly although nothing has this name; an exception here would fail the test.
        NativeAppUtils.DeleteFile(PathOf("never-there"));

        Assert.Equal([1, 2, 3], NativeAppUtils.ReadBinaryFile(PathOf("dst")));
    }

    [Fact]
    public void Base64RoundTripsAndRejectsMalformedText()
    {
        byte[] bytes = [0, 1, 2, 250, 251];
        string text = NativeAppUtils.Base64Encode(bytes);

        // Bytes 0, 1, 2 give "AAEC"; 250 and 251 give "+vs" plus one "=" to fill the group of
        // four. The "+" also shows that the standard alphabet is used and not the URL-safe one.
        Assert.Equal("AAEC+vs=", text);
        Assert.Equal(bytes, NativeAppUtils.Base64Decode(text));
        Assert.Throws<FormatException>(() => NativeAppUtils.Base64Decode("not base64!"));
    }

    [Fact]
    public void TimeStampIsUnixSecondsWithFraction()
    {
        double before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
        double stamp = NativeAppUtils.GetTimeStamp();
        double after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;

        // The two outer readings are cut to whole milliseconds, so a stamp of 10.0007 could be
        // followed by an "after" of 10.000. The margin of one millisecond absorbs that.
        Assert.InRange(stamp, before - 0.001, after + 0.001);
    }
}

public class NetworkStateTests
{
    /// <summary>
    /// Codes 1 to 5 have names. The values 0 and 6 sit just outside that range and -1 covers
    /// negatives; these three fall back to "none".
    /// </summary>
    [Theory]
    [InlineData(1, "wifi")]
    [InlineData(2, "2G")]
    [InlineData(3, "3G")]
    [InlineData(4, "4G")]
    [InlineData(5, "5G")]
    [InlineData(0, "none")]
    [InlineData(6, "none")]
    [InlineData(-1, "none")]
    public void CarrierCodesMapToNames(int code, string name)
    {
        Assert.Equal(name, NativeAppUtils.NetworkName(code));
    }

    [Fact]
    public void TheMachineAnswersThroughTheUtilityClass()
    {
        using var engine = new Moonhost.Tests.Host.HostEngine();
        var reachability = Moonhost.Engine.Application.InternetReachability;

        string state = NativeAppUtils.GetNetWorkState();

        // The outcome depends on the machine, so the name is checked for the two states that fix
        // it. With any other reachability neither branch applies and the test goes on to the
        // battery.
        if (reachability == Moonhost.Engine.NetworkReachability.ViaLocalAreaNetwork)
            Assert.Equal("wifi", state);
        if (reachability == Moonhost.Engine.NetworkReachability.NotReachable)
            Assert.Equal("none", state);
        // Both sides read the same machine, so this ties the utility call to that folder without
        // assuming a particular charge.
        Assert.Equal(Moonhost.Engine.AppUtils.ReadBatteryPercentage("/sys/class/power_supply"), NativeAppUtils.GetBatteryPercentage());
    }
}

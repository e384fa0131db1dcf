using System.Globalization;
using System.Text;

namespace Moonhost.Engine;

/// <summary>The three lines of "_AssetBundleSetVersion.txt": version number, digest text, time text.</summary>
public readonly record struct BundleSetVersion(int Version, string Md5, string Time);

public static class BundleSetVersionFile
{
    public const string FileName = "_AssetBundleSetVersion.txt";

    /// <summary>Each value followed by one line feed, UTF-8 without a byte-order mark.</summary>
    public static byte[] Write(BundleSetVersion version) =>
        new UTF8Encoding(false).GetBytes(
            version.Version.ToString(CultureInfo.InvariantCulture) + "\n" + version.Md5 + "\n" + version.Time + "\n");

    /// <summary>Lines split at LF, CR or CR LF; absent lines 2 and 3 read as empty.</summary>
    /// <exception cref="FormatException">Line 1 is not a 32-bit decimal integer.</exception>
    public static BundleSetVersion Parse(ReadOnlySpan<byte> data)
    {
        if (data.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            data = data[3..];
        string text = new UTF8Encoding(false).GetString(data);
        string[] lines = text.Split(["\r\n", "\r", "\n"], StringSplitOptions.None);
        if (!int.TryParse(lines[0].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int version))
            throw new FormatException($"The first line '{lines[0]}' of a version file must be the set's version as a 32-bit decimal integer.");
        return new BundleSetVersion(version, lines.Length > 1 ? lines[1] : "", lines.Length > 2 ? lines[2] : "");
    }
}

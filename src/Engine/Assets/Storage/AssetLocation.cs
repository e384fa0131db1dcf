namespace Moonhost.Engine;

/// <summary>
/// Resolves the paths content is opened from: plain paths, "file://" URLs and
/// "jar:file://&lt;package&gt;!/&lt;entry&gt;" URLs, where the package is a zip with stored entries or a
/// folder laid out like one.
/// </summary>
public static class AssetLocation
{
    public const string JarPrefix = "jar:file://";
    public const string FilePrefix = "file://";
    private const string EntrySeparator = "!/";

    /// <summary>Where the bytes named by <paramref name="location"/> lie.</summary>
    /// <exception cref="FileNotFoundException">The file, package or entry does not exist.</exception>
    /// <exception cref="AssetFormatException">The package zip is damaged or holds compressed entries.</exception>
    /// <exception cref="AssetPathException">The entry name would leave the package.</exception>
    public static FileRegion Resolve(string location)
    {
        if (location.StartsWith(JarPrefix, StringComparison.Ordinal))
            return ResolveJar(location);
        if (location.StartsWith(FilePrefix, StringComparison.Ordinal))
            return FileRegion.WholeFile(location, location[FilePrefix.Length..]);
        if (location.Contains("://", StringComparison.Ordinal))
            throw new NotSupportedException($"The location '{location}' uses a scheme other than file:// or jar:file://, which content cannot be read from.");
        return FileRegion.WholeFile(location, location);
    }

    /// <summary>Builds the jar URL of <paramref name="entry"/> inside <paramref name="package"/>.</summary>
    public static string JarUrl(string package, string entry) => JarPrefix + package + EntrySeparator + entry;

    private static FileRegion ResolveJar(string url)
    {
        int separator = url.IndexOf(EntrySeparator, JarPrefix.Length, StringComparison.Ordinal);
        if (separator < 0)
            throw new FileNotFoundException($"The package URL '{url}' names no entry; it must look like jar:file://<package>!/<entry>.", url);
        string package = url[JarPrefix.Length..separator];
        string entry = url[(separator + EntrySeparator.Length)..];
        if (!SafePath.IsContained(entry))
            throw new AssetPathException(entry, package);
        if (Directory.Exists(package))
            return FileRegion.WholeFile(url, SafePath.Combine(package, entry));
        if (!File.Exists(package))
            throw new FileNotFoundException($"The package '{package}' of '{url}' does not exist.", package);
        return ZipPackage.Get(package).Find(entry, url)
            ?? throw new FileNotFoundException($"The package '{package}' has no entry '{entry}'.", url);
    }
}

using Moonhost.Engine;

namespace Moonhost.Pack;

/// <summary>
/// Writes an update set for the writable data folder: the full set and version files of the new
/// build, its manifest bundle, and every bundle whose digest differs from the base package's set.
/// Unchanged bundles stay in the package; the host reads them from there.
/// </summary>
internal static class UpdateSet
{
    public static void Write(IncrementalWriter writer, string dataFolder, string? basePackage, string setFolder, string platform, int version, TextWriter? progress)
    {
        if (basePackage is null)
            throw new PackException("An update set needs the package it updates; pass it with --base.");
        string baseSet = AssetLocation.JarUrl(Path.GetFullPath(basePackage), "assets/" + platform + "/");
        var baseVersion = BundleSetVersionFile.Parse(ReadOrFail(baseSet + BundleSetVersionFile.FileName));
        if (version <= baseVersion.Version)
            throw new PackException($"The update's content version {version} is not newer than the package's {baseVersion.Version}; raise \"version\" in game.json.");
        var baseDigests = BundleSetFile.Read(ReadOrFail(baseSet + BundleSetFile.FileName), baseSet + BundleSetFile.FileName)
            .ToDictionary(r => r.Name, r => r.Md5, StringComparer.Ordinal);

        string target = Path.Combine(Path.GetFullPath(dataFolder), platform);
        byte[] setBytes = File.ReadAllBytes(Path.Combine(setFolder, BundleSetFile.FileName));
        var records = BundleSetFile.Read(setBytes, setFolder);
        var keep = new HashSet<string>(StringComparer.Ordinal);
        foreach (var record in records)
        {
            if (record.Name != platform && baseDigests.GetValueOrDefault(record.Name) == record.Md5)
                continue;
            keep.Add(record.Name);
            writer.Write(Path.Combine(target, record.Name), File.ReadAllBytes(Path.Combine(setFolder, record.Name)));
        }
        IncrementalWriter.RemoveStaleBundles(target, keep);
        writer.Write(Path.Combine(target, BundleSetFile.FileName), setBytes);
        writer.Write(Path.Combine(target, BundleSetVersionFile.FileName), File.ReadAllBytes(Path.Combine(setFolder, BundleSetVersionFile.FileName)));
        progress?.WriteLine($"update set {target}: version {version} over {baseVersion.Version}, {keep.Count} of {records.Count} bundles carried");
    }

    private static byte[] ReadOrFail(string url)
    {
        var request = UrlRequest.Start(url);
        return request.Bytes ?? throw new PackException($"The base package file '{url}' cannot be read: {request.Error}");
    }
}

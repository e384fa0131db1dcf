using Moonhost.Engine;

namespace Moonhost.Pack;

/// <summary>
/// Writes an update set for the writable data folder: the full set and version files of the new
/// build, its manifest bundle, and every bundle whose digest differs from the base package's set.
/// Unchanged bundles stay in the package; the host reads them from there. With a signing key the
/// set is signed, so a game that configures the matching public key accepts it.
/// </summary>
internal static class UpdateSet
{
    public static void Write(IncrementalWriter writer, string dataFolder, string? basePackage, string setFolder, string platform, int version, string? signingKeyFile, IPackReport report)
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
        byte[] versionBytes = File.ReadAllBytes(Path.Combine(setFolder, BundleSetVersionFile.FileName));
        writer.Write(Path.Combine(target, BundleSetFile.FileName), setBytes);
        writer.Write(Path.Combine(target, BundleSetVersionFile.FileName), versionBytes);
        string signaturePath = Path.Combine(target, UpdateSetSignature.FileName);
        if (signingKeyFile is not null)
            writer.Write(signaturePath, UpdateSetSignature.Sign(ReadKey(signingKeyFile), versionBytes, setBytes));
        else
            File.Delete(signaturePath); // a signature left from an earlier build would not match this set
        report.Line($"update set {target}: version {version} over {baseVersion.Version}, {keep.Count} of {records.Count} bundles carried");
    }

    private static string ReadKey(string file)
    {
        string pem;
        try
        {
            pem = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException($"The signing key '{file}' cannot be read: {e.Message}");
        }
        try
        {
            UpdateSetSignature.PublicKeyOf(pem);
        }
        catch (Exception e) when (e is ArgumentException or System.Security.Cryptography.CryptographicException)
        {
            throw new PackException($"The signing key '{file}' holds no ECDSA P-256 private key in PEM form: {e.Message}");
        }
        return pem;
    }

    private static byte[] ReadOrFail(string url)
    {
        var request = UrlRequest.Start(url);
        return request.Bytes ?? throw new PackException($"The base package file '{url}' cannot be read: {request.Error}");
    }
}

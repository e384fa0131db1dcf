/*
 * Collects bundles and their dependencies in memory, then writes them as a complete set that the
 * bundle manager can load. The calls chain, and nothing reaches the disk until Write, which builds
 * the manifest from the bundle names, hashes the finished bytes and records them in the set file.
 */
using System.Security.Cryptography;
using Moonhost.Engine;

namespace Moonhost.Tests.Host.Assets;

/// <summary>Writes a bundle set folder for tests: bundles, the "Linux" manifest bundle, set and version files.</summary>
public sealed class BundleSetBuilder
{
    private readonly SortedDictionary<string, BundleWriter> _bundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> _dependencies = new(StringComparer.Ordinal);

    /// <summary>
    /// Naming the same bundle again replaces its earlier content rather than adding to it.
    /// </summary>
    public BundleSetBuilder Bundle(string name, params (string Name, string Kind, byte[] Bytes)[] entries)
    {
        var writer = new BundleWriter();
        foreach (var (entry, kind, bytes) in entries)
            writer.Add(entry, kind, bytes);
        _bundles[name] = writer;
        return this;
    }

    public BundleSetBuilder Text(string bundle, string asset, string text) =>
        Bundle(bundle, (asset, AssetKinds.Text, System.Text.Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// A second call for a bundle replaces its list. Dependencies of a name that was never added as
    /// a bundle do not reach the manifest, since Write walks the bundles only.
    /// </summary>
    public BundleSetBuilder DependsOn(string bundle, params string[] dependencies)
    {
        _dependencies[bundle] = dependencies;
        return this;
    }

    /// <summary>Writes the set into <paramref name="folder"/>; returns each file's digest by name.</summary>
    public Dictionary<string, string> Write(string folder, int version)
    {
        Directory.CreateDirectory(folder);
        var files = _bundles.ToDictionary(b => b.Key, b => b.Value.ToArray(), StringComparer.Ordinal);
        var manifest = new BundleWriter();
        var deps = _bundles.Keys.ToDictionary(k => k, k => _dependencies.GetValueOrDefault(k, []));
        manifest.Add("AssetBundleManifest", AssetKinds.Manifest, new BundleDependencies(deps).ToJson());
        // The manifest joins the files after the dependencies are gathered, so it does not list
        // itself, yet it still gets a digest and a set record like the other bundles.
        files["Linux"] = manifest.ToArray();
        var digests = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, bytes) in files)
        {
            File.WriteAllBytes(Path.Combine(folder, name), bytes);
            digests[name] = Convert.ToHexStringLower(MD5.HashData(bytes));
        }
        // Digest and length are taken from the same bytes that were written, so a test can damage
        // one file afterwards and leave its record stale.
        File.WriteAllBytes(Path.Combine(folder, BundleSetFile.FileName),
            BundleSetFile.Write(files.Select(f => new BundleSetRecord(f.Key, digests[f.Key], f.Value.Length))));
        File.WriteAllBytes(Path.Combine(folder, BundleSetVersionFile.FileName),
            BundleSetVersionFile.Write(new BundleSetVersion(version, "set-digest", "2026-12-23")));
        return digests;
    }
}

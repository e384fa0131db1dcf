using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host.AssetBundles;

/// <summary>
/// One bundle set: its folder, the version file's three lines, the platform manifest and the list
/// of bundles with digest and size. Read in the order version, set, manifest.
/// </summary>
[CustomLuaClass]
public sealed class AssetBundleSet
{
    [DoNotToLua]
    public const string ManifestAssetName = "AssetBundleManifest";

    /// <summary>The set's folder, ending in "/" (a plain path or a jar URL).</summary>
    public string path_;
    public int svn_version_;
    public string md5_ = "";
    public string time_ = "";
    public AssetBundleManifest? manifest_;

    /// <summary>Bundle name → entry, in first-insertion order; null until <see cref="ReadSet"/> or <see cref="Add"/>.</summary>
    [DoNotToLua]
    public OrderedDictionary<string, AssetBundleInfo>? list_;

    public AssetBundleSet(string path) => path_ = path;

    [DoNotToLua]
    public string VersionPath => path_ + AssetBundleConst.set_version_filename;
    [DoNotToLua]
    public string SetPath => path_ + AssetBundleConst.set_filename;

    /// <returns>False (after an info log) when the version file cannot be read.</returns>
    /// <exception cref="FormatException">Line 1 is not a decimal integer; the message names the file.</exception>
    public bool ReadVersion()
    {
        byte[]? bytes = _ReadFile(VersionPath);
        if (bytes is null)
        {
            Log.Info("ReadVersion error:" + VersionPath);
            return false;
        }
        BundleSetVersion version;
        try
        {
            version = BundleSetVersionFile.Parse(bytes);
        }
        catch (FormatException e)
        {
            throw new FormatException($"The version file '{VersionPath}' cannot be read: {e.Message}", e);
        }
        svn_version_ = version.Version;
        md5_ = version.Md5;
        time_ = version.Time;
        return true;
    }

    /// <exception cref="AssetFormatException">A record has a negative length.</exception>
    public void ReadSet()
    {
        if (_ReadFile(SetPath) is { } bytes)
            _SetList(BundleSetFile.Read(bytes, SetPath));
        else
            Log.Info("ReadSet error:" + SetPath);
    }

    /// <summary>Reads a downloaded set, which must be there and whole.</summary>
    /// <exception cref="AssetFormatException">The set file is missing, has a negative length or ends inside a record.</exception>
    [DoNotToLua]
    public void ReadCompleteSet()
    {
        byte[] bytes = _ReadFile(SetPath) ?? throw new AssetFormatException(SetPath, "the file is missing.");
        _SetList(BundleSetFile.ReadComplete(bytes, SetPath));
    }

    private void _SetList(List<BundleSetRecord> records)
    {
        var list = new OrderedDictionary<string, AssetBundleInfo>(StringComparer.Ordinal);
        foreach (var record in records)
            list[record.Name] = new AssetBundleInfo(record.Md5, record.Size);
        list_ = list;
    }

    /// <summary>Loads the manifest from the platform manifest bundle, which is closed again afterwards.</summary>
    /// <exception cref="FileNotFoundException">There is no manifest bundle.</exception>
    /// <exception cref="AssetFormatException">The manifest bundle is damaged or holds no manifest.</exception>
    public void ReadManifest()
    {
        string path = path_ + AssetBundleConst.GetPlatformName();
        var bundle = AssetBundle.Open(path);
        try
        {
            manifest_ = bundle.LoadAsset<AssetBundleManifest>(ManifestAssetName)
                ?? throw new AssetFormatException(path, $"it holds no asset \"{ManifestAssetName}\".");
        }
        finally
        {
            bundle.Unload(false);
        }
    }

    public void WriteVersion() =>
        File.WriteAllBytes(VersionPath, BundleSetVersionFile.Write(new BundleSetVersion(svn_version_, md5_, time_)));

    public void WriteSet()
    {
        if (list_ is null)
            return;
        File.WriteAllBytes(SetPath, BundleSetFile.Write(list_.Select(e => new BundleSetRecord(e.Key, e.Value.md5_, e.Value.size_))));
    }

    /// <summary>Adds an entry unless the name is present already (the first entry for a name stays).</summary>
    public void Add(string name, string md5, int size)
    {
        list_ ??= new OrderedDictionary<string, AssetBundleInfo>(StringComparer.Ordinal);
        list_.TryAdd(name, new AssetBundleInfo(md5, size));
    }

    public string GetMD5(string name) => list_ is not null && list_.TryGetValue(name, out var info) ? info.md5_ : "";

    public int GetSize(string name) => list_ is not null && list_.TryGetValue(name, out var info) ? info.size_ : 0;

    /// <summary>Reads a whole file: package URLs through the URL reader, other paths directly.</summary>
    /// <returns>The bytes, or null after an info log naming the path.</returns>
    [DoNotToLua]
    public static byte[]? _ReadFile(string path)
    {
        if (path.Contains("://", StringComparison.Ordinal))
        {
            var request = UrlRequest.Start(path);
            while (!request.IsDone)
                Thread.Yield();
            if (request.Error is not null)
            {
                Log.Info("_ReadFile error:" + request.Error + ":" + path);
                return null;
            }
            return request.Bytes;
        }
        if (!File.Exists(path))
        {
            Log.Info("_ReadFile error:file not exist :" + path);
            return null;
        }
        return File.ReadAllBytes(path);
    }
}

namespace Moonhost.Engine;

/// <summary>
/// How a slash-separated content path names a bundle and an asset: the directory part, lower-cased
/// with "/" turned into ".", plus ".abd", is the bundle; the last element is the asset. The packer
/// lays bundles out by this rule and everything that loads by path splits by it.
/// </summary>
public static class BundleNaming
{
    public const string BundleExtension = ".abd";

    /// <summary>"UI/Login/LoginPanel" → ("ui.login.abd", "LoginPanel"); "Config" → ("config.abd", "Config").</summary>
    public static (string Bundle, string Asset) Split(string path)
    {
        int slash = path.LastIndexOf('/');
        if (slash < 0)
            return (path.ToLowerInvariant() + BundleExtension, path);
        return (path[..slash].ToLowerInvariant().Replace('/', '.') + BundleExtension, path[(slash + 1)..]);
    }

    /// <summary>
    /// The bundle that holds the sprite atlas with tag <paramref name="tag"/>: every "_pack--" removed,
    /// every "--" turned into ".", lower-cased, plus ".abd" ("Common_pack--Icons" → "commonicons.abd",
    /// "ui--Main" → "ui.main.abd"). The atlas asset inside is named exactly as the tag.
    /// </summary>
    public static string AtlasBundle(string tag) =>
        tag.Replace("_pack--", "", StringComparison.Ordinal).Replace("--", ".", StringComparison.Ordinal).ToLowerInvariant() + BundleExtension;
}

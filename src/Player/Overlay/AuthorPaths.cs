using System.Text.RegularExpressions;
using Moonhost.Pack;

namespace Moonhost.Player;

/// <summary>
/// Turns the places packed content is read from back into the files the game's author edits: a bundle
/// entry ("jar:file:///…/package!/assets/Linux/ui.abd!Login", or a bundle of the data folder's update
/// set) becomes "assets/UI/Login.scene", and a built-in scene of the package "scenes/Splash.scene".
/// Bundle names are lower case, so only the source folder knows the author's spelling: without one
/// (a packaged game) an entry is shortened to "ui.abd!Login". The engine names scene entries through
/// the same table when the bundles open, so the console and the game log name the same files the
/// error panel does.
/// </summary>
internal sealed partial class AuthorPaths
{
    private readonly string? _sourceFolder;
    private Dictionary<(string Bundle, string Asset), string>? _files;

    public AuthorPaths(string? sourceFolder) => _sourceFolder = sourceFolder;

    /// <summary>Files are looked up again at the next rewrite (the source may have changed).</summary>
    public void Forget() => _files = null;

    public string Rewrite(string text)
    {
        if (!text.Contains('!'))
            return text;
        text = BundleEntry().Replace(text, m => FileOf(m.Groups["bundle"].Value, m.Groups["asset"].Value));
        return PackageEntry().Replace(text, m => m.Groups["entry"].Value);
    }

    /// <summary>The source file of entry <paramref name="asset"/> of <paramref name="bundle"/> ("assets/UI/Login.scene"), or null.</summary>
    public string? SourceFileOf(string bundle, string asset)
    {
        _files ??= Scan();
        return _files.GetValueOrDefault((bundle, asset));
    }

    private string FileOf(string bundle, string asset) => SourceFileOf(bundle, asset) ?? bundle + "!" + asset;

    private Dictionary<(string, string), string> Scan()
    {
        var files = new Dictionary<(string, string), string>();
        if (_sourceFolder is null || !Directory.Exists(_sourceFolder))
            return files;
        try
        {
            foreach (var asset in SourceScanner.Scan(_sourceFolder))
                files.TryAdd((asset.Bundle, asset.AssetName), Path.GetRelativePath(_sourceFolder, asset.FilePath).Replace('\\', '/'));
        }
        catch (Exception e) when (e is PackException or IOException or UnauthorizedAccessException)
        {
            // A source folder the packer refuses names no files; the entries are shortened instead.
        }
        return files;
    }

    // A bundle file (any folder, a package entry or not) and an entry inside it, as the asset layer names them.
    [GeneratedRegex(@"(?:jar:file:[^\s'""!]*!/)?(?:[^\s'""!]*/)?(?<bundle>[\w.\-]+\.abd)!(?<asset>[^\s'""!]+)")]
    private static partial Regex BundleEntry();

    [GeneratedRegex(@"jar:file:[^\s'""!]*!/(?<entry>[^\s'""!]+)")]
    private static partial Regex PackageEntry();
}

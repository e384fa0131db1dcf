using System.Security.Cryptography;
using System.Text;
using Moonhost.Engine;

namespace Moonhost.Pack;

/// <summary>
/// What the last full pack run read and wrote, kept in the build folder so that a run with the same
/// inputs, options and packer skips the build: the source files it read, the files it wrote (names,
/// sizes, times, digests for files touched just before), the warnings it printed and its bundles.
/// Anything unexpected — no stamp, another packer or option, a damaged line, a changed, added or
/// removed file on either side — means a full build.
/// </summary>
internal sealed class PackStamp
{
    public const string Extension = ".packstamp";
    private const string Header = "moonpack stamp 1";

    /// <summary>Everything below the source folder that a build reads.</summary>
    public static readonly string[] InputRoots =
        [GameInfo.FileName, GamePackage.ScenesFolder, SourceScanner.AssetsFolder, .. ScriptPack.SourceFolders.Values.Order(StringComparer.Ordinal)];

    private PackStamp(string key, FileSnapshot inputs, FileSnapshot outputs, IReadOnlyList<string> warnings, IReadOnlyList<string> bundles)
    {
        Key = key;
        Inputs = inputs;
        Outputs = outputs;
        Warnings = warnings;
        Bundles = bundles;
    }

    public string Key { get; }
    public FileSnapshot Inputs { get; }
    public FileSnapshot Outputs { get; }
    public IReadOnlyList<string> Warnings { get; }
    public IReadOnlyList<string> Bundles { get; }

    public static string PathFor(string outputFolder, string platform) => Path.Combine(outputFolder, platform + Extension);

    /// <summary>The packer build (its code and the engine's formats) and every option that shapes the output.</summary>
    public static string KeyOf(string source, string setFolder, string? package, string platform)
    {
        string text = string.Join('\n',
            typeof(PackStamp).Assembly.ManifestModule.ModuleVersionId,
            typeof(BundleWriter).Assembly.ManifestModule.ModuleVersionId,
            source, setFolder, package ?? "-", platform);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>The set folder and the package, named relative to <paramref name="outputFolder"/>.</summary>
    public static string[] OutputRoots(string outputFolder, string setFolder, string? package) =>
        package is null ? [Path.GetRelativePath(outputFolder, setFolder)] : [Path.GetRelativePath(outputFolder, setFolder), Path.GetRelativePath(outputFolder, package)];

    /// <summary>The stamp's inputs and outputs are all as they were, under the same key.</summary>
    public bool Matches(string key, string source, string outputFolder, string[] outputRoots) =>
        key == Key && Inputs.StillMatches(source, InputRoots) && Outputs.StillMatches(outputFolder, outputRoots);

    /// <summary>
    /// The stamp of a finished build whose inputs, snapshot before it started, are still the same;
    /// null when they changed meanwhile or an output cannot be described, so the next run builds again.
    /// </summary>
    public static PackStamp? After(string key, FileSnapshot inputs, string source, string outputFolder, string[] outputRoots, IReadOnlyList<string> warnings, IReadOnlyList<string> bundles)
    {
        if (!inputs.StillMatches(source, InputRoots) || FileSnapshot.Take(outputFolder, outputRoots) is not { } outputs
            || warnings.Any(w => w.Contains('\n') || w.Contains('\r')))
            return null;
        return new PackStamp(key, inputs, outputs, warnings, bundles);
    }

    /// <summary>Spares later checks re-reading files that settled since this matched; null when there are none.</summary>
    public PackStamp? Settled()
    {
        if (!Inputs.HasDigests && !Outputs.HasDigests)
            return null;
        var (inputs, outputs) = (Inputs.Settled(), Outputs.Settled());
        return inputs.Entries.SequenceEqual(Inputs.Entries) && outputs.Entries.SequenceEqual(Outputs.Entries) ? null : new PackStamp(Key, inputs, outputs, Warnings, Bundles);
    }

    public void Write(string path)
    {
        var text = new StringBuilder().Append(Header).Append('\n').Append("key ").Append(Key).Append('\n');
        AppendEntries(text, "in", Inputs);
        AppendEntries(text, "out", Outputs);
        foreach (var warning in Warnings)
            text.Append("warn ").Append(warning).Append('\n');
        foreach (var bundle in Bundles)
            text.Append("bundle ").Append(bundle).Append('\n');
        string temp = path + ".tmp";
        File.WriteAllText(temp, text.ToString());
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The stamp at <paramref name="path"/>; null when there is none or it cannot be read whole.</summary>
    public static PackStamp? Read(string path)
    {
        string[] lines;
        try
        {
            if (!File.Exists(path))
                return null;
            lines = File.ReadAllText(path).Split('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        // A stamp cut short by a crash ends without its last newline, so the final piece is not empty.
        if (lines.Length < 3 || lines[0] != Header || !lines[1].StartsWith("key ", StringComparison.Ordinal) || lines[^1].Length != 0)
            return null;
        var inputs = new List<FileSnapshot.Entry>();
        var outputs = new List<FileSnapshot.Entry>();
        var warnings = new List<string>();
        var bundles = new List<string>();
        foreach (var line in lines.AsSpan(2, lines.Length - 3))
        {
            int space = line.IndexOf(' ');
            string kind = space < 0 ? line : line[..space];
            string rest = space < 0 ? "" : line[(space + 1)..];
            switch (kind)
            {
                case "in" when ParseEntry(rest) is { } entry:
                    inputs.Add(entry);
                    break;
                case "out" when ParseEntry(rest) is { } entry:
                    outputs.Add(entry);
                    break;
                case "warn":
                    warnings.Add(rest);
                    break;
                case "bundle":
                    bundles.Add(rest);
                    break;
                default:
                    return null;
            }
        }
        return new PackStamp(lines[1][4..], FileSnapshot.FromEntries(inputs), FileSnapshot.FromEntries(outputs), warnings, bundles);
    }

    private static void AppendEntries(StringBuilder text, string kind, FileSnapshot snapshot)
    {
        foreach (var e in snapshot.Entries)
            text.Append(kind).Append(' ').Append(e.Size).Append(' ').Append(e.Ticks).Append(' ').Append(e.Digest ?? "-").Append(' ').Append(e.Path).Append('\n');
    }

    /// <summary>"size ticks digest-or-dash path", the path last since it may hold spaces.</summary>
    private static FileSnapshot.Entry? ParseEntry(string text)
    {
        var parts = text.Split(' ', 4);
        if (parts.Length != 4 || !long.TryParse(parts[0], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out long size)
            || !long.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long ticks) || parts[3].Length == 0)
            return null;
        return new FileSnapshot.Entry(parts[3], size, ticks, parts[2] == "-" ? null : parts[2]);
    }
}

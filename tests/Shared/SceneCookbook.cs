using System.Text.RegularExpressions;

namespace Moonhost.Tests;

/// <summary>The files of docs/scene-cookbook.md: each "File: `path`" line with the JSON block under it, and the
/// pictures the page asks the reader for (a "File: `....png`" line without a block).</summary>
internal static class SceneCookbook
{
    public static string Repository => RepositoryFolder.Root;

    /// <summary>Game-relative path and text of each file; the text is null for a picture.</summary>
    public static IReadOnlyList<(string Path, string? Text)> Files()
    {
        string page = File.ReadAllText(Path.Combine(Repository, "docs", "scene-cookbook.md")).Replace("\r\n", "\n");
        var files = new List<(string, string?)>();
        foreach (Match m in Regex.Matches(page, @"^File: `([^`]+)`[^\n]*\n(?:\n```json\n(.*?)\n```)?", RegexOptions.Multiline | RegexOptions.Singleline))
            files.Add((m.Groups[1].Value, m.Groups[2].Success ? m.Groups[2].Value : null));
        return files;
    }
}

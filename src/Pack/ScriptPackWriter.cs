using Moonhost.Engine;

namespace Moonhost.Pack;

/// <summary>
/// Chooses what goes into a script pack: every ".lua" file below a scripts folder, keyed by its path
/// relative to that folder with "/" separators. The record format itself is <see cref="ScriptPack"/>.
/// </summary>
public static class ScriptPackWriter
{
    /// <summary>Every ".lua" file below <paramref name="folder"/>, in ordinal key order.</summary>
    public static byte[] FromFolder(string folder) =>
        ScriptPack.Write(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".lua", StringComparison.OrdinalIgnoreCase))
            .Select(f => (Key: Path.GetRelativePath(folder, f).Replace('\\', '/'), Path: f))
            .OrderBy(c => c.Key, StringComparer.Ordinal)
            .Select(c => (c.Key, File.ReadAllBytes(c.Path))));
}

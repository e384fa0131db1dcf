using Moonhost.Engine;

namespace Moonhost.Pack;

/// <summary>
/// Writes a script pack: for every chunk a record of (key length in UTF-16 units, key as UTF-8,
/// body length in bytes, body). Keys are paths relative to the scripts folder with "/" separators.
/// </summary>
public static class ScriptPackWriter
{
    public static byte[] Write(IEnumerable<(string Key, byte[] Body)> chunks)
    {
        using var output = new MemoryStream();
        foreach (var (key, body) in chunks)
        {
            CountedText.Write(output, key);
            CountedText.WriteInt32(output, body.Length);
            output.Write(body);
        }
        return output.ToArray();
    }

    /// <summary>Every ".lua" file below <paramref name="folder"/>, in ordinal key order.</summary>
    public static byte[] FromFolder(string folder) =>
        Write(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".lua", StringComparison.OrdinalIgnoreCase))
            .Select(f => (Key: Path.GetRelativePath(folder, f).Replace('\\', '/'), Path: f))
            .OrderBy(c => c.Key, StringComparer.Ordinal)
            .Select(c => (c.Key, File.ReadAllBytes(c.Path))));
}

namespace Moonhost.Pack;

/// <summary>
/// Writes files only when their bytes change, through a temporary file and a rename so a reader
/// never sees half a file. What was written and what was left alone is counted for the report.
/// </summary>
public sealed class IncrementalWriter
{
    public List<string> Written { get; } = [];
    public List<string> Unchanged { get; } = [];

    /// <returns>True when the file was (re)written.</returns>
    public bool Write(string path, byte[] bytes)
    {
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            Unchanged.Add(path);
            return false;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        Written.Add(path);
        return true;
    }

    /// <summary>Deletes the "*.abd" files of <paramref name="folder"/> that are not in <paramref name="keep"/>.</summary>
    public static List<string> RemoveStaleBundles(string folder, IReadOnlySet<string> keep)
    {
        var removed = new List<string>();
        if (!Directory.Exists(folder))
            return removed;
        foreach (var file in Directory.EnumerateFiles(folder, "*.abd"))
        {
            if (!keep.Contains(Path.GetFileName(file)))
            {
                File.Delete(file);
                removed.Add(file);
            }
        }
        return removed;
    }
}

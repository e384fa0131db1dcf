namespace Moonhost.Engine;

/// <summary>Scenes by name: each name maps to a provider of its editor-data JSON (a file, a bundle entry...).</summary>
public sealed class SceneSourceRegistry
{
    private readonly Dictionary<string, (Func<string> ReadJson, string FileName)> sources = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) a scene. <paramref name="fileName"/> names it in error messages.</summary>
    public void Register(string name, Func<string> readJson, string? fileName = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(readJson);
        sources[name] = (readJson, fileName ?? name);
    }

    /// <summary>Registers every "*.json" file of a folder under its file name without extension.</summary>
    public void RegisterFolder(string folder)
    {
        foreach (var path in Directory.EnumerateFiles(folder, "*.json"))
            Register(System.IO.Path.GetFileNameWithoutExtension(path), () => File.ReadAllText(path), path);
    }

    public bool Unregister(string name) => sources.Remove(name);

    public bool Contains(string name) => sources.ContainsKey(name);

    public IEnumerable<string> Names => sources.Keys;

    internal bool TryGet(string name, out Func<string> readJson, out string fileName)
    {
        if (sources.TryGetValue(name, out var entry))
        {
            (readJson, fileName) = entry;
            return true;
        }
        readJson = null!;
        fileName = "";
        return false;
    }
}

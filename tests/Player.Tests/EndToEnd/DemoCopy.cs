namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>
/// A private copy of the demo game's source folder and a data folder for one test, so tests that pack,
/// edit and run the game do not disturb each other or the repository.
/// </summary>
public sealed class DemoCopy : IDisposable
{
    private readonly string _root;

    public DemoCopy()
    {
        _root = Path.Combine(Path.GetTempPath(), "moonhost-e2e-" + Guid.NewGuid().ToString("N"));
        Source = Path.Combine(_root, "demo");
        Data = Path.Combine(_root, "data");
        CopyFolder(RepositoryDemo, Source);
    }

    public string Source { get; }

    public string Data { get; }

    public string Root => _root;

    public string GameLog => File.Exists(Path.Combine(Data, "gamelog.txt")) ? File.ReadAllText(Path.Combine(Data, "gamelog.txt")) : "";

    /// <summary>The screenshots the run saved (F12), in the order the game log reports them.</summary>
    public IReadOnlyList<string> Screenshots
    {
        get
        {
            const string saved = "moonhost: screenshot saved to ";
            return GameLog.Split('\n').Where(l => l.Contains(saved, StringComparison.Ordinal))
                .Select(l => l[(l.IndexOf(saved, StringComparison.Ordinal) + saved.Length)..].Trim()).ToList();
        }
    }

    /// <summary>out/test-results when ./test made it (window tests leave their screenshots there too), else null.</summary>
    public static string? TestResults
    {
        get
        {
            var results = Path.GetFullPath(Path.Combine(RepositoryDemo, "..", "out", "test-results"));
            return Directory.Exists(results) ? results : null;
        }
    }

    public static string RepositoryDemo => Path.Combine(RepositoryFolder.Root, "demo");

    /// <summary>Copies a folder tree, leaving out "build" folders (packing output).</summary>
    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from))
        {
            if (Path.GetFileName(dir) == "build")
                continue;
            CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

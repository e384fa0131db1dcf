using System.Diagnostics;

namespace Moonhost.Bench.Player;

/// <summary>The demo game packed once into a temporary folder, with the player beside the benchmarks.</summary>
internal sealed class BenchDemo : IDisposable
{
    public BenchDemo()
    {
        Root = Path.Combine(Path.GetTempPath(), "moonhost-bench-" + Guid.NewGuid().ToString("N"));
        Source = Path.Combine(Root, "demo");
        Data = Path.Combine(Root, "data");
        Copy(RepositoryDemo(), Source);
        // One headless frame packs the source into <source>/build/package.
        RunPlayer("--headless", "--frames", "1", "--data", Data, Source);
    }

    public string Root { get; }
    public string Source { get; }
    public string Data { get; }
    public string Package => Path.Combine(Source, "build", "package");

    public static string PlayerDll => Path.Combine(AppContext.BaseDirectory, "moonhost.dll");

    /// <summary>Runs the player to its end and fails when it does not exit with 0.</summary>
    public static void RunPlayer(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(PlayerDll);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment.Remove("DISPLAY");
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"moonhost {string.Join(' ', args)} exited with {p.ExitCode}: {error}{output.Result}");
    }

    private static string RepositoryDemo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Moonhost.slnx")))
                return Path.Combine(dir.FullName, "demo");
        }
        throw new DirectoryNotFoundException($"No repository root (with Moonhost.slnx) above {AppContext.BaseDirectory}.");
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from).Where(d => Path.GetFileName(d) != "build"))
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

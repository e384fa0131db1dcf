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

    /// <summary>The player built beside the benchmarks (plain IL, compiled as it runs).</summary>
    public static string PlayerDll => Path.Combine(AppContext.BaseDirectory, "moonhost.dll");

    /// <summary>Publishes the player as it ships (with precompiled code) into this folder and returns its path.</summary>
    public string PublishPlayer()
    {
        string folder = Path.Combine(Root, "published");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", Path.Combine(RepositoryRoot(), "src", "Player", "Player.csproj"), "-c", "Release", "--no-self-contained", "-o", folder, "-nologo", "-v", "quiet" })
            info.ArgumentList.Add(a);
        Run(info, "dotnet publish");
        return Path.Combine(folder, "moonhost.dll");
    }

    /// <summary>Runs the player to its end and fails when it does not exit with 0.</summary>
    public static void RunPlayer(params string[] args) => RunPlayerAt(PlayerDll, args);

    /// <summary>Runs the player at <paramref name="dll"/> to its end and fails when it does not exit with 0.</summary>
    public static void RunPlayerAt(string dll, params string[] args) => RunPlayerAt(dll, inWindow: false, args);

    /// <summary>As <see cref="RunPlayerAt(string, string[])"/>; <paramref name="inWindow"/> keeps the display, so the player opens its window.</summary>
    public static void RunPlayerAt(string dll, bool inWindow, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        if (!inWindow)
            info.Environment.Remove("DISPLAY");
        Run(info, "moonhost " + string.Join(' ', args));
    }

    /// <summary>A copy of the package whose game.json asks for no anti-aliasing, beside the package.</summary>
    public string PackageWithoutMsaa()
    {
        string copy = Path.Combine(Root, "package-msaa0");
        Copy(Package, copy);
        string gameJson = Path.Combine(copy, "game.json");
        string text = File.ReadAllText(gameJson);
        string edited = text.Replace("\"msaa\": 4", "\"msaa\": 0", StringComparison.Ordinal);
        if (edited == text)
            throw new InvalidOperationException($"'{gameJson}' does not ask for \"msaa\": 4; the pair would compare the same window.");
        File.WriteAllText(gameJson, edited);
        return copy;
    }

    private static void Run(ProcessStartInfo info, string what)
    {
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{what} exited with {p.ExitCode}: {error}{output.Result}");
    }

    private static string RepositoryDemo() => Path.Combine(RepositoryRoot(), "demo");

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Moonhost.slnx")))
                return dir.FullName;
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

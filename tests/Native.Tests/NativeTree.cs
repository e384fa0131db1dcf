using System.Diagnostics;
using System.Text;

namespace Moonhost.Tests.Native;

/// <summary>
/// Finds the repository's native/ folder and builds libmoonlua from it once per test run, into the
/// test output folder (so worktrees and parallel runs never share a build).
/// </summary>
internal static class NativeTree
{
    private static readonly Lazy<string> LibraryPath = new(BuildLibrary, LazyThreadSafetyMode.ExecutionAndPublication);

    public static string NativeFolder { get; } = FindNativeFolder();

    public static string TestScriptsFolder => Path.Combine(NativeFolder, "tests");

    /// <summary>The built libmoonlua.so; the first caller builds it.</summary>
    public static string Library => LibraryPath.Value;

    private static string FindNativeFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "native");
            if (File.Exists(Path.Combine(candidate, "CMakeLists.txt")))
                return candidate;
        }
        throw new DirectoryNotFoundException(
            $"No native/CMakeLists.txt above {AppContext.BaseDirectory}; run the tests from inside the repository.");
    }

    private static string BuildLibrary()
    {
        string build = Path.Combine(AppContext.BaseDirectory, "moonlua-build");
        Run("cmake", ["-S", NativeFolder, "-B", build, "-DCMAKE_BUILD_TYPE=Release"], TimeSpan.FromMinutes(2));
        Run("cmake", ["--build", build, "-j", "4"], TimeSpan.FromMinutes(4));
        string library = Path.Combine(build, "libmoonlua.so");
        if (!File.Exists(library))
            throw new FileNotFoundException($"The native build finished without producing {library}.", library);
        return library;
    }

    private static void Run(string program, string[] args, TimeSpan timeout)
    {
        var result = ChildProcess.Run(program, args, NativeFolder, new Dictionary<string, string>(), timeout);
        if (result.ExitCode != 0)
            throw new InvalidOperationException(
                $"'{program} {string.Join(' ', args)}' failed with exit code {result.ExitCode}:\n{result.Output}");
    }
}

/// <summary>Runs a child process to completion with a time limit, capturing stdout and stderr together.</summary>
internal static class ChildProcess
{
    public sealed record Result(int ExitCode, string Output);

    public static Result Run(string program, IEnumerable<string> args, string workingDirectory,
        IReadOnlyDictionary<string, string> environment, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(program)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in args)
            info.ArgumentList.Add(arg);
        foreach (var (key, value) in environment)
            info.Environment[key] = value;

        var output = new StringBuilder();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new Result(-1, $"{Snapshot(output)}\n(killed after {timeout.TotalSeconds:0} s)");
        }
        process.WaitForExit(); // drains the asynchronous readers
        return new Result(process.ExitCode, Snapshot(output));
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line == null)
            return;
        lock (output)
            output.AppendLine(line);
    }

    private static string Snapshot(StringBuilder output)
    {
        lock (output)
            return output.ToString();
    }
}

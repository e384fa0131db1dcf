/*
 * Publishes the probe project as a native program, runs it, and checks that it reports every
 * shared case as passed. Both steps go through Run, which returns the exit code and the combined
 * output, so a failed assertion shows what the program printed.
 */
using System.Diagnostics;

namespace Moonhost.Tests.Scripting;

/// <summary>
/// The cases of <see cref="RunTimeTypeCases"/>, natively compiled (tests/Scripting.NativeProbe): there no
/// generic method can be instantiated at run time, so a conversion that still did would fail here.
/// </summary>
public class NativeProbeTests
{
    [Fact]
    public void Run_time_typed_conversions_hold_natively_compiled()
    {
        string root = RepositoryFolder.Root;
        string output = Path.Combine(Path.GetTempPath(), "moonhost-native-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The output folder is new for each run and deleted afterwards, while the build
            // artifacts stay in the repository and can be reused by the next publish.
            var publish = Run("dotnet", ["publish", Path.Combine(root, "tests", "Scripting.NativeProbe"), "-c", "Release", "-r", "linux-x64",
                "--artifacts-path", Path.Combine(root, "artifacts", "native-probe"), "-o", output, "--disable-build-servers", "-nologo", "-v", "quiet"],
                TimeSpan.FromMinutes(5));
            Assert.True(publish.ExitCode == 0, publish.Output);

            var probe = Run(Path.Combine(output, "Scripting.NativeProbe"), [], TimeSpan.FromSeconds(30));
            Assert.True(probe.ExitCode == 0, probe.Output);
            // Exit code 0 alone would not reveal a case the probe skipped, so each name must
            // appear on its own "ok" line.
            var names = RunTimeTypeCases.Reads.Select(c => c.Call).Concat(RunTimeTypeCases.Errors.Select(c => c.Call))
                .Concat(RunTimeTypeCases.Callbacks.Select(c => c.Name));
            foreach (var name in names)
                Assert.Contains("ok " + name + "\n", probe.Output);
        }
        finally
        {
            if (Directory.Exists(output)) Directory.Delete(output, recursive: true);
        }
    }

    private static (int ExitCode, string Output) Run(string program, string[] args, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both streams are drained while the process runs; a full pipe would otherwise block it
        // until the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // The whole tree is killed because dotnet starts child processes that would outlive
            // it.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within {timeout.TotalSeconds} s.");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result + error.Result);
    }
}

using System.ComponentModel;
using System.Diagnostics;

namespace Moonhost.Pack.Publish;

/// <summary>Runs a tool of the build machine (dotnet, ldd, dpkg) to its end and hands back what it printed.</summary>
internal static class ChildProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <exception cref="PublishException">The tool is not installed; <paramref name="missingHint"/> says what to install.</exception>
    public static Result Run(string program, IEnumerable<string> args, string missingHint)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new PublishException($"'{program}' could not be started.");
        }
        catch (Win32Exception)
        {
            throw new PublishException($"'{program}' is not installed on this machine; {missingHint}.");
        }
        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            return new Result(process.ExitCode, output.Result, error.Result);
        }
    }
}

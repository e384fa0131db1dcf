/*
 * Starts a program with redirected output and gives back its exit code and text. Run attaches a
 * handler to each stream before starting the process; both handlers pass lines to Append, which
 * adds them to one shared buffer in arrival order. Once the process ends or its time runs out,
 * Snapshot copies that buffer into the Result.
 */
using System.Diagnostics;
using System.Text;

namespace Moonhost.Tests.Native;

/// <summary>Runs a child process to completion with a time limit, capturing stdout and stderr together.</summary>
internal static class ChildProcess
{
    /// <summary>
    /// ExitCode is -1 when the time limit ended the run, and Output then closes with a line giving
    /// the limit.
    /// </summary>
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
            // Killing only the parent could leave its children holding the output pipes open, and
            // the untimed wait below would then block until they exit.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new Result(-1, $"{Snapshot(output)}\n(killed after {timeout.TotalSeconds:0} s)");
        }
        process.WaitForExit(); // drains the asynchronous readers
        return new Result(process.ExitCode, Snapshot(output));
    }

    private static void Append(StringBuilder output, string? line)
    {
        // A null line marks the end of a stream, not an empty line.
        if (line == null)
            return;
        // The two streams raise their events on pool threads, possibly at once, and StringBuilder
        // is not thread-safe.
        lock (output)
            output.AppendLine(line);
    }

    private static string Snapshot(StringBuilder output)
    {
        lock (output)
            return output.ToString();
    }
}

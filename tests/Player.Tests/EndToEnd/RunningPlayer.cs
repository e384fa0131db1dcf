/*
 * Collects a child player's two output streams in one buffer, which WaitFor polls for a line and
 * Terminate returns with the exit code. The stream callbacks run on other threads than the test,
 * so the buffer is read and written under its own lock. Terminate disposes the process, so it has
 * to be the last call on an instance.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>A player process that a test watches while it runs and then ends with SIGTERM.</summary>
public sealed class RunningPlayer
{
    /// <summary>Starts the player and waits until its console shows <paramref name="line"/>.</summary>
    public static RunningPlayer StartUntil(string[] args, string line)
    {
        var run = new RunningPlayer(PlayerProcess.Start(args));
        if (!run.WaitFor(line, TimeSpan.FromSeconds(20)))
        {
            // Ends the player before failing, so that it does not outlive the test and its output
            // can go into the message.
            var result = run.Terminate(TimeSpan.FromSeconds(10));
            Assert.Fail($"\"{line}\" did not appear within 20 s:\n{result.Output}");
        }
        return run;
    }

    private readonly Process _process;
    private readonly StringBuilder _output = new();

    public RunningPlayer(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    private void Append(string? line)
    {
        // A null line marks the end of a stream.
        if (line is null)
            return;
        lock (_output)
            _output.AppendLine(line);
    }

    private string Output
    {
        get
        {
            lock (_output)
                return _output.ToString();
        }
    }

    public bool WaitFor(string line, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit && !_process.HasExited)
        {
            if (Output.Contains(line, StringComparison.Ordinal))
                return true;
            Thread.Sleep(20);
        }
        // One last look, for a line that came during the final sleep or just before the process
        // exited.
        return Output.Contains(line, StringComparison.Ordinal);
    }

    /// <summary>Sends SIGTERM and waits; a process still there after <paramref name="limit"/> is killed and the test fails.</summary>
    public (int ExitCode, string Output) Terminate(TimeSpan limit)
    {
        using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(CultureInfo.InvariantCulture)]))
            kill.WaitForExit();
        if (!_process.WaitForExit(limit))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            Assert.Fail($"The player did not end within {limit.TotalSeconds} s of SIGTERM:\n{Output}");
        }
        // The wait with a limit can return before the redirected output is fully delivered; this
        // one also waits for both streams to end.
        _process.WaitForExit();
        // Read before Dispose, after which the exit code is no longer available.
        int code = _process.ExitCode;
        _process.Dispose();
        return (code, Output);
    }
}

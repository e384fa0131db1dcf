using System.Diagnostics;
using System.Text;

namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>Runs the built player (moonhost.dll beside the tests) as a child process, bounded in time.</summary>
public sealed class PlayerProcess
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(25);

    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public string All => Output + Error;
    }

    public static string PlayerDll => Path.Combine(AppContext.BaseDirectory, "moonhost.dll");

    /// <summary>Starts the player. A window run (<paramref name="display"/>) uses the test's DISPLAY, or a
    /// virtual one of its own when there is none; any other run gets no DISPLAY, so it cannot open a window.
    /// <paramref name="environment"/> adds or replaces variables of the child's environment. <paramref name="program"/>
    /// runs another player program (a published one) instead of the built one.</summary>
    public static Process Start(IEnumerable<string> args, bool display = false, IReadOnlyDictionary<string, string>? environment = null,
        string? program = null)
    {
        bool ownDisplay = display && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var info = new ProcessStartInfo(ownDisplay ? "xvfb-run" : program ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        if (ownDisplay)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", program ?? "dotnet" })
                info.ArgumentList.Add(a);
        }
        if (program is null)
            info.ArgumentList.Add(PlayerDll);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        if (!display)
            info.Environment.Remove("DISPLAY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            info.Environment[name] = value;
        return Process.Start(info) ?? throw new InvalidOperationException("The player process could not be started.");
    }

    public static Result Run(IEnumerable<string> args, bool display = false, TimeSpan? timeout = null, IReadOnlyDictionary<string, string>? environment = null,
        string? program = null)
    {
        using var process = Start(args, display, environment, program);
        return Finish(process, timeout ?? DefaultTimeout);
    }

    public static Result Finish(Process process, TimeSpan timeout)
    {
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The player did not finish within {timeout.TotalSeconds} s. Output so far: {error.Result}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}

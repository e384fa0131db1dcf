namespace Moonhost.Tests.Native;

/// <summary>
/// The result lines a Lua test script prints: "ok name", "fail name: message" (continuation lines
/// indented), and a closing "summary passed failed".
/// </summary>
internal sealed class LuaScriptReport
{
    public List<string> Passed { get; } = [];
    public List<string> Failed { get; } = [];
    public int Summaries { get; private set; }
    public bool HasSummary => Summaries > 0;

    public static LuaScriptReport Parse(string output)
    {
        var report = new LuaScriptReport();
        foreach (string line in output.Split('\n'))
        {
            if (line.StartsWith("ok ", StringComparison.Ordinal))
                report.Passed.Add(line[3..].TrimEnd());
            else if (line.StartsWith("fail ", StringComparison.Ordinal))
                report.Failed.Add(line[5..].TrimEnd());
            else if (line.StartsWith("summary ", StringComparison.Ordinal))
                report.Summaries++;
        }
        return report;
    }

    /// <summary>Fails with every failed case and the script's whole output.</summary>
    public void AssertAllPassed(string script, int exitCode, string output)
    {
        if (exitCode == 0 && HasSummary && Failed.Count == 0 && Passed.Count > 0)
            return;
        string reason = Failed.Count > 0
            ? $"{Failed.Count} case(s) failed:\n  " + string.Join("\n  ", Failed)
            : HasSummary ? $"exit code {exitCode}" : $"the script stopped before its summary (exit code {exitCode})";
        Assert.Fail($"{script}: {reason}\n--- output ---\n{output}");
    }
}

namespace Moonhost.Tests.Native;

/// <summary>
/// Builds libmoonlua with AddressSanitizer and runs every Lua test script (the fuzz included) against
/// it, so memory errors in the C modules fail the suite even when they do not crash.
/// </summary>
public class AddressSanitizerTests
{
    [Fact]
    public void Lua_scripts_pass_under_AddressSanitizer()
    {
        string script = Path.Combine(NativeTree.TestScriptsFolder, "run-asan.sh");
        var environment = new Dictionary<string, string>
        {
            ["MOONLUA_ASAN_BUILD_DIR"] = Path.Combine(AppContext.BaseDirectory, "moonlua-asan-build"),
        };
        var result = ChildProcess.Run("bash", [script], NativeTree.TestScriptsFolder, environment, TimeSpan.FromMinutes(3));
        var report = LuaScriptReport.Parse(result.Output);
        Assert.DoesNotContain("AddressSanitizer", result.Output);
        report.AssertAllPassed("run-asan.sh", result.ExitCode, result.Output);
        int scripts = Directory.GetFiles(NativeTree.TestScriptsFolder, "*_test.lua").Length;
        Assert.True(report.Summaries == scripts, $"expected all {scripts} scripts to finish under ASan:\n{result.Output}");
    }
}

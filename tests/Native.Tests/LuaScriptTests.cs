namespace Moonhost.Tests.Native;

/// <summary>
/// Runs each native/tests/*_test.lua script under the standalone lua5.3 interpreter with the
/// sproto.core and enet modules loaded from the freshly built libmoonlua.
/// </summary>
public class LuaScriptTests
{
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (string path in Directory.GetFiles(NativeTree.TestScriptsFolder, "*_test.lua").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(path));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Script_passes_every_case(string script)
    {
        var environment = new Dictionary<string, string>
        {
            ["MOONLUA_LIB"] = NativeTree.Library,
            ["LUA_PATH"] = Path.Combine(NativeTree.TestScriptsFolder, "?.lua") + ";;",
        };
        var result = ChildProcess.Run("lua5.3", [script], NativeTree.TestScriptsFolder, environment, TimeSpan.FromMinutes(2));
        LuaScriptReport.Parse(result.Output).AssertAllPassed(script, result.ExitCode, result.Output);
    }
}

namespace Moonhost.Tests.Native;

/// <summary>
/// Runs each native/tests/*_test.lua script in the host's own Lua state, where
/// <c>require "sproto.core"</c> and <c>require "enet"</c> go through the module opener to the native
/// script library; every case of the script must pass.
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
    public void Script_passes_every_case_in_the_host_state(string script)
    {
        string output = HostScriptRunner.Run(script);
        LuaScriptReport.Parse(output).AssertAllPassed(script, exitCode: 0, output);
    }
}

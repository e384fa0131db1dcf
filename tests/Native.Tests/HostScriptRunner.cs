using System.Text;
using Moonhost.Scripting;

namespace Moonhost.Tests.Native;

/// <summary>
/// Runs one Lua test script inside a fresh host Lua state (the binding layer's own state, with the
/// module opener installed) and returns the lines its harness reported, followed by any script error
/// the binding layer logged.
/// </summary>
internal static class HostScriptRunner
{
    [ThreadStatic] private static List<string>? t_log;

    static HostScriptRunner()
    {
        // Each test thread sees the errors its own states logged.
        LuaLog.Sink = (level, text) => t_log?.Add($"{level}: {text}");
    }

    public static string Run(string scriptName)
    {
        var log = t_log = [];
        using var context = new LuaContext { ModuleOpener = HostModules.Open };
        context.Init();
        string folder = NativeTree.TestScriptsFolder;
        bool ready = context.DoString(
            // The host state answers `require` only from its own modules; these scripts live in files.
            $"package.path = {Quote(Path.Combine(folder, "?.lua"))} .. ';' .. package.path\n" +
            "table.insert(package.searchers, function(name) local file, err = package.searchpath(name, package.path) " +
            "if not file then return err end return assert(loadfile(file)), file end)\n" +
            $"MOONLUA_LIB = {Quote(NativeTree.Library)}\n" +
            "harness_lines = {}");
        if (ready)
            context.DoBuffer(File.ReadAllBytes(Path.Combine(folder, scriptName)), "@" + scriptName);
        context.DoString("harness_output = table.concat(harness_lines or {}, '\\n')");
        var output = new StringBuilder();
        output.AppendLine(context.GetObject("harness_output") as string ?? "");
        foreach (string line in log)
            output.AppendLine(line);
        t_log = null;
        return output.ToString();
    }

    private static string Quote(string text) => "\"" + text.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}

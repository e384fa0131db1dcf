using Moonhost.Tests.Host;

namespace Moonhost.Tests.Script;

/// <summary>What scripts can and cannot do with the host's bound surface.</summary>
// A script run installs the process-wide chunk loader.
[Collection(ProcessWideStateCollection.Name)]
public sealed class ScriptSurfaceTests : IDisposable
{
    private readonly HostEngine _engine = new();

    public ScriptSurfaceTests() => _engine.Context.MakeCurrent();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_missing_file_reads_as_nil_bytes_and_a_present_empty_one_as_the_empty_string()
    {
        string empty = Path.Combine(_engine.DataPath, "empty.bin");
        File.WriteAllBytes(empty, []);
        using var run = new ScriptRun($$"""
            missing = NativeAppUtils.ReadBinaryFile("{{Path.Combine(_engine.DataPath, "no-such.bin")}}")
            missing_is_nil = missing == nil
            present = NativeAppUtils.ReadBinaryFile("{{empty}}")
            """);
        Assert.Equal(true, run.Global("missing_is_nil"));
        Assert.Equal("", run.Global("present"));
    }

    // Host constants are read-only like the read-only properties: an assignment fails and the value stays.
    [Theory]
    [InlineData("GameEventMgr", "ET_SDK", "5", "750")]
    [InlineData("GameEventMgr", "ET_UIOnClicked", "0", "101")]
    [InlineData("AssetBundles.AssetBundleConst", "set_filename", "'x'", "'_AssetBundleSet.txt'")]
    public void Host_constants_refuse_assignment_and_keep_their_value(string cls, string name, string value, string expected)
    {
        using var run = new ScriptRun($"""
            before = {cls}.{name}
            ok, err = pcall(function() {cls}.{name} = {value} end)
            kept = {cls}.{name} == {expected}
            """);
        Assert.Equal(false, run.Global("ok"));
        Assert.Contains($"Property '{name}' of", (string)run.Global("err")!);
        Assert.Contains("is read-only", (string)run.Global("err")!);
        Assert.Equal(true, run.Global("kept"));
    }

    // The load callback type is hidden from scripts: a load is reported to them as an ET_Resource
    // event, and a function given in the callback's place never reaches the host.
    [Fact]
    public void A_script_cannot_hand_a_load_callback_to_the_host()
    {
        var reference = GeneratedApiReference("GameResourceMgr");
        Assert.Contains("function GameResourceMgr.LoadSceneAsync(scenePath, isAdditive) end", reference);
        Assert.DoesNotContain("callback", reference);
    }

    private static string GeneratedApiReference(string luaName) =>
        Moonhost.Host.LuaBind.LuaApiReference.Files().Single(f => f.Key == luaName + ".lua").Value;
}

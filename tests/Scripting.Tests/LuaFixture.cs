namespace Moonhost.Tests.Scripting;

using Moonhost.Scripting;

/// <summary>A fresh context with the binding layer's base metatables and a captured log.</summary>
public sealed class LuaFixture : IDisposable
{
    [ThreadStatic] private static List<string>? t_log;

    static LuaFixture()
    {
        // Test classes run on several threads at once; each fixture sees what its own thread logged.
        LuaLog.Sink = (level, text) => t_log?.Add($"{level}: {text}");
    }

    public LuaFixture(bool bind = true)
    {
        t_log = Log;
        Context = new LuaContext
        {
            ChunkLoader = name => Chunks.TryGetValue(name, out var b) ? b : null,
            ModuleOpener = NativeModules.Find,
        };
        Context.Init();
        if (bind)
            foreach (var binder in global::Scripting.Tests.LuaBind.BindCustom.GetBindList()) binder(Context.RawState);
    }

    public Dictionary<string, byte[]> Chunks { get; } = new();

    public LuaContext Context { get; }
    public List<string> Log { get; } = [];
    public LuaState L => Context.State;

    /// <summary>Runs code that must succeed; fails the test with the logged error otherwise.</summary>
    public void Run(string code)
    {
        Log.Clear();
        Assert.True(Context.DoString(code), string.Join("\n", Log));
    }

    /// <summary>Runs code and returns its single result as a host value.</summary>
    public object? Eval(string expression)
    {
        Run("__result = " + expression);
        return Context.GetObject("__result");
    }

    /// <summary>Runs code that must fail and returns the error text.</summary>
    public string RunError(string code)
    {
        Log.Clear();
        Assert.False(Context.DoString(code), "the script was expected to fail");
        return string.Join("\n", Log);
    }

    /// <summary>
    /// Runs <paramref name="setup"/>, then <paramref name="code"/> twice under pcall (the second run
    /// takes the member lookup cache); both must fail. Returns the two error texts.
    /// </summary>
    public string[] ErrorsOfTwoRuns(string setup, string code)
    {
        Run($$"""
            {{setup}}
            for i = 1, 2 do
              local ok, err = pcall(function() {{code}} end)
              assert(not ok, 'access ' .. i .. ' should fail')
              _G['error' .. i] = err
            end
            """);
        return [(string)Context.GetObject("error1")!, (string)Context.GetObject("error2")!];
    }

    public void Dispose() => Context.Dispose();
}

namespace Moonhost.Tests.Scripting;

using Moonhost.Scripting;

/// <summary>A fresh context with the binding layer's base metatables and a captured log.</summary>
public sealed class LuaFixture : IDisposable
{
    private static readonly object s_logLock = new();
    [ThreadStatic] private static List<string>? t_log;

    static LuaFixture()
    {
        // Tests run on several threads; each fixture sees the lines its own thread logged.
        LuaLog.Sink = (level, text) => t_log?.Add($"{level}: {text}");
    }

    public LuaFixture()
    {
        lock (s_logLock) t_log = Log;
        Context = new LuaContext();
        Context.Init();
    }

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

    public void Dispose() => Context.Dispose();
}

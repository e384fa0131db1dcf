namespace Moonhost.Scripting;

public enum LuaLogLevel { Info, Warning, Error }

/// <summary>
/// Where the binding layer reports script errors and its own warnings. The host points the sink at the
/// engine log; until then messages go to standard error. The sink may be called from any thread that
/// calls into the binding layer (in practice the main thread).
/// </summary>
public static class LuaLog
{
    private static Action<LuaLogLevel, string> s_sink = static (level, text) => Console.Error.WriteLine($"[{level}] {text}");

    public static Action<LuaLogLevel, string> Sink
    {
        get => s_sink;
        set => s_sink = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Info(string text) => s_sink(LuaLogLevel.Info, text);
    public static void Warning(string text) => s_sink(LuaLogLevel.Warning, text);
    public static void Error(string text) => s_sink(LuaLogLevel.Error, text);
}

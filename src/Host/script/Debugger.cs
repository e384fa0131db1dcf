using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// Logging for scripts. The text is composed with "{0}"-style placeholders only when values follow
/// it, so a lone text with braces is logged as written.
/// </summary>
[CustomLuaClass]
public static class Debugger
{
    public static void Log(string format, params object?[] args) => Engine.Log.Info(Compose(format, args));

    public static void LogWarning(string format, params object?[] args) => Engine.Log.Warning(Compose(format, args));

    public static void LogError(string format, params object?[] args) => Engine.Log.Error(Compose(format, args));

    private static string Compose(string format, object?[] args) =>
        args.Length == 0 ? format : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
}

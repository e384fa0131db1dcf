using System.Runtime.InteropServices;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// A script's os.exit ends the process at once, in native code, without the quit path; the lines
/// of the game log that explain why must be on disk first, so os.exit flushes the log before it exits.
/// </summary>
internal static unsafe class ScriptExitHook
{
    private const string FlushName = "__moonhost_flush_log";

    public static void Install(LuaContext state)
    {
        var L = state.State;
        L.PushFunction(&FlushLog);
        L.RawGetI(LuaState.RegistryIndex, 2); // the global table
        L.Insert(-2);
        L.RawSetField(-2, FlushName);
        L.Pop(1);
        state.DoString(
            $"local exit, flush = os.exit, {FlushName}\n" +
            $"rawset(_G, '{FlushName}', nil)\n" +
            "os.exit = function(...) flush() return exit(...) end",
            "=(host exit hook)");
    }

    [UnmanagedCallersOnly]
    private static int FlushLog(nint l)
    {
        var L = new LuaState(l);
        try
        {
            GameLog.Flush();
            L.PushSuccess();
            return 1;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }
}

using Moonhost.Scripting.Interop;

namespace Moonhost.Scripting;

// Protected calls under the traceback handler and the break signal.
public sealed partial class LuaContext
{
    /// <summary>
    /// Calls the function below <paramref name="nargs"/> arguments in protected mode with the
    /// traceback handler; the break signal may interrupt it. On error the message and traceback go to
    /// the log, the stack is cleared back to below the function and false is returned.
    /// </summary>
    public bool ProtectedCall(int nargs, int nresults)
    {
        var L = State;
        int fn = L.GetTop() - nargs;
        L.RawGetI(LuaState.RegistryIndex, _tracebackRef);
        L.Insert(fn);
        if (LuaNative.luaS_pcallwatched(L, nargs, nresults, fn) != LuaNative.LUA_OK)
        {
            LuaLog.Error(L.ToString(-1) ?? $"A script error was raised with a {L.TypeName(-1)} instead of a message.");
            L.SetTop(fn - 1);
            return false;
        }
        L.Remove(fn);
        return true;
    }

    /// <summary>Asks the running watched call to stop with a script error. Safe from any thread.</summary>
    public void RequestBreak()
    {
        nint L = _L;
        if (L != 0) LuaNative.luaS_SetBreakSig(L);
    }
}

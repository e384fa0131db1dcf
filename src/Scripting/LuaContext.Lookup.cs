using Moonhost.Scripting.Interop;

namespace Moonhost.Scripting;

// Dotted global names and host types looked up by name.
public sealed partial class LuaContext
{
    /// <summary>
    /// Looks a name up from the global table, walking nested tables at each dot; a function yields a
    /// reference, anything else (nil included) null. Metamethods run; one that raises makes the name
    /// absent (logged as a warning).
    /// </summary>
    public LuaFunction? GetFunction(string name)
    {
        var L = State;
        int top = L.GetTop();
        if (!PushPath(L, name) || L.Type(-1) != LuaType.Function)
        {
            L.SetTop(top);
            return null;
        }
        var f = new LuaFunction(this, L.Ref());
        L.SetTop(top);
        return f;
    }

    /// <summary>The value of a dotted global name, converted to a host value (null for nil).</summary>
    public object? GetObject(string name)
    {
        var L = State;
        int top = L.GetTop();
        object? value = PushPath(L, name) ? LuaConvert.ToAny(L, -1) : null;
        L.SetTop(top);
        return value;
    }

    private static bool PushPath(LuaState L, string name)
    {
        L.RawGetI(LuaState.RegistryIndex, LuaNative.LUA_RIDX_GLOBALS);
        int start = 0;
        while (true)
        {
            int dot = name.IndexOf('.', start);
            string part = dot < 0 ? name[start..] : name[start..dot];
            if (L.Type(-1) != LuaType.Table) return false;
            try
            {
                L.GetField(-1, part);
            }
            catch (LuaScriptException e)
            {
                // A strict-globals metatable raises on absent names; the host takes the name as absent.
                LuaLog.Warning($"Looking up '{name}' raised a script error, so it is taken as absent: {e.Message}");
                return false;
            }
            L.Remove(-2);
            if (dot < 0) return true;
            start = dot + 1;
        }
    }

    /// <summary>The host type of a full name, searched directly and then in every loaded assembly.</summary>
    public static Type? FindType(string fullName) => TypeSearch.ByFullName(fullName);
}

using Moonhost.Scripting.Interop;

namespace Moonhost.Scripting;

// Where the running script is, for host calls whose work happens after the script has returned.
public sealed partial class LuaContext
{
    private const int MaxPositionLevels = 64;

    /// <summary>
    /// The innermost line of a game script on the running call stack ("scripts/demo/screens.lua:40"), for
    /// a host function to remember who called it; null when no script runs. The binding layer's own
    /// chunks, named without a folder ("searchers.lua"), and native functions are passed over.
    /// </summary>
    public unsafe string? CallerPosition()
    {
        if (_L == 0)
            return null;
        var L = State;
        byte* debug = stackalloc byte[LuaNative.LuaDebugSize];
        for (int level = 1; level <= MaxPositionLevels && LuaNative.lua_getstack(_L, level, debug) != 0; level++)
        {
            LuaNative.luaL_where(_L, level);
            string where = L.ToString(-1) ?? "";
            L.Pop(1);
            // "scripts/demo/screens.lua:40: ", or empty for a native function.
            if (where.Contains('/'))
                return where.TrimEnd(' ', ':');
        }
        return null;
    }
}

/*
 * Frees or describes the host object behind the handle at argument 1; exceptions end in
 * LuaWrap.Fail, since none may unwind into the native caller.
 */
using System.Runtime.InteropServices;

namespace Moonhost.Scripting;

/// <summary>Metamethods shared by every handle metatable.</summary>
internal static class LuaObjectMeta
{
    [UnmanagedCallersOnly]
    internal static int Collect(nint L)
    {
        var s = new LuaState(L);
        try
        {
            // A repeated call on one handle does nothing, because the first clears its magic.
            LuaContext.FromState(L).Objects.Collect(s, 1);
            s.PushSuccess();
            return 1;
        }
        catch (Exception e) { return LuaWrap.Fail(s, e); }
    }

    [UnmanagedCallersOnly]
    internal static int ToText(nint L)
    {
        var s = new LuaState(L);
        try
        {
            var obj = LuaContext.FromState(L).Objects.ToObject(s, 1);
            s.PushSuccess();
            // If ToString throws, Fail pushes false and the text above the true already pushed,
            // and its count of 2 returns only those.
            s.PushString(obj?.ToString() ?? "(released host object)");
            return 2;
        }
        catch (Exception e) { return LuaWrap.Fail(s, e); }
    }
}

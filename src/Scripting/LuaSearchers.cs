using System.Runtime.InteropServices;

namespace Moonhost.Scripting;

/// <summary>The two searchers the state installs for <c>require</c>.</summary>
internal static unsafe class LuaSearchers
{
    /// <summary>(name) -> the native open function of a module, or nil.</summary>
    [UnmanagedCallersOnly]
    internal static int OpenNative(nint L)
    {
        var s = new LuaState(L);
        try
        {
            string? name = s.ToString(1);
            nint open = name == null ? 0 : LuaContext.FromState(L).ModuleOpener?.Invoke(name) ?? 0;
            s.PushSuccess();
            if (open == 0) s.PushNil();
            else Interop.LuaNative.lua_pushcclosure(L, open, 0);
            return 2;
        }
        catch (Exception e) { return LuaWrap.Fail(s, e); }
    }

    /// <summary>(name) -> the loaded chunk; nil and the reason when there is none; false and the compile error when it does not load.</summary>
    [UnmanagedCallersOnly]
    internal static int LoadChunk(nint L)
    {
        var s = new LuaState(L);
        try
        {
            string name = s.ToString(1) ?? "";
            var context = LuaContext.FromState(L);
            var bytes = context.ChunkLoader?.Invoke(name);
            s.PushSuccess();
            if (bytes == null)
            {
                s.PushNil();
                s.PushString($"no chunk '{name}' from the chunk loader");
                return 3;
            }
            if (!LuaContext.LoadBuffer(s, bytes, context.ChunkNameOf(name), name, out string? error))
            {
                s.PushBoolean(false);
                s.PushString(error);
                return 3;
            }
            return 2;
        }
        catch (Exception e) { return LuaWrap.Fail(s, e); }
    }
}

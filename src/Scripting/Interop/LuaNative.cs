/*
 * Gives the binding layer its raw entry points into a Lua state, which is passed around as a bare
 * nint handle. Work goes through the state's own stack: callers push values, call an import that
 * consumes or replaces them, then read the results and restore the top. A chunk loaded by
 * luaL_loadbufferx is left as a function that luaS_pcallwatched runs under an optional error
 * handler. Values that must outlast a stack frame are parked in the registry through luaL_ref and
 * fetched back with lua_rawgeti.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Moonhost.Scripting.Interop;

/// <summary>
/// Raw imports of the Lua 5.3 C API (liblua5.3) and of the native script library (libmoonlua).
/// Only what the binding layer uses. Calls marked <c>SuppressGCTransition</c> never allocate and never
/// run a metamethod, so they cannot re-enter managed code (a finaliser run by a GC step would).
/// </summary>
internal static unsafe partial class LuaNative
{
    private const string Lua = "liblua5.3.so.0";
    internal const string Moon = "moonlua";

    /// <summary>
    /// Equals -1001000, beyond any real stack index, so Lua reads it as the registry; it must match
    /// the value liblua was built with.
    /// </summary>
    internal const int LUA_REGISTRYINDEX = -1000000 - 1000;
    internal const int LUA_MULTRET = -1;
    internal const int LUA_OK = 0;
    /// <summary>
    /// Registry slot of the globals table, where PushClassTable and PushPath start walking a dotted
    /// name.
    /// </summary>
    internal const int LUA_RIDX_GLOBALS = 2;
    internal const int LUA_NOREF = -2;

    // --- stack ---
    [LibraryImport(Lua), SuppressGCTransition] internal static partial int lua_gettop(nint L);
    [LibraryImport(Lua), SuppressGCTransition] internal static partial void lua_settop(nint L, int idx);
    [LibraryImport(Lua), SuppressGCTransition] internal static partial void lua_pushvalue(nint L, int idx);
    /// <summary>
    /// Moves slots without popping. In PushClassMeta, slots 5, 6, 7 holding metatable, getters,
    /// setters become getters, setters, metatable when rotated by -1 from slot 5.
    /// </summary>
    [LibraryImport(Lua), SuppressGCTransition] internal static partial void lua_rotate(nint L, int idx, int n);
    [LibraryImport(Lua), SuppressGCTransition] internal static partial int lua_absindex(nint L, int idx);
    [LibraryImport(Lua)] internal static partial int lua_checkstack(nint L, int n);

    // --- access ---
    [LibraryImport(Lua), SuppressGCTransition] internal static partial int lua_type(nint L, int idx);
    [LibraryImport(Lua), SuppressGCTransition] internal static partial nint lua_typename(nint L, int tp);
    [LibraryImport(Lua), SuppressGCTransition] internal static partial double lua_tonumberx(nint L, int idx, int* isnum);
    /// <summary>
    /// A result of 0 is ambiguous without isnum: 3.0 gives 3 with isnum 1, while 3.5 gives 0 with
    /// isnum 0.
    /// </summary>
    [LibraryImport(Lua), SuppressGCTransition] internal static partial long lua_tointegerx(nint L, int idx, int* isnum);
    [LibraryImport(Lua), SuppressGCTransition] internal static partial int lua_toboolean(nint L, int idx);
    [LibraryImport(Lua), SuppressGCTransition] internal static partial int lua_isinteger(nint L, int idx);
    [LibraryImport(Lua), SuppressGCTransition] internal static partial nint lua_touserdata(nint L, int idx);
    [LibraryImport(Lua), SuppressGCTransition] internal static partial nuint lua_rawlen(nint L, int idx);
    // Converts numbers in place to strings (allocates), so it may run a GC step.
    [LibraryImport(Lua)] internal static partial byte* lua_tolstring(nint L, int idx, nuint* len);

    // --- push ---
    [LibraryImport(Lua), SuppressGCTransition] internal static partial void lua_pushnil(nint L);
    [LibraryImport(Lua), SuppressGCTransition] internal static partial void lua_pushnumber(nint L, double n);
    [LibraryImport(Lua), SuppressGCTransition] internal static partial void lua_pushinteger(nint L, long n);
    [LibraryImport(Lua), SuppressGCTransition] internal static partial void lua_pushboolean(nint L, int b);
    [LibraryImport(Lua)] internal static partial nint lua_pushlstring(nint L, byte* s, nuint len);
    [LibraryImport(Lua)] internal static partial void lua_pushcclosure(nint L, nint fn, int n);

    // --- tables ---
    [LibraryImport(Lua)] internal static partial void lua_createtable(nint L, int narr, int nrec);
    [LibraryImport(Lua)] internal static partial nint lua_newuserdata(nint L, nuint size);
    /// <summary>
    /// Replaces the key on top with its value, so idx is counted while the key is still there.
    /// </summary>
    [LibraryImport(Lua), SuppressGCTransition] internal static partial int lua_rawget(nint L, int idx);
    [LibraryImport(Lua)] internal static partial void lua_rawset(nint L, int idx);
    [LibraryImport(Lua), SuppressGCTransition] internal static partial int lua_rawgeti(nint L, int idx, long n);
    [LibraryImport(Lua)] internal static partial void lua_rawseti(nint L, int idx, long n);
    /// <summary>
    /// Pushes nothing when it returns 0, so pop the metatable only after success, as
    /// TypeOfClassTable does.
    /// </summary>
    [LibraryImport(Lua), SuppressGCTransition] internal static partial int lua_getmetatable(nint L, int idx);
    [LibraryImport(Lua)] internal static partial int lua_setmetatable(nint L, int idx);
    /// <summary>
    /// Pops the previous key and pushes the next pair, or nothing at the end. Calling lua_tolstring
    /// on a numeric key changes it in place and breaks the traversal.
    /// </summary>
    [LibraryImport(Lua)] internal static partial int lua_next(nint L, int idx);

    // --- calls and chunks ---
    [LibraryImport(Lua)] internal static partial int luaL_loadbufferx(nint L, byte* buff, nuint sz, byte* name, byte* mode);
    [LibraryImport(Lua)] internal static partial int luaL_ref(nint L, int t);
    /// <summary>
    /// A freed number is handed out again by luaL_ref, so ReleaseReference first clears the
    /// function's entry that still maps to it.
    /// </summary>
    [LibraryImport(Lua)] internal static partial void luaL_unref(nint L, int t, int r);

    // --- debug ---
    /// <summary>lua_Debug is opaque here; 256 bytes hold it on every platform.</summary>
    internal const int LuaDebugSize = 256;
    /// <summary>
    /// Level 0 is the running function and 1 its caller; 0 is returned past the outermost level,
    /// which ends the loop in CallerPosition.
    /// </summary>
    [LibraryImport(Lua), SuppressGCTransition] internal static partial int lua_getstack(nint L, int level, byte* ar);
    [LibraryImport(Lua)] internal static partial void luaL_where(nint L, int lvl);

    // --- native script library ---
    [LibraryImport(Moon)] internal static partial nint luaS_newstate(int hostId);
    [LibraryImport(Moon)] internal static partial void luaS_close(nint L);
    /// <summary>
    /// errfunc is the handler's stack index, or 0 for none. With top 5 and 2 arguments,
    /// ProtectedCall inserts the handler at 3, moving the function to 4, and after an error cuts
    /// the stack back to 2.
    /// </summary>
    [LibraryImport(Moon)] internal static partial int luaS_pcallwatched(nint L, int nargs, int nresults, int errfunc);
    [LibraryImport(Moon)] internal static partial void luaS_SetBreakSig(nint L);
    [LibraryImport(Moon)] internal static partial void luaS_openextlibs(nint L);
    [LibraryImport(Moon)] internal static partial void SetDebugPrintFunc(delegate* unmanaged<byte*, int> fn);
    [LibraryImport(Moon)] internal static partial void luaS_pushmanaged(nint L, delegate* unmanaged<nint, int> fn);
    /// <summary>
    /// Getters and setters share this signature; on the managed side only the table that receives
    /// the closure tells them apart.
    /// </summary>
    [LibraryImport(Moon)] internal static partial void luaS_pushvalueaccessor(nint L, delegate* unmanaged<nint, float*, int> fn, int kind);
    [LibraryImport(Moon)] internal static partial void luaS_pushlimitadd(nint L);
    /// <summary>
    /// PushClassMeta pushes the fallback table, getters, setters and class name in that order
    /// first. The __newindex function ends up above the __index one, so it is stored first.
    /// </summary>
    [LibraryImport(Moon)] internal static partial void luaS_pushmemberaccess(nint L, int cacheMethods);
    /// <summary>
    /// LuaClassBuilder.End calls this after its tables are filled; a member added later without it
    /// can be hidden by a cached lookup.
    /// </summary>
    [LibraryImport(Moon), SuppressGCTransition] internal static partial void luaS_memberschanged(nint L);
    [LibraryImport(Moon)] internal static partial void luaS_setvaluemeta(nint L, int kind);
    [LibraryImport(Moon)] internal static partial void luaS_pushvalue4(nint L, int kind, float a, float b, float c, float d);
    [LibraryImport(Moon)] internal static partial int luaS_tovalue4(nint L, int idx, int kind, float* result);
    [LibraryImport(Moon)] internal static partial int luaS_pgettable(nint L, int idx);
    [LibraryImport(Moon)] internal static partial int luaS_psettable(nint L, int idx);
    [LibraryImport(Moon), SuppressGCTransition] internal static partial int luaS_tovalue4raw(nint L, int idx, int kind, float* result);
    [LibraryImport(Moon), SuppressGCTransition] internal static partial int luaS_toslot(nint L, int idx);
    [LibraryImport(Moon), SuppressGCTransition] internal static partial int luaS_pushslot(nint L, int weakRef, int slot);

    /// <summary>Mirror of the native MoonState record; the state's extra space points at it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct MoonState
    {
        /// <summary>
        /// Field order is part of the native layout: HostId follows this pointer, at offset 8 in a
        /// 64-bit process.
        /// </summary>
        internal nint L;
        /// <summary>
        /// Reached through the pointer stored just below L. Lua copies that extra space from the
        /// main thread into each new coroutine, so a coroutine's handle gives the same host slot.
        /// </summary>
        internal int HostId;
    }

    /// <summary>Reads the owning host slot straight from the state's extra space (no native call).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int HostId(nint L) => ((MoonState*)*(nint*)(L - sizeof(nint)))->HostId;
}

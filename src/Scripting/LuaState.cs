using System.Runtime.CompilerServices;
using System.Text;
using Moonhost.Scripting.Interop;

namespace Moonhost.Scripting;

/// <summary>Lua value types as the C API numbers them.</summary>
public enum LuaType
{
    None = -1, Nil = 0, Boolean = 1, LightUserdata = 2, Number = 3, String = 4, Table = 5,
    Function = 6, Userdata = 7, Thread = 8,
}

/// <summary>
/// A raw Lua state pointer with the small, safe subset of the C API that managed code may call:
/// nothing here raises a Lua error (no <c>lua_error</c>, no <c>luaL_check*</c>), so it is usable
/// inside wrappers that Lua calls. It is a plain pointer: it does not own the state.
/// </summary>
public readonly unsafe struct LuaState(nint handle)
{
    public const int RegistryIndex = LuaNative.LUA_REGISTRYINDEX;

    public nint Handle { get; } = handle;

    public static implicit operator nint(LuaState s) => s.Handle;

    public int GetTop() => LuaNative.lua_gettop(Handle);
    public void SetTop(int idx) => LuaNative.lua_settop(Handle, idx);
    public void Pop(int n) => LuaNative.lua_settop(Handle, -n - 1);
    public void PushValue(int idx) => LuaNative.lua_pushvalue(Handle, idx);
    public void Remove(int idx) { LuaNative.lua_rotate(Handle, idx, -1); LuaNative.lua_settop(Handle, -2); }
    public void Insert(int idx) => LuaNative.lua_rotate(Handle, idx, 1);
    public void Rotate(int idx, int n) => LuaNative.lua_rotate(Handle, idx, n);
    public int AbsIndex(int idx) => LuaNative.lua_absindex(Handle, idx);
    public bool CheckStack(int n) => LuaNative.lua_checkstack(Handle, n) != 0;

    public LuaType Type(int idx) => (LuaType)LuaNative.lua_type(Handle, idx);
    public bool IsNoneOrNil(int idx) => LuaNative.lua_type(Handle, idx) <= 0;

    /// <summary>The type name as <c>luaL_typename</c> gives it.</summary>
    public string TypeName(int idx) =>
        new string((sbyte*)LuaNative.lua_typename(Handle, LuaNative.lua_type(Handle, idx)));

    public bool TryGetNumber(int idx, out double value)
    {
        int ok;
        value = LuaNative.lua_tonumberx(Handle, idx, &ok);
        return ok != 0;
    }

    public bool TryGetInteger(int idx, out long value)
    {
        int ok;
        value = LuaNative.lua_tointegerx(Handle, idx, &ok);
        return ok != 0;
    }

    public double ToNumber(int idx) => LuaNative.lua_tonumberx(Handle, idx, null);
    public long ToInteger(int idx) => LuaNative.lua_tointegerx(Handle, idx, null);
    public bool IsInteger(int idx) => LuaNative.lua_isinteger(Handle, idx) != 0;
    public bool ToBoolean(int idx) => LuaNative.lua_toboolean(Handle, idx) != 0;
    public nint ToUserdata(int idx) => LuaNative.lua_touserdata(Handle, idx);
    public int RawLen(int idx) => (int)LuaNative.lua_rawlen(Handle, idx);

    /// <summary>The string at <paramref name="idx"/> (numbers are converted), or null.</summary>
    public string? ToString(int idx)
    {
        if (Type(idx) is not (LuaType.String or LuaType.Number)) return null;
        nuint len;
        byte* p = LuaNative.lua_tolstring(Handle, idx, &len);
        return p == null ? null : Encoding.UTF8.GetString(p, (int)len);
    }

    /// <summary>
    /// The bytes of the string at <paramref name="idx"/> (numbers are converted), without copying them, or
    /// false. The span is valid while the value stays on the stack.
    /// </summary>
    public bool TryGetStringBytes(int idx, out ReadOnlySpan<byte> bytes)
    {
        bytes = default;
        if (Type(idx) is not (LuaType.String or LuaType.Number)) return false;
        nuint len;
        byte* p = LuaNative.lua_tolstring(Handle, idx, &len);
        if (p == null) return false;
        bytes = new ReadOnlySpan<byte>(p, (int)len);
        return true;
    }

    /// <summary>The raw bytes of the string at <paramref name="idx"/>, zeros included, or null.</summary>
    public byte[]? ToBytes(int idx)
    {
        if (Type(idx) != LuaType.String) return null;
        nuint len;
        byte* p = LuaNative.lua_tolstring(Handle, idx, &len);
        return new ReadOnlySpan<byte>(p, (int)len).ToArray();
    }

    public void PushNil() => LuaNative.lua_pushnil(Handle);
    public void PushNumber(double n) => LuaNative.lua_pushnumber(Handle, n);
    public void PushInteger(long n) => LuaNative.lua_pushinteger(Handle, n);
    public void PushBoolean(bool b) => LuaNative.lua_pushboolean(Handle, b ? 1 : 0);

    public void PushString(string? s)
    {
        if (s == null) { PushNil(); return; }
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max];
            int n = Encoding.UTF8.GetBytes(s, new Span<byte>(buf, max));
            LuaNative.lua_pushlstring(Handle, buf, (nuint)n);
            return;
        }
        PushBytes(Encoding.UTF8.GetBytes(s));
    }

    public void PushBytes(ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes) LuaNative.lua_pushlstring(Handle, p, (nuint)bytes.Length);
    }

    /// <summary>Pushes a managed function; it must follow the wrapper calling convention.</summary>
    public void PushFunction(delegate* unmanaged<nint, int> fn) => LuaNative.luaS_pushmanaged(Handle, fn);

    public void NewTable(int narr = 0, int nrec = 0) => LuaNative.lua_createtable(Handle, narr, nrec);

    /// <summary>
    /// Pushes t[key] through metamethods. A metamethod that raises must not unwind through managed
    /// frames, so the access runs protected and a raised error becomes a <see cref="LuaScriptException"/>
    /// (nothing is left pushed).
    /// </summary>
    public LuaType GetField(int idx, string key)
    {
        idx = AbsIndex(idx);
        PushString(key);
        return GetTable(idx);
    }

    /// <summary>t[key] = top value through metamethods (pops the value); raises as <see cref="GetField"/> does.</summary>
    public void SetField(int idx, string key)
    {
        idx = AbsIndex(idx);
        PushString(key);
        Insert(-2);
        SetTable(idx);
    }

    /// <summary>Pushes t[key] without metamethods.</summary>
    public LuaType RawGetField(int idx, string key)
    {
        idx = AbsIndex(idx);
        PushString(key);
        return RawGet(idx);
    }

    /// <summary>t[key] = top value without metamethods (pops the value).</summary>
    public void RawSetField(int idx, string key)
    {
        idx = AbsIndex(idx);
        PushString(key);
        Insert(-2);
        RawSet(idx);
    }

    /// <summary>Replaces the key on top with t[key], through metamethods, protected as <see cref="GetField"/>.</summary>
    public LuaType GetTable(int idx)
    {
        if (LuaNative.luaS_pgettable(Handle, idx) != LuaNative.LUA_OK) throw RaisedError();
        return Type(-1);
    }

    /// <summary>t[key] = value with key and value on top (pops both), through metamethods, protected.</summary>
    public void SetTable(int idx)
    {
        if (LuaNative.luaS_psettable(Handle, idx) != LuaNative.LUA_OK) throw RaisedError();
    }

    /// <summary>Pops the error message a protected access left on top.</summary>
    internal LuaScriptException RaisedError()
    {
        string message = ToString(-1) ?? $"a {TypeName(-1)} was raised instead of a message";
        Pop(1);
        return new LuaScriptException(message);
    }
    public LuaType RawGet(int idx) => (LuaType)LuaNative.lua_rawget(Handle, idx);
    public void RawSet(int idx) => LuaNative.lua_rawset(Handle, idx);
    public LuaType RawGetI(int idx, long n) => (LuaType)LuaNative.lua_rawgeti(Handle, idx, n);
    public void RawSetI(int idx, long n) => LuaNative.lua_rawseti(Handle, idx, n);
    public bool GetMetatable(int idx) => LuaNative.lua_getmetatable(Handle, idx) != 0;
    public void SetMetatable(int idx) => LuaNative.lua_setmetatable(Handle, idx);
    public bool Next(int idx) => LuaNative.lua_next(Handle, idx) != 0;

    public int Ref() => LuaNative.luaL_ref(Handle, RegistryIndex);
    public void Unref(int reference) => LuaNative.luaL_unref(Handle, RegistryIndex, reference);

    /// <summary>Pushes <c>true</c>: the success flag of the wrapper calling convention.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PushSuccess() => LuaNative.lua_pushboolean(Handle, 1);

    public override string ToString() => $"lua_State 0x{Handle:x}";
}

/// <summary>NUL-terminated UTF-8 copies of short keys, written into a caller's stack buffer.</summary>
internal static unsafe class Utf8Key
{
    internal const int MaxLength = 256;

    internal static byte* Write(string key, byte* buffer)
    {
        int n = Encoding.UTF8.GetBytes(key, new Span<byte>(buffer, MaxLength - 1));
        buffer[n] = 0;
        return buffer;
    }
}

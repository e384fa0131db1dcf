using System.Numerics;
using Moonhost.Scripting.Interop;

namespace Moonhost.Scripting;

/// <summary>The kinds of value table (field names x,y[,z[,w]] or r,g,b,a), numbered as the native library numbers them.</summary>
public enum LuaValueKind { Vector2 = 0, Vector3 = 1, Vector4 = 2, Quaternion = 3, Color = 4 }

/// <summary>
/// Vectors, quaternions and colours cross the boundary as value tables: plain tables with named
/// fields and a shared metatable per kind that gives them arithmetic. Each push or read is one
/// native call. Other value types (an engine colour, say) map onto these kinds through
/// <see cref="LuaValueConverter{T}"/>.
/// </summary>
public static unsafe class LuaValueTables
{
    public static void Push(LuaState L, LuaValueKind kind, float a, float b, float c = 0, float d = 0) =>
        LuaNative.luaS_pushvalue4(L, (int)kind, a, b, c, d);

    /// <summary>
    /// Reads the value table at <paramref name="idx"/>; false when it is not one of that kind. A field
    /// read whose metamethod raises throws <see cref="LuaArgumentException"/> with the script's message.
    /// </summary>
    public static bool TryRead(LuaState L, int idx, LuaValueKind kind, out Vector4 value)
    {
        Vector4 v = default;
        // The raw read runs no metamethod, so it needs no GC transition; only a table it cannot
        // decide on (a foreign metatable) takes the full read.
        int read = LuaNative.luaS_tovalue4raw(L, idx, (int)kind, (float*)&v);
        if (read < 0) read = LuaNative.luaS_tovalue4(L, idx, (int)kind, (float*)&v);
        if (read < 0)
            throw new LuaArgumentException($"Argument {idx}: reading the {kind} table raised an error: {L.RaisedError().Message}");
        bool ok = read != 0;
        value = v;
        return ok;
    }

    public static void Push(LuaState L, Vector2 v) => LuaNative.luaS_pushvalue4(L, 0, v.X, v.Y, 0, 0);
    public static void Push(LuaState L, Vector3 v) => LuaNative.luaS_pushvalue4(L, 1, v.X, v.Y, v.Z, 0);
    public static void Push(LuaState L, Vector4 v) => LuaNative.luaS_pushvalue4(L, 2, v.X, v.Y, v.Z, v.W);
    public static void Push(LuaState L, Quaternion q) => LuaNative.luaS_pushvalue4(L, 3, q.X, q.Y, q.Z, q.W);

    public static Vector2 CheckVector2(LuaState L, int idx) { var v = Check(L, idx, LuaValueKind.Vector2); return new Vector2(v.X, v.Y); }
    public static Vector3 CheckVector3(LuaState L, int idx) { var v = Check(L, idx, LuaValueKind.Vector3); return new Vector3(v.X, v.Y, v.Z); }
    public static Vector4 CheckVector4(LuaState L, int idx) => Check(L, idx, LuaValueKind.Vector4);
    public static Quaternion CheckQuaternion(LuaState L, int idx) { var v = Check(L, idx, LuaValueKind.Quaternion); return new Quaternion(v.X, v.Y, v.Z, v.W); }

    public static Vector4 Check(LuaState L, int idx, LuaValueKind kind)
    {
        if (TryRead(L, idx, kind, out var v)) return v;
        throw new LuaArgumentException($"Argument {idx}: expected a {kind} table, got {Describe(L, idx)}.");
    }

    internal static string Describe(LuaState L, int idx) => L.TypeName(idx);

    // The two halves of a value property's accessors (LuaClassBuilder.ValueProperty): a getter writes
    // the numbers the native side builds the table from; a setter gets the numbers the native side
    // read, or null when the table needs the full read (metamethods, or a mismatch to report).
    public static void Write(float* v, Vector2 value) { v[0] = value.X; v[1] = value.Y; }
    public static void Write(float* v, Vector3 value) { v[0] = value.X; v[1] = value.Y; v[2] = value.Z; }
    public static void Write(float* v, Vector4 value) { v[0] = value.X; v[1] = value.Y; v[2] = value.Z; v[3] = value.W; }
    public static void Write(float* v, Quaternion value) { v[0] = value.X; v[1] = value.Y; v[2] = value.Z; v[3] = value.W; }

    public static Vector2 ReadVector2(LuaState L, int idx, float* v) => v != null ? new Vector2(v[0], v[1]) : CheckVector2(L, idx);
    public static Vector3 ReadVector3(LuaState L, int idx, float* v) => v != null ? new Vector3(v[0], v[1], v[2]) : CheckVector3(L, idx);
    public static Vector4 ReadVector4(LuaState L, int idx, float* v) => v != null ? new Vector4(v[0], v[1], v[2], v[3]) : CheckVector4(L, idx);
    public static Quaternion ReadQuaternion(LuaState L, int idx, float* v) => v != null ? new Quaternion(v[0], v[1], v[2], v[3]) : CheckQuaternion(L, idx);
}

public delegate void LuaPushFunc<in T>(LuaState L, T value);
public delegate bool LuaReadFunc<T>(LuaState L, int idx, out T value);

/// <summary>How values of a type the binding layer does not know cross the boundary (registered by the host).</summary>
public static class LuaValueConverter<T>
{
    internal static LuaPushFunc<T>? PushFunc;
    internal static LuaReadFunc<T>? ReadFunc;

    public static void Register(LuaPushFunc<T> push, LuaReadFunc<T> read)
    {
        PushFunc = push;
        ReadFunc = read;
        LuaValueConverters.BoxedPushers[typeof(T)] = (L, boxed) => push(L, (T)boxed);
        LuaValueConverters.BoxedReaders[typeof(T)] = (LuaState L, int idx, out object? boxed) =>
        {
            bool ok = read(L, idx, out T value);
            boxed = value;
            return ok;
        };
    }

    public static bool IsRegistered => PushFunc != null;
}

/// <summary>The registered converters by run-time type, for values that arrive boxed.</summary>
internal static class LuaValueConverters
{
    // Registration may run on any thread that sets up a host; pushes read it on the main thread.
    internal static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Action<LuaState, object>> BoxedPushers = new();

    /// <summary>The registered readers by type, boxing, for a type known only at run time.</summary>
    internal static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, LuaReadFunc<object?>> BoxedReaders = new();
}

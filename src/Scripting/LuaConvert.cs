using System.Numerics;
using System.Runtime.CompilerServices;

namespace Moonhost.Scripting;

/// <summary>
/// Conversions between Lua values and host values, used by every wrapper. Reading throws
/// <see cref="LuaArgumentException"/> on a mismatch (the wrapper turns it into a Lua error); pushing
/// never fails. The generic forms specialise per value type at JIT time.
/// </summary>
public static unsafe class LuaConvert
{
    // --- reading arguments ---

    public static double CheckNumber(LuaState L, int idx)
    {
        if (L.TryGetNumber(idx, out double d)) return d;
        throw Mismatch(L, idx, "a number");
    }

    public static float CheckFloat(LuaState L, int idx) => (float)CheckNumber(L, idx);

    public static long CheckLong(LuaState L, int idx)
    {
        if (L.TryGetInteger(idx, out long n)) return n;
        return (long)CheckNumber(L, idx);
    }

    public static int CheckInt(LuaState L, int idx) => (int)CheckLong(L, idx);

    public static bool CheckBool(LuaState L, int idx) => L.ToBoolean(idx);

    public static string? CheckString(LuaState L, int idx)
    {
        if (ToHostString(L, idx) is { } s) return s;
        if (L.IsNoneOrNil(idx)) return null;
        throw Mismatch(L, idx, "a string");
    }

    /// <summary>The string at <paramref name="idx"/> (numbers are converted), or null; a short text the scripts
    /// handed over before comes back as the same host string instead of a new one.</summary>
    private static string? ToHostString(LuaState L, int idx) =>
        L.TryGetStringBytes(idx, out var bytes) ? LuaContext.FromState(L).Strings.Get(bytes) : null;

    /// <summary>A binary-safe string (zeros included) as bytes; a table of numbers also serves.</summary>
    public static byte[]? CheckBytes(LuaState L, int idx)
    {
        switch (L.Type(idx))
        {
            case LuaType.Nil or LuaType.None: return null;
            case LuaType.String: return L.ToBytes(idx);
            case LuaType.Table: return CheckArray<byte>(L, idx);
            default: throw Mismatch(L, idx, "a string of bytes");
        }
    }

    /// <summary>The host object at <paramref name="idx"/>; nil gives null.</summary>
    public static T? CheckObject<T>(LuaState L, int idx) where T : class
    {
        if (L.IsNoneOrNil(idx)) return null;
        var obj = LuaContext.FromState(L).Objects.ToObject(L, idx);
        if (obj is T t) return t;
        if (typeof(T) == typeof(Type) && ToType(L, idx) is T type) return type;
        if (typeof(T) == typeof(object)) return (T?)ToAny(L, idx);
        throw Mismatch(L, idx, "a " + LuaNames.Of(typeof(T)), obj);
    }

    /// <summary>The host object at <paramref name="idx"/> for a parameter that cannot be null: nil is a wrong argument
    /// like any other, not a null handed to the host.</summary>
    public static T CheckRequired<T>(LuaState L, int idx) where T : class =>
        CheckObject<T>(L, idx) ?? throw Mismatch(L, idx, "a " + LuaNames.Of(typeof(T)));

    /// <summary>The self check of instance members: argument 1 must be an object of the class (for a value
    /// type, a copy of the boxed value the handle holds).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Self<T>(LuaState L)
    {
        if (LuaContext.FromState(L).Objects.ToObject(L, 1) is T t) return t;
        throw SelfMismatch(L, typeof(T));
    }

    /// <summary>The boxed value behind argument 1, by reference, so members can change it in place.</summary>
    public static ref T SelfValue<T>(LuaState L) where T : struct
    {
        // The object itself, not a pattern variable: that would be an unboxed copy.
        object? boxed = LuaContext.FromState(L).Objects.ToObject(L, 1);
        if (boxed is T) return ref Unsafe.Unbox<T>(boxed);
        throw SelfMismatch(L, typeof(T));
    }

    private static LuaArgumentException SelfMismatch(LuaState L, Type type)
    {
        var obj = LuaContext.FromState(L).Objects.ToObject(L, 1);
        string got = obj != null ? "a " + LuaNames.Of(obj.GetType()) : L.TypeName(1);
        return new LuaArgumentException(
            $"Argument 1 must be the {LuaNames.Of(type)} object but is {got}; call the method with ':' (obj:Method()), not '.'.");
    }

    public static T Check<T>(LuaState L, int idx)
    {
        if (typeof(T) == typeof(int)) { int v = CheckInt(L, idx); return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(float)) { float v = CheckFloat(L, idx); return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(double)) { double v = CheckNumber(L, idx); return Unsafe.As<double, T>(ref v); }
        if (typeof(T) == typeof(long)) { long v = CheckLong(L, idx); return Unsafe.As<long, T>(ref v); }
        if (typeof(T) == typeof(bool)) { bool v = CheckBool(L, idx); return Unsafe.As<bool, T>(ref v); }
        if (typeof(T) == typeof(short)) { short v = (short)CheckLong(L, idx); return Unsafe.As<short, T>(ref v); }
        if (typeof(T) == typeof(byte)) { byte v = (byte)CheckLong(L, idx); return Unsafe.As<byte, T>(ref v); }
        if (typeof(T) == typeof(uint)) { uint v = (uint)CheckLong(L, idx); return Unsafe.As<uint, T>(ref v); }
        if (typeof(T) == typeof(char)) { char v = CheckChar(L, idx); return Unsafe.As<char, T>(ref v); }
        if (typeof(T) == typeof(Vector2)) { var v = LuaValueTables.CheckVector2(L, idx); return Unsafe.As<Vector2, T>(ref v); }
        if (typeof(T) == typeof(Vector3)) { var v = LuaValueTables.CheckVector3(L, idx); return Unsafe.As<Vector3, T>(ref v); }
        if (typeof(T) == typeof(Vector4)) { var v = LuaValueTables.CheckVector4(L, idx); return Unsafe.As<Vector4, T>(ref v); }
        if (typeof(T) == typeof(Quaternion)) { var v = LuaValueTables.CheckQuaternion(L, idx); return Unsafe.As<Quaternion, T>(ref v); }
        return CheckOther<T>(L, idx);
    }

    private static T CheckOther<T>(LuaState L, int idx)
    {
        var type = typeof(T);
        if (type == typeof(string)) return (T)(object)CheckString(L, idx)!;
        if (type == typeof(byte[])) return (T)(object)CheckBytes(L, idx)!;
        if (LuaValueConverter<T>.ReadFunc is { } read)
        {
            if (read(L, idx, out T v)) return v;
            throw Mismatch(L, idx, "a " + LuaNames.Of(type));
        }
        if (type.IsEnum) return (T)Enum.ToObject(type, CheckLong(L, idx));
        if (typeof(Delegate).IsAssignableFrom(type)) return (T)(object)LuaDelegation.Convert(L, idx, type)!;
        if (type.IsArray) return (T)(object)CheckArray(L, idx, type.GetElementType()!)!;
        if (type == typeof(LuaFunction)) return (T)(object)CheckFunction(L, idx)!;
        if (!type.IsValueType) return (T)(object)CheckObject<object>(L, idx)!;
        // A bound value type arrives as the handle of a boxed value.
        if (L.Type(idx) == LuaType.Userdata && LuaContext.FromState(L).Objects.ToObject(L, idx) is T value) return value;
        throw new LuaArgumentException($"Argument {idx}: the host type {type.Name} has no Lua conversion.");
    }

    public static char CheckChar(LuaState L, int idx)
    {
        if (L.Type(idx) == LuaType.String)
        {
            var s = ToHostString(L, idx)!;
            if (s.Length == 1) return s[0];
        }
        return (char)CheckLong(L, idx);
    }

    public static LuaFunction? CheckFunction(LuaState L, int idx)
    {
        if (L.IsNoneOrNil(idx)) return null;
        if (L.Type(idx) != LuaType.Function) throw Mismatch(L, idx, "a function");
        L.PushValue(idx);
        return new LuaFunction(LuaContext.FromState(L), L.Ref());
    }

    public static T[]? CheckArray<T>(LuaState L, int idx)
    {
        if (L.IsNoneOrNil(idx)) return null;
        if (L.Type(idx) != LuaType.Table) throw Mismatch(L, idx, "an array table");
        idx = L.AbsIndex(idx);
        int n = L.RawLen(idx);
        var result = new T[n];
        for (int i = 0; i < n; i++)
        {
            L.RawGetI(idx, i + 1);
            try { result[i] = Check<T>(L, -1); }
            finally { L.Pop(1); }
        }
        return result;
    }

    private static Array? CheckArray(LuaState L, int idx, Type element)
    {
        if (L.IsNoneOrNil(idx)) return null;
        if (L.Type(idx) != LuaType.Table) throw Mismatch(L, idx, "an array table");
        idx = L.AbsIndex(idx);
        int n = L.RawLen(idx);
        var result = Array.CreateInstance(element, n);
        for (int i = 0; i < n; i++)
        {
            L.RawGetI(idx, i + 1);
            try { result.SetValue(ToAny(L, -1, element), i); }
            finally { L.Pop(1); }
        }
        return result;
    }

    /// <summary>A trailing variable argument list: the arguments from <paramref name="first"/> to the top.</summary>
    public static T[] Varargs<T>(LuaState L, int first)
    {
        int n = Math.Max(0, L.GetTop() - first + 1);
        if (n == 0) return [];
        var result = new T[n];
        for (int i = 0; i < n; i++) result[i] = Check<T>(L, first + i);
        return result;
    }

    /// <summary>Whether the script passed the <c>LuaOut</c> marker at <paramref name="idx"/> (an output argument).</summary>
    public static bool IsLuaOut(LuaState L, int idx) => LuaOut.IsMarker(L, idx);

    // --- type tests for overload selection ---

    public static bool IsNumber(LuaState L, int idx) => L.Type(idx) == LuaType.Number;
    public static bool IsString(LuaState L, int idx) => L.Type(idx) is LuaType.String or LuaType.Nil;
    public static bool IsBool(LuaState L, int idx) => L.Type(idx) == LuaType.Boolean;
    public static bool IsTable(LuaState L, int idx) => L.Type(idx) == LuaType.Table;
    public static bool IsFunction(LuaState L, int idx) => L.Type(idx) is LuaType.Function or LuaType.Nil or LuaType.Table;

    public static bool IsObject<T>(LuaState L, int idx) where T : class =>
        L.Type(idx) == LuaType.Nil || LuaContext.FromState(L).Objects.ToObject(L, idx) is T
        || (typeof(T) == typeof(Type) && ToType(L, idx) != null);

    // --- pushing results ---

    public static void Push<T>(LuaState L, T value)
    {
        if (typeof(T) == typeof(int)) { L.PushInteger(Unsafe.As<T, int>(ref value)); return; }
        if (typeof(T) == typeof(float)) { L.PushNumber(Unsafe.As<T, float>(ref value)); return; }
        if (typeof(T) == typeof(double)) { L.PushNumber(Unsafe.As<T, double>(ref value)); return; }
        if (typeof(T) == typeof(long)) { L.PushInteger(Unsafe.As<T, long>(ref value)); return; }
        if (typeof(T) == typeof(bool)) { L.PushBoolean(Unsafe.As<T, bool>(ref value)); return; }
        if (typeof(T) == typeof(short)) { L.PushInteger(Unsafe.As<T, short>(ref value)); return; }
        if (typeof(T) == typeof(byte)) { L.PushInteger(Unsafe.As<T, byte>(ref value)); return; }
        if (typeof(T) == typeof(uint)) { L.PushInteger(Unsafe.As<T, uint>(ref value)); return; }
        if (typeof(T) == typeof(char)) { L.PushString(Unsafe.As<T, char>(ref value).ToString()); return; }
        if (typeof(T) == typeof(Vector2)) { LuaValueTables.Push(L, Unsafe.As<T, Vector2>(ref value)); return; }
        if (typeof(T) == typeof(Vector3)) { LuaValueTables.Push(L, Unsafe.As<T, Vector3>(ref value)); return; }
        if (typeof(T) == typeof(Vector4)) { LuaValueTables.Push(L, Unsafe.As<T, Vector4>(ref value)); return; }
        if (typeof(T) == typeof(Quaternion)) { LuaValueTables.Push(L, Unsafe.As<T, Quaternion>(ref value)); return; }
        if (LuaValueConverter<T>.PushFunc is { } push) { push(L, value); return; }
        PushAny(L, value);
    }

    /// <summary>Pushes a host object as its handle (nil for null).</summary>
    public static void PushObject(LuaState L, object? obj)
    {
        if (obj == null) { L.PushNil(); return; }
        var context = LuaContext.FromState(L);
        context.Objects.Push(L, obj, context.Types);
    }

    /// <summary>Pushes bytes as a Lua string; no bytes at all (null) is nil, not the empty string.</summary>
    public static void PushBytes(LuaState L, byte[]? bytes)
    {
        if (bytes == null) L.PushNil();
        else L.PushBytes(bytes);
    }

    public static void PushArray<T>(LuaState L, T[]? values)
    {
        if (values == null) { L.PushNil(); return; }
        L.NewTable(values.Length, 0);
        for (int i = 0; i < values.Length; i++)
        {
            Push(L, values[i]);
            L.RawSetI(-2, i + 1);
        }
    }

    /// <summary>Pushes a value whose type is only known at run time.</summary>
    public static void PushAny(LuaState L, object? value)
    {
        switch (value)
        {
            case null: L.PushNil(); return;
            case string s: L.PushString(s); return;
            case bool b: L.PushBoolean(b); return;
            case int i: L.PushInteger(i); return;
            case long n: L.PushInteger(n); return;
            case float f: L.PushNumber(f); return;
            case double d: L.PushNumber(d); return;
            case byte[] bytes: L.PushBytes(bytes); return;
            case Vector2 v2: LuaValueTables.Push(L, v2); return;
            case Vector3 v3: LuaValueTables.Push(L, v3); return;
            case Vector4 v4: LuaValueTables.Push(L, v4); return;
            case Quaternion q: LuaValueTables.Push(L, q); return;
            case Enum e: L.PushInteger(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); return;
            case LuaRef r: r.Push(L); return;
            case Type t: PushObject(L, new LuaClassObject(t)); return;
            case IConvertible c when value.GetType().IsPrimitive:
                L.PushNumber(c.ToDouble(System.Globalization.CultureInfo.InvariantCulture)); return;
            case Array a when value.GetType() != typeof(byte[]):
                L.NewTable(a.Length, 0);
                for (int i = 0; i < a.Length; i++) { PushAny(L, a.GetValue(i)); L.RawSetI(-2, i + 1); }
                return;
            default:
                if (LuaValueConverters.BoxedPushers.TryGetValue(value.GetType(), out var push)) push(L, value);
                else PushObject(L, value);
                return;
        }
    }

    /// <summary>The value at <paramref name="idx"/> as a host value: numbers as long or double, tables of a value kind as that kind.</summary>
    public static object? ToAny(LuaState L, int idx)
    {
        switch (L.Type(idx))
        {
            case LuaType.Nil or LuaType.None: return null;
            case LuaType.Boolean: return L.ToBoolean(idx);
            case LuaType.Number: return L.IsInteger(idx) ? (object)L.ToInteger(idx) : L.ToNumber(idx);
            case LuaType.String: return ToHostString(L, idx);
            case LuaType.Userdata: return LuaContext.FromState(L).Objects.ToObject(L, idx);
            case LuaType.Function: return CheckFunction(L, idx);
            case LuaType.Table:
                return ToType(L, idx) is { } t ? t : (object?)new LuaTableRef(LuaContext.FromState(L), TableRef(L, idx));
            default: return null;
        }
    }

    private static int TableRef(LuaState L, int idx)
    {
        L.PushValue(idx);
        return L.Ref();
    }

    private static object? ToAny(LuaState L, int idx, Type type)
    {
        var method = typeof(LuaConvert).GetMethod(nameof(Check))!.MakeGenericMethod(type);
        try { return method.Invoke(null, [L, idx]); }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null) { throw e.InnerException; }
    }

    /// <summary>The host type a class table or a <see cref="LuaClassObject"/> stands for, or null.</summary>
    public static Type? ToType(LuaState L, int idx)
    {
        var context = LuaContext.FromState(L);
        if (context.Objects.ToObject(L, idx) is LuaClassObject c) return c.GetClsType();
        return L.Type(idx) == LuaType.Table ? LuaClassObject.TypeOfClassTable(L, idx) : null;
    }

    internal static LuaArgumentException Mismatch(LuaState L, int idx, string expected, object? got = null)
    {
        string actual = got != null ? "a " + LuaNames.Of(got.GetType()) : L.TypeName(idx);
        return new LuaArgumentException($"Argument {idx}: expected {expected}, got {actual}.");
    }
}

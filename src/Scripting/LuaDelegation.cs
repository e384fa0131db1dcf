namespace Moonhost.Scripting;

/// <summary>What a callback property writer does with the converted callback.</summary>
public enum LuaDelegateOp { Replace = 0, Add = 1, Remove = 2 }

/// <summary>Makes a host callback of type <typeparamref name="T"/> that calls a Lua function; registered by the generated bind code.</summary>
public static class LuaDelegateFactory<T> where T : Delegate
{
    public static Func<LuaDelegate, T>? Create { get; set; }
}

/// <summary>
/// Conversion of script values into host callbacks. A function (or nil, or a host object) replaces
/// the callback; a table {"+=", f} adds f and any other table {op, f} removes f. The same Lua function
/// always gives the identical host callback.
/// </summary>
public static class LuaDelegation
{
    public static LuaDelegateOp CheckDelegate<T>(LuaState L, int idx, out T? callback) where T : Delegate
    {
        switch (L.Type(idx))
        {
            case LuaType.Nil:
                callback = null;
                return LuaDelegateOp.Replace;
            case LuaType.Function:
                callback = FromFunction<T>(L, idx);
                return LuaDelegateOp.Replace;
            case LuaType.Userdata:
                callback = LuaContext.FromState(L).Objects.ToObject(L, idx) as T
                    ?? throw new LuaArgumentException($"Argument {idx}: expect valid Delegate (a host object that is not a {typeof(T).Name}).");
                return LuaDelegateOp.Replace;
            case LuaType.Table:
                L.RawGetI(idx, 1);
                bool add = L.Type(-1) == LuaType.String && L.ToString(-1) == "+=";
                L.RawGetI(idx, 2);
                try
                {
                    if (L.Type(-1) != LuaType.Function) throw new LuaArgumentException("expect valid Delegate");
                    callback = FromFunction<T>(L, -1);
                }
                finally { L.Pop(2); }
                return add ? LuaDelegateOp.Add : LuaDelegateOp.Remove;
            default:
                throw new LuaArgumentException("expect valid Delegate");
        }
    }

    /// <summary>A callback argument of a host function (a function, nil or a host callback; no operation code).</summary>
    public static T? FromArgument<T>(LuaState L, int idx) where T : Delegate
    {
        CheckDelegate<T>(L, idx, out var callback);
        return callback;
    }

    /// <summary>Applies an operation code to the current callback of a property.</summary>
    public static T? Apply<T>(T? current, T? converted, LuaDelegateOp op) where T : Delegate => op switch
    {
        LuaDelegateOp.Add => (T?)Delegate.Combine(current, converted),
        LuaDelegateOp.Remove => (T?)Delegate.Remove(current, converted),
        _ => converted,
    };

    public static T FromFunction<T>(LuaState L, int idx) where T : Delegate
    {
        var ld = LuaContext.FromState(L).DelegateFor(L, idx);
        if (ld.d is T existing) return existing;
        var create = LuaDelegateFactory<T>.Create
            ?? throw new LuaArgumentException($"Argument {idx}: no Lua conversion is bound for the callback type {typeof(T).Name}.");
        var made = create(ld);
        ld.d = made;
        return made;
    }

    /// <summary>Run-time form used where the callback type is only known as a <see cref="Type"/>.</summary>
    internal static Delegate? Convert(LuaState L, int idx, Type delegateType)
    {
        var method = typeof(LuaDelegation).GetMethod(nameof(ConvertTyped), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(delegateType);
        try { return (Delegate?)method.Invoke(null, [L, idx]); }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null) { throw e.InnerException; }
    }

    private static T? ConvertTyped<T>(LuaState L, int idx) where T : Delegate => FromArgument<T>(L, idx);
}

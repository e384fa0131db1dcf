namespace Moonhost.Scripting;

/// <summary>What a callback property writer does with the converted callback.</summary>
public enum LuaDelegateOp { Replace = 0, Add = 1, Remove = 2 }

/// <summary>Makes a host callback of type <typeparamref name="T"/> that calls a Lua function; registered by the generated bind code.</summary>
public static class LuaDelegateFactory<T> where T : Delegate
{
    public static Func<LuaDelegate, T>? Create
    {
        get;
        set
        {
            field = value;
            if (value == null) LuaDelegateFactories.ByType.TryRemove(typeof(T), out _);
            else LuaDelegateFactories.ByType[typeof(T)] = value;
        }
    }
}

/// <summary>The registered callback factories by callback type, for a type known only at run time.</summary>
internal static class LuaDelegateFactories
{
    // Bind code may register on any thread that sets up a host; conversions read it on the main thread.
    internal static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Func<LuaDelegate, Delegate>> ByType = new();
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
        var op = CheckDelegate(L, idx, typeof(T), out var converted);
        callback = (T?)converted;
        return op;
    }

    private static LuaDelegateOp CheckDelegate(LuaState L, int idx, Type type, out Delegate? callback)
    {
        switch (L.Type(idx))
        {
            case LuaType.Nil:
                callback = null;
                return LuaDelegateOp.Replace;
            case LuaType.Function:
                callback = FromFunction(L, idx, type);
                return LuaDelegateOp.Replace;
            case LuaType.Userdata:
                callback = LuaContext.FromState(L).Objects.ToObject(L, idx) is Delegate d && type.IsInstanceOfType(d) ? d
                    : throw new LuaArgumentException($"Argument {idx}: expect valid Delegate (a host object that is not a {type.Name}).");
                return LuaDelegateOp.Replace;
            case LuaType.Table:
                L.RawGetI(idx, 1);
                bool add = L.Type(-1) == LuaType.String && L.ToString(-1) == "+=";
                L.RawGetI(idx, 2);
                try
                {
                    if (L.Type(-1) != LuaType.Function) throw new LuaArgumentException("expect valid Delegate");
                    callback = FromFunction(L, -1, type);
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

    public static T FromFunction<T>(LuaState L, int idx) where T : Delegate => (T)FromFunction(L, idx, typeof(T));

    private static Delegate FromFunction(LuaState L, int idx, Type type)
    {
        var ld = LuaContext.FromState(L).DelegateFor(L, idx);
        if (ld.d is { } existing && type.IsInstanceOfType(existing)) return existing;
        if (!LuaDelegateFactories.ByType.TryGetValue(type, out var create))
            throw new LuaArgumentException($"Argument {idx}: no Lua conversion is bound for the callback type {type.Name}.");
        var made = create(ld);
        ld.d = made;
        return made;
    }

    /// <summary>Run-time form used where the callback type is only known as a <see cref="Type"/>.</summary>
    internal static Delegate? Convert(LuaState L, int idx, Type delegateType)
    {
        CheckDelegate(L, idx, delegateType, out var callback);
        return callback;
    }
}

namespace Moonhost.Scripting;

/// <summary>
/// A registry reference to a Lua value, tied to the context it was made in. Disposing or finalising
/// it queues the release for the main thread (drained by <see cref="LuaContext.CheckRef"/>); once its
/// context is closed it is inert.
/// </summary>
public abstract class LuaRef : IDisposable
{
    private int _reference;
    // The owner token, not the context: once the state closes the token lets go of the context, so a
    // callback left in a surviving host object keeps nothing of the closed state alive.
    private readonly LuaOwner _owner;

    protected LuaRef(LuaContext context, int reference)
    {
        _owner = context.Owner;
        _reference = reference;
    }

    /// <summary>The context the value lives in; null once that state is closed.</summary>
    public LuaContext? Context => _owner.Context;

    /// <summary>The registry reference, or <c>LUA_NOREF</c> once released.</summary>
    public int Reference => _reference;

    /// <summary>Whether the value can still be reached: not released and its state still open.</summary>
    public bool IsAlive => _reference > 0 && _owner.Context != null;

    /// <summary>Pushes the referenced value (nil when the reference is no longer alive).</summary>
    public void Push(LuaState L)
    {
        if (IsAlive) L.RawGetI(LuaState.RegistryIndex, _reference);
        else L.PushNil();
    }

    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    ~LuaRef() => Release();

    private void Release()
    {
        int r = Interlocked.Exchange(ref _reference, Interop.LuaNative.LUA_NOREF);
        if (r > 0) _owner.Context?.EnqueueRelease(r);
    }
}

/// <summary>A reference to a Lua table.</summary>
public sealed class LuaTableRef(LuaContext context, int reference) : LuaRef(context, reference);

/// <summary>A reference to a Lua thread (coroutine) with its state handle.</summary>
public sealed class LuaThread(LuaContext context, int reference, nint handle) : LuaRef(context, reference)
{
    public nint Handle { get; } = handle;
}

/// <summary>
/// A reference to a Lua function. Calls run in protected mode with the traceback handler: a script
/// error is reported to the log and the call returns false (or the default result). Calls on a
/// closed state do nothing.
/// </summary>
public class LuaFunction(LuaContext context, int reference) : LuaRef(context, reference)
{
    public bool Call() => Begin(out var c, out _) && c.ProtectedCall(0, 0);

    public bool Call<T1>(T1 a)
    {
        if (!Begin(out var c, out var L)) return false;
        LuaConvert.Push(L, a);
        return c.ProtectedCall(1, 0);
    }

    public bool Call<T1, T2>(T1 a, T2 b)
    {
        if (!Begin(out var c, out var L)) return false;
        LuaConvert.Push(L, a);
        LuaConvert.Push(L, b);
        return c.ProtectedCall(2, 0);
    }

    public bool Call<T1, T2, T3>(T1 a, T2 b, T3 d)
    {
        if (!Begin(out var c, out var L)) return false;
        LuaConvert.Push(L, a);
        LuaConvert.Push(L, b);
        LuaConvert.Push(L, d);
        return c.ProtectedCall(3, 0);
    }

    public bool Call<T1, T2, T3, T4>(T1 a, T2 b, T3 d, T4 e)
    {
        if (!Begin(out var c, out var L)) return false;
        LuaConvert.Push(L, a);
        LuaConvert.Push(L, b);
        LuaConvert.Push(L, d);
        LuaConvert.Push(L, e);
        return c.ProtectedCall(4, 0);
    }

    /// <summary>Calls with arguments known only at run time; returns the results, or null after an error.</summary>
    public object?[]? Invoke(params object?[] args)
    {
        if (!Begin(out var c, out var L)) return null;
        int baseTop = L.GetTop() - 1;
        foreach (var a in args) LuaConvert.PushAny(L, a);
        if (!c.ProtectedCall(args.Length, Interop.LuaNative.LUA_MULTRET)) return null;
        int n = L.GetTop() - baseTop;
        var results = new object?[n];
        for (int i = 0; i < n; i++) results[i] = LuaConvert.ToAny(L, baseTop + 1 + i);
        L.SetTop(baseTop);
        return results;
    }

    public TResult? Invoke<TResult>() => Begin(out var c, out var L) ? Finish<TResult>(c, L, 0) : default;

    public TResult? Invoke<T1, TResult>(T1 a)
    {
        if (!Begin(out var c, out var L)) return default;
        LuaConvert.Push(L, a);
        return Finish<TResult>(c, L, 1);
    }

    public TResult? Invoke<T1, T2, TResult>(T1 a, T2 b)
    {
        if (!Begin(out var c, out var L)) return default;
        LuaConvert.Push(L, a);
        LuaConvert.Push(L, b);
        return Finish<TResult>(c, L, 2);
    }

    public TResult? Invoke<T1, T2, T3, TResult>(T1 a, T2 b, T3 d)
    {
        if (!Begin(out var c, out var L)) return default;
        LuaConvert.Push(L, a);
        LuaConvert.Push(L, b);
        LuaConvert.Push(L, d);
        return Finish<TResult>(c, L, 3);
    }

    /// <summary>
    /// Converts the single result; a failed call gives the default value rather than converting the
    /// error handler's message into a result.
    /// </summary>
    private static TResult? Finish<TResult>(LuaContext c, LuaState L, int nargs)
    {
        int top = L.GetTop() - nargs - 1;
        if (!c.ProtectedCall(nargs, 1)) return default;
        try { return LuaConvert.Check<TResult>(L, -1); }
        catch (LuaArgumentException e)
        {
            LuaLog.Error($"A Lua callback returned a value the host cannot use: {e.Message}");
            return default;
        }
        finally { L.SetTop(top); }
    }

    /// <summary>Pushes the function; false (nothing pushed) when it was released or its state closed.</summary>
    private bool Begin(out LuaContext context, out LuaState L)
    {
        var c = Context;
        if (c == null || !IsAlive)
        {
            context = null!;
            L = default;
            return false;
        }
        context = c;
        L = c.State;
        Push(L);
        return true;
    }
}

/// <summary>
/// A Lua function turned into a host callback: <see cref="d"/> is the callback made for it, so one
/// Lua function always yields the same host callback (and removing it from an invocation list works).
/// </summary>
public sealed class LuaDelegate(LuaContext context, int reference) : LuaFunction(context, reference)
{
#pragma warning disable IDE1006 // the name is part of the binding surface
    public Delegate? d;
#pragma warning restore IDE1006
}

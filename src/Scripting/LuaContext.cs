using System.Collections.Concurrent;
using Moonhost.Scripting.Interop;

namespace Moonhost.Scripting;

/// <summary>
/// The state object: owns one native Lua state (standard libraries open, the host's searchers
/// installed) and everything the binding layer keeps for it: the object handles, the bound types,
/// the function references and the deferred release queue. Main thread only, except
/// <see cref="RequestBreak"/> and the release queue, which finalisers fill from any thread.
/// Disposing closes the state; every reference and delegate made for it becomes inert.
/// </summary>
public sealed unsafe class LuaContext : IDisposable
{
    // Contexts are looked up by the slot stored in their native state. Tests create contexts on
    // several threads at once, so slot allocation is locked; readers only index the published array.
    private static readonly object s_slotLock = new();
    private static volatile LuaContext?[] s_contexts = new LuaContext?[16];

    private readonly int _slot;
    private nint _L;
    private readonly int _tracebackRef;
    private readonly int _functionRefsRef;
    private readonly ConcurrentQueue<int> _releases = new();

    internal readonly LuaOwner Owner;
    internal readonly ObjectTable Objects;
    internal readonly TypeRegistry Types = new();
    internal readonly WeakDictionary<int, LuaDelegate> Delegates = new();
    private readonly HashSet<IDisposable> _owned = new(ReferenceEqualityComparer.Instance);

    public LuaContext()
    {
        Owner = new LuaOwner(this);
        _slot = AllocateSlot(this);
        _L = LuaNative.luaS_newstate(_slot);
        if (_L == 0)
        {
            FreeSlot(_slot);
            throw new LuaBindingException("Could not create a Lua state: the native allocator is out of memory.");
        }
        var L = State;
        Objects = new ObjectTable(L);
        L.NewTable();
        _functionRefsRef = L.Ref();
        _tracebackRef = InstallSearchers(L);
    }

    /// <summary>Finds this state's chunks and Lua modules by name; <see cref="LuaLoaders.ChunkLoader"/> when the state was made.</summary>
    public LuaChunkLoader? ChunkLoader { get; set; } = LuaLoaders.ChunkLoader;

    /// <summary>Finds this state's native modules; <see cref="LuaLoaders.ModuleOpener"/> when the state was made.</summary>
    public LuaModuleOpener? ModuleOpener { get; set; } = LuaLoaders.ModuleOpener;

    /// <summary>The raw state pointer (the C API's <c>lua_State*</c>); 0 once closed.</summary>
    public nint RawState => _L;

    public LuaState State => new(_L);

    public bool IsClosed => _L == 0;

    /// <summary>The context that owns a raw state (or one of its threads).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static LuaContext FromState(nint L) => s_contexts[LuaNative.HostId(L)] ?? NotLive(L);

    // Kept out of line so that the lookup above stays small enough to inline into every wrapper.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static LuaContext NotLive(nint L) =>
        throw new LuaBindingException($"The Lua state 0x{L:x} does not belong to a live context.");

    /// <summary>Object init: the value-table metatables and the binding layer's own class tables.</summary>
    public void Init()
    {
        var L = State;
        int top = L.GetTop();
        if (!LoadEmbedded(L, "values.lua") || !ProtectedCall(0, 5))
            throw new LuaBindingException("The binding layer's value tables failed to load; see the log for the Lua error.");
        for (int kind = 4; kind >= 0; kind--) LuaNative.luaS_setvaluemeta(L, kind);
        L.SetTop(top);
        LuaClassObject.Register(L);
        LuaOut.Register(L);
    }

    /// <summary>
    /// Runs a chunk by name through the chunk loader, in protected mode. A missing chunk or an error
    /// is reported to the log and swallowed; the result says whether it ran to the end.
    /// </summary>
    public bool DoFile(string name)
    {
        var bytes = ChunkLoader?.Invoke(name);
        if (bytes == null)
        {
            LuaLog.Error($"Cannot run the script '{name}': the chunk loader has no chunk by that name.");
            return false;
        }
        return DoBuffer(bytes, name);
    }

    /// <summary>Loads and runs source or precompiled bytes in protected mode, reporting errors.</summary>
    public bool DoBuffer(ReadOnlySpan<byte> chunk, string chunkName)
    {
        var L = State;
        int top = L.GetTop();
        if (!LoadBuffer(L, chunk, chunkName, out string? error))
        {
            LuaLog.Error(error!);
            L.SetTop(top);
            return false;
        }
        bool ok = ProtectedCall(0, 0);
        L.SetTop(top);
        return ok;
    }

    public bool DoString(string code, string chunkName = "=(string)") =>
        DoBuffer(System.Text.Encoding.UTF8.GetBytes(code), chunkName);

    /// <summary>
    /// Looks a name up from the global table, walking nested tables at each dot; a function yields a
    /// reference, anything else (nil included) null. Metamethods run; one that raises makes the name
    /// absent (logged as a warning).
    /// </summary>
    public LuaFunction? GetFunction(string name)
    {
        var L = State;
        int top = L.GetTop();
        if (!PushPath(L, name) || L.Type(-1) != LuaType.Function)
        {
            L.SetTop(top);
            return null;
        }
        var f = new LuaFunction(this, L.Ref());
        L.SetTop(top);
        return f;
    }

    /// <summary>The value of a dotted global name, converted to a host value (null for nil).</summary>
    public object? GetObject(string name)
    {
        var L = State;
        int top = L.GetTop();
        object? value = PushPath(L, name) ? LuaConvert.ToAny(L, -1) : null;
        L.SetTop(top);
        return value;
    }

    private static bool PushPath(LuaState L, string name)
    {
        L.RawGetI(LuaState.RegistryIndex, LuaNative.LUA_RIDX_GLOBALS);
        int start = 0;
        while (true)
        {
            int dot = name.IndexOf('.', start);
            string part = dot < 0 ? name[start..] : name[start..dot];
            if (L.Type(-1) != LuaType.Table) return false;
            try
            {
                L.GetField(-1, part);
            }
            catch (LuaScriptException e)
            {
                // A strict-globals metatable raises on absent names; the host takes the name as absent.
                LuaLog.Warning($"Looking up '{name}' raised a script error, so it is taken as absent: {e.Message}");
                return false;
            }
            L.Remove(-2);
            if (dot < 0) return true;
            start = dot + 1;
        }
    }

    /// <summary>
    /// Calls the function below <paramref name="nargs"/> arguments in protected mode with the
    /// traceback handler; the break signal may interrupt it. On error the message and traceback go to
    /// the log, the stack is cleared back to below the function and false is returned.
    /// </summary>
    public bool ProtectedCall(int nargs, int nresults)
    {
        var L = State;
        int fn = L.GetTop() - nargs;
        L.RawGetI(LuaState.RegistryIndex, _tracebackRef);
        L.Insert(fn);
        if (LuaNative.luaS_pcallwatched(L, nargs, nresults, fn) != LuaNative.LUA_OK)
        {
            LuaLog.Error(L.ToString(-1) ?? $"A script error was raised with a {L.TypeName(-1)} instead of a message.");
            L.SetTop(fn - 1);
            return false;
        }
        L.Remove(fn);
        return true;
    }

    /// <summary>Asks the running watched call to stop with a script error. Safe from any thread.</summary>
    public void RequestBreak()
    {
        nint L = _L;
        if (L != 0) LuaNative.luaS_SetBreakSig(L);
    }

    /// <summary>Reference check: releases the references that host objects dropped since the last check.</summary>
    public void CheckRef()
    {
        if (IsClosed) return;
        var L = State;
        while (_releases.TryDequeue(out int reference))
        {
            // A delegate for the same function may have been made again after the old one died.
            if (Delegates.TryGetValue(reference, out var live) && live != null) continue;
            Delegates.Remove(reference);
            ReleaseReference(L, reference);
        }
    }

    internal void EnqueueRelease(int reference)
    {
        if (!IsClosed) _releases.Enqueue(reference);
    }

    internal void ReleaseReference(LuaState L, int reference)
    {
        // Forget the function -> reference entry that lets one function keep one delegate.
        int top = L.GetTop();
        L.RawGetI(LuaState.RegistryIndex, _functionRefsRef);
        L.RawGetI(LuaState.RegistryIndex, reference);
        L.PushValue(-1);
        if (L.RawGet(-3) == LuaType.Number && L.ToInteger(-1) == reference)
        {
            L.Pop(1);
            L.PushNil();
            L.RawSet(-3);
        }
        L.SetTop(top);
        L.Unref(reference);
    }

    /// <summary>The delegate reference of the function at <paramref name="idx"/>: the same object for the same function.</summary>
    internal LuaDelegate DelegateFor(LuaState L, int idx)
    {
        idx = L.AbsIndex(idx);
        L.RawGetI(LuaState.RegistryIndex, _functionRefsRef);
        L.PushValue(idx);
        if (L.RawGet(-2) == LuaType.Number)
        {
            int reference = (int)L.ToInteger(-1);
            L.Pop(2);
            if (Delegates.TryGetValue(reference, out var existing) && existing != null) return existing;
            var revived = new LuaDelegate(this, reference);
            Delegates.Add(reference, revived);
            return revived;
        }
        L.Pop(1);
        L.PushValue(idx);
        int r = L.Ref();
        L.PushValue(idx);
        L.PushInteger(r);
        L.RawSet(-3);
        L.Pop(1);
        var d = new LuaDelegate(this, r);
        Delegates.Add(r, d);
        return d;
    }

    /// <summary>The host type of a full name, searched directly and then in every loaded assembly.</summary>
    public static Type? FindType(string fullName) => TypeSearch.ByFullName(fullName);

    /// <summary>
    /// Ties a host resource made for the scripts to the life of this state: it is disposed when the
    /// state closes, unless <see cref="Disown"/> let go of it first. Main thread only.
    /// </summary>
    public void Own(IDisposable resource) => _owned.Add(resource);

    public void Disown(IDisposable resource) => _owned.Remove(resource);

    public void Dispose()
    {
        nint L = _L;
        if (L == 0) return;
        LuaNative.luaS_close(L); // handle finalisers run inside and still find this context
        foreach (var resource in _owned)
        {
            try
            {
                resource.Dispose();
            }
            catch (Exception e)
            {
                LuaLog.Error($"A {resource.GetType().Name} owned by the closing Lua state failed to dispose: {e.Message}");
            }
        }
        _owned.Clear();
        _L = 0;
        Owner.Context = null;
        FreeSlot(_slot);
        _releases.Clear();
        Delegates.Clear();
        Objects.Clear();
        Types.Clear();
    }

    internal static bool LoadBuffer(LuaState L, ReadOnlySpan<byte> chunk, string chunkName, out string? error)
    {
        byte* name = stackalloc byte[Utf8Key.MaxLength];
        byte* mode = stackalloc byte[3] { (byte)'b', (byte)'t', 0 };
        int status;
        fixed (byte* p = chunk)
            status = LuaNative.luaL_loadbufferx(L, p, (nuint)chunk.Length, Utf8Key.Write(Truncate(chunkName), name), mode);
        if (status == LuaNative.LUA_OK)
        {
            error = null;
            return true;
        }
        error = $"Cannot load the script '{chunkName}': {L.ToString(-1)}";
        L.Pop(1);
        return false;
    }

    private static string Truncate(string s) => s.Length <= 120 ? s : s[..120];

    private static bool LoadEmbedded(LuaState L, string file)
    {
        using var stream = typeof(LuaContext).Assembly.GetManifestResourceStream("Moonhost.Scripting.Lua." + file)
            ?? throw new LuaBindingException($"The embedded script '{file}' is missing from the Moonhost.Scripting assembly.");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        if (LoadBuffer(L, bytes, "=" + file, out string? error)) return true;
        LuaLog.Error(error!);
        return false;
    }

    private int InstallSearchers(LuaState L)
    {
        int top = L.GetTop();
        if (!LoadEmbedded(L, "searchers.lua"))
            throw new LuaBindingException("The binding layer's module searchers failed to load; see the log for the Lua error.");
        L.PushFunction(&LuaSearchers.OpenNative);
        L.PushFunction(&LuaSearchers.LoadChunk);
        // The traceback handler does not exist yet, so this one call runs without it.
        if (LuaNative.luaS_pcallwatched(L, 2, 1, 0) != LuaNative.LUA_OK)
            throw new LuaBindingException($"The binding layer's module searchers failed: {L.ToString(-1)}");
        int handler = L.Ref();
        L.SetTop(top);
        return handler;
    }

    private static int AllocateSlot(LuaContext context)
    {
        lock (s_slotLock)
        {
            var slots = s_contexts;
            for (int i = 0; i < slots.Length; i++)
            {
                if (slots[i] == null)
                {
                    slots[i] = context;
                    return i;
                }
            }
            var grown = new LuaContext?[slots.Length * 2];
            Array.Copy(slots, grown, slots.Length);
            grown[slots.Length] = context;
            s_contexts = grown;
            return slots.Length;
        }
    }

    private static void FreeSlot(int slot)
    {
        lock (s_slotLock) s_contexts[slot] = null;
    }
}

/// <summary>What references hold instead of the context itself; let go of it when the state closes.</summary>
internal sealed class LuaOwner(LuaContext context)
{
    internal volatile LuaContext? Context = context;
}

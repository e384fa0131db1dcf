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
public sealed partial class LuaContext : IDisposable
{
    private readonly int _slot;
    private nint _L;
    private readonly int _tracebackRef;
    private readonly int _functionRefsRef;
    private readonly ConcurrentQueue<int> _releases = new();

    internal readonly LuaOwner Owner;
    internal readonly ObjectTable Objects;
    internal readonly TypeRegistry Types = new();
    internal readonly WeakDictionary<int, LuaDelegate> Delegates = new();
    internal readonly LuaStringCache Strings = new();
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

    private LuaChunkLoader? _chunkLoader = LuaLoaders.ChunkLoader;

    /// <summary>
    /// Finds this state's chunks and Lua modules by name; <see cref="LuaLoaders.ChunkLoader"/> when the state
    /// was made. Setting it drops <see cref="ChunkNamer"/>, which named the previous loader's chunks.
    /// </summary>
    public LuaChunkLoader? ChunkLoader
    {
        get => _chunkLoader;
        set
        {
            _chunkLoader = value;
            ChunkNamer = null;
        }
    }

    /// <summary>Names this state's chunks in messages and tracebacks; <see cref="LuaLoaders.ChunkNamer"/> when the state was made.</summary>
    public LuaChunkNamer? ChunkNamer { get; set; } = LuaLoaders.ChunkNamer;

    /// <summary>Finds this state's native modules; <see cref="LuaLoaders.ModuleOpener"/> when the state was made.</summary>
    public LuaModuleOpener? ModuleOpener { get; set; } = LuaLoaders.ModuleOpener;

    /// <summary>The raw state pointer (the C API's <c>lua_State*</c>); 0 once closed.</summary>
    public nint RawState => _L;

    public LuaState State => new(_L);

    public bool IsClosed => _L == 0;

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
}

/// <summary>What references hold instead of the context itself; let go of it when the state closes.</summary>
internal sealed class LuaOwner(LuaContext context)
{
    internal volatile LuaContext? Context = context;
}

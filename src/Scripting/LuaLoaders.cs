namespace Moonhost.Scripting;

/// <summary>Finds the bytes of a chunk or module by name; null when there is none.</summary>
public delegate byte[]? LuaChunkLoader(string name);

/// <summary>
/// The Lua chunk name for a chunk or module the chunk loader serves, as Lua takes it: "@" and the file
/// the author edits ("@scripts/demo/menu.lua"), so that errors and tracebacks point there; null keeps
/// the name that was asked for.
/// </summary>
public delegate string? LuaChunkNamer(string name);

/// <summary>
/// Finds the native open function (a <c>lua_CFunction</c> such as <c>luaopen_lpeg</c>) for a module
/// name; 0 when the name is not a native module. The pointer is called by Lua itself, so a failing
/// open function raises its error in native code, never through managed frames.
/// </summary>
public delegate nint LuaModuleOpener(string moduleName);

/// <summary>
/// The loaders the host's boot installs for the states it creates next. Each <see cref="LuaContext"/>
/// copies them when it is created and keeps its own from then on (<see cref="LuaContext.ChunkLoader"/>,
/// <see cref="LuaContext.ModuleOpener"/>), so a state never sees a loader that was swapped after it was
/// made. Running a chunk by name asks the chunk loader; <c>require</c> of a module not yet loaded asks,
/// after <c>package.preload</c>, the module opener and then the chunk loader; nothing else (Lua's own
/// file searchers are removed). Chunks the loader serves are named by the chunk namer, if any.
/// </summary>
public static class LuaLoaders
{
    private static LuaChunkLoader? s_chunkLoader;

    /// <summary>Setting it drops <see cref="ChunkNamer"/>, which named the previous loader's chunks.</summary>
    public static LuaChunkLoader? ChunkLoader
    {
        get => s_chunkLoader;
        set
        {
            s_chunkLoader = value;
            ChunkNamer = null;
        }
    }

    public static LuaModuleOpener? ModuleOpener { get; set; }
    public static LuaChunkNamer? ChunkNamer { get; set; }
}

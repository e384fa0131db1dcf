using System.Collections;
using System.Text;
using Moonhost.Host;
using Moonhost.Scripting;

namespace Moonhost.Tests.Script;

/// <summary>
/// A script server with every host class bound, running one main chunk; the chunk loader and module opener
/// it installs are put back on dispose. Needs a current engine context. The loaders are process-wide, so
/// test classes that use this belong to the process-wide state collection.
/// </summary>
internal sealed class ScriptRun : IDisposable
{
    // The chunk loader and module opener are process-wide, and test classes run in parallel: without
    // this gate one run's main chunk could be loaded by another. Held for the run's whole life, since
    // requires go through the loader too.
    private static readonly SemaphoreSlim Gate = new(1, 1);

    private readonly LuaChunkLoader? _previousLoader;
    private readonly LuaModuleOpener? _previousOpener;

    public ScriptRun(string main)
    {
        Gate.Wait();
        _previousLoader = LuaLoaders.ChunkLoader;
        _previousOpener = LuaLoaders.ModuleOpener;
        try
        {
            LuaLoaders.ChunkLoader = name => name == "GameEntry" ? Encoding.UTF8.GetBytes(main) : null;
            LuaLoaders.ModuleOpener = LibLuaDLL.OpenLuaLib;
            Server = new LuaSvr();
            Drain(Server.Init(null, null));
            Server.Start("GameEntry", "GameInit", "GameDestroy", "GameUpdate", "GameFixedUpdate", "GameLateUpdate");
        }
        catch
        {
            RestoreLoaders();
            throw;
        }
    }

    public LuaSvr Server { get; }

    public object? Global(string name) => Server.luaState!.GetObject(name);

    public void Dispose()
    {
        try
        {
            Server.Destroy();
        }
        finally
        {
            RestoreLoaders();
        }
    }

    private void RestoreLoaders()
    {
        LuaLoaders.ChunkLoader = _previousLoader;
        LuaLoaders.ModuleOpener = _previousOpener;
        Gate.Release();
    }

    private static void Drain(IEnumerator routine)
    {
        while (routine.MoveNext())
            if (routine.Current is IEnumerator nested)
                Drain(nested);
    }
}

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
    private readonly LuaChunkLoader? _previousLoader = LuaLoaders.ChunkLoader;
    private readonly LuaModuleOpener? _previousOpener = LuaLoaders.ModuleOpener;

    public ScriptRun(string main)
    {
        LuaLoaders.ChunkLoader = name => name == "GameEntry" ? Encoding.UTF8.GetBytes(main) : null;
        LuaLoaders.ModuleOpener = LibLuaDLL.OpenLuaLib;
        Server = new LuaSvr();
        Drain(Server.Init(null, null));
        Server.Start("GameEntry", "GameInit", "GameDestroy", "GameUpdate", "GameFixedUpdate", "GameLateUpdate");
    }

    public LuaSvr Server { get; }

    public object? Global(string name) => Server.luaState!.GetObject(name);

    public void Dispose()
    {
        Server.Destroy();
        LuaLoaders.ChunkLoader = _previousLoader;
        LuaLoaders.ModuleOpener = _previousOpener;
    }

    private static void Drain(IEnumerator routine)
    {
        while (routine.MoveNext())
            if (routine.Current is IEnumerator nested)
                Drain(nested);
    }
}

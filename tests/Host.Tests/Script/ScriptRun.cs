using System.Collections;
using System.Text;
using Moonhost.Host;

namespace Moonhost.Tests.Script;

/// <summary>
/// A script server with every host class bound, running one main chunk through its own state's
/// loaders, so runs in parallel test classes never see each other's chunks. Needs a current engine context.
/// </summary>
internal sealed class ScriptRun : IDisposable
{
    public ScriptRun(string main)
    {
        Server = new LuaSvr();
        Server.luaState!.ChunkLoader = name => name == "GameEntry" ? Encoding.UTF8.GetBytes(main) : null;
        Server.luaState.ModuleOpener = LibLuaDLL.OpenLuaLib;
        Drain(Server.Init(null, null));
        Server.Start("GameEntry", "GameInit", "GameDestroy", "GameUpdate", "GameFixedUpdate", "GameLateUpdate");
    }

    public LuaSvr Server { get; }

    public object? Global(string name) => Server.luaState!.GetObject(name);

    public void Dispose() => Server.Destroy();

    private static void Drain(IEnumerator routine)
    {
        while (routine.MoveNext())
            if (routine.Current is IEnumerator nested)
                Drain(nested);
    }
}

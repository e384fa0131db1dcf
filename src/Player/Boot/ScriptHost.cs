using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Scripting;

namespace Moonhost.Player;

/// <summary>What the player asks of the running game's script host: a restart, and its Lua memory.</summary>
public sealed class ScriptHost
{
    private LuaContext? _state;
    private LuaFunction? _collectGarbage;

    /// <summary>Asks the game entry to restart the scripts at the start of the next frame.</summary>
    public void RequestRestart()
    {
        if (GameEntry.Instance is { IsAlive: true } entry)
        {
            entry.need_restart = true;
            return;
        }
        Log.Warning("moonhost: there is no running game entry to restart; the game has not reached its GameEntry scene yet.");
    }

    /// <summary>Kilobytes in use by the scripts' Lua state, or null while no state runs.</summary>
    public double? LuaMemoryKb()
    {
        var state = GameEntry.Instance is { IsAlive: true } entry ? entry.LuaEntry?.LuaSvr?.luaState : null;
        if (state is null || state.IsClosed)
            return null;
        if (!ReferenceEquals(state, _state) || _collectGarbage is not { IsAlive: true })
        {
            _state = state;
            _collectGarbage = state.GetFunction("collectgarbage");
        }
        return _collectGarbage?.Invoke<string, double>("count");
    }
}

using System.Collections;

namespace Moonhost.Host;

/// <summary>
/// The script host owned by <see cref="GameEntry"/>: the chunk reader and the script server, set up in
/// the one order the Lua state needs (the loader and the module opener exist before the state does).
/// </summary>
public sealed class GameLuaEntry
{
    public const string MainChunkName = "GameEntry";
    public const string InitFuncName = "GameInit";
    public const string DestroyFuncName = "GameDestroy";
    public const string UpdateFuncName = "GameUpdate";
    public const string FixedUpdateFuncName = "GameFixedUpdate";
    public const string LateUpdateFuncName = "GameLateUpdate";

    private LuaScriptReader? _script_reader_;
    private bool _is_inited_;
    private LuaSvr? lua_svr_;

    public LuaSvr? LuaSvr => lua_svr_;

    /// <summary>Resumable script start-up; a second run does nothing.</summary>
    /// <exception cref="InvalidDataException">The script packs hold no main chunk.</exception>
    public IEnumerator DoInit()
    {
        if (_is_inited_)
            yield break;
        _is_inited_ = true;
        LibLuaDLL.DoInit();
        _script_reader_ = new LuaScriptReader();
        _script_reader_.DoInit();
        // Without its main chunk the game cannot run at all: its script packs are missing or damaged.
        if (LuaScriptReader.LuaLoader(MainChunkName) is null)
            throw new InvalidDataException($"The script packs ({string.Join(", ", LuaScriptReader.pack_list)}) hold no main chunk '{LuaScriptReader.ToStoreKey(MainChunkName)}'; their bundles are missing or damaged (see the errors above).");
        lua_svr_ = new LuaSvr();
        yield return lua_svr_.Init(null, null, LuaSvrFlag.LSF_BASIC);
        lua_svr_.Start(MainChunkName, InitFuncName, DestroyFuncName, UpdateFuncName, FixedUpdateFuncName, LateUpdateFuncName);
    }

    public void Update() => lua_svr_?.Update();

    public void FixUpdate() => lua_svr_?.FixUpdate();

    public void LateUpdate() => lua_svr_?.LateUpdate();

    public void DoDestroy() => lua_svr_?.Destroy();

    public void Check2Reload() => _script_reader_?.Check2Reload();
}

using System.Collections;
using Moonhost.Engine;
using Moonhost.Host.AssetBundles;

namespace Moonhost.Host;

/// <summary>
/// Owns the life of the host: boots the log, starts the scripts from the packed bundles, forwards
/// every frame, fixed step and late frame to them under the watchdog, restarts them on request,
/// shuts them down on quit and turns the Java side's call-ins into <see cref="GameEventMgr.ET_SDK"/>
/// events. The scene object carrying it is named <see cref="ObjectName"/>, by which call-ins address it.
/// </summary>
public sealed class GameEntry : Singleton<GameEntry>
{
    public const string ObjectName = "GameEntry";
    public const string sGameVersion = "1.0";

    internal const string UserAgreementPath = "/game_privacy_policy/qvtn/Privacy_Agreement.html";
    internal const string PrivacyProtectionPath = "/game_privacy_policy/qvtn/children_protect_private.html";

    public string? cur_scene_path;
    public bool is_inited;
    public bool need_restart;

    private GameLuaEntry? game_lua_entry_;
    private readonly ScriptCallWatchdog _watchdog =
        new(NativeAppUtils.GetTimeStamp, LibLuaDLL.luaS_SetBreakSig, TimeSpan.FromMilliseconds(1000));

    /// <summary>The script host while the scripts run or start; null after a restart began or after quit.</summary>
    public GameLuaEntry? LuaEntry => game_lua_entry_;

    internal ScriptCallWatchdog Watchdog => _watchdog;

    protected override void OnCreate()
    {
        // The desktop engine keeps only these two of the device's analytics switches.
        Application.AnalyticsEnabled = false;
        Application.PerformanceReportingEnabled = false;
        GameLog.InitGameLog();
        Events.AnimEventReporter.Attach(EngineContext.Current);
        // The bundle manager asks through these rather than knowing the entry and the event queue.
        AssetBundleManager.EntryReady = static () => EngineObject.IsLive(Instance) && Instance!.is_inited;
        AssetBundleManager.RaiseLoadEvent = static (operation, asset) =>
            GameEventMgr.GetInstance().GenerateEvent(GameEventMgr.ET_Resource, null, [operation, asset]);
        AssetBundleManager.ScriptPosition = static () => Instance?.game_lua_entry_?.LuaSvr?.luaState?.CallerPosition();
        base.OnCreate();
    }

    /// <summary>Why the last start-up stopped before the scripts ran (a damaged set, manifest or script pack); null while none did.</summary>
    public Exception? StartupFailure { get; private set; }

    protected override void Start() => StartRoutine(GuardedStartUp());

    private IEnumerator GuardedStartUp()
    {
        StartupFailure = null;
        return StartUpRoutine.Guard(StartUp(), e =>
        {
            StartupFailure = e;
            Log.Exception(e);
        });
    }

    private IEnumerator StartUp()
    {
        Screen.SleepTimeout = Screen.NeverSleep;
        GameLog.Flush(); // a death during start-up still leaves the log that led to it
        AssetBundleManager.Initialize();
        if (game_lua_entry_ is null)
        {
            game_lua_entry_ = new GameLuaEntry();
            yield return game_lua_entry_.DoInit();
        }
        is_inited = true;
        StartWatchDeadLoop();
        GameLog.Flush();
    }

    protected override void Update()
    {
        if (need_restart)
            Restart();
        if (is_inited)
            Watched(static svr => svr.Update());
        // Completion callbacks are watched like the frame call, so one that reaches script code cannot hang the frame.
        if (is_inited)
            StartEnterLua();
        try
        {
            AssetBundleManager.Update();
        }
        finally
        {
            if (is_inited)
                EndEnterLua();
        }
    }

    protected override void FixedUpdate()
    {
        if (is_inited)
            Watched(static svr => svr.FixUpdate());
    }

    protected override void LateUpdate()
    {
        if (is_inited)
            Watched(static svr => svr.LateUpdate());
        // The frame's write; a data folder that cannot be written is reported once, not every frame.
        GameLog.Flush();
    }

    protected override void OnApplicationQuit() => ShutDownScripts();

    /// <summary>
    /// The quit path of the scripts: <c>GameDestroy</c> runs watched, the Lua state closes and the watchdog
    /// stops. Also taken by a host that starts the whole game over rather than only its scripts.
    /// </summary>
    public void ShutDownScripts()
    {
        if (!is_inited || game_lua_entry_ is null)
            return;
        Watched(static svr => svr.Destroy());
        StopWatchDeadLoop();
        game_lua_entry_ = null;
    }

    protected override void DoDestroy() => StopWatchDeadLoop();

    /// <summary>Tears the scripts down and runs start-up again; requested through <see cref="need_restart"/>.</summary>
    private void Restart()
    {
        AssetBundleManager.ClearAll();
        if (is_inited)
        {
            // GameDestroy of a restart is not watched: the watchdog must not signal a closing state.
            game_lua_entry_?.LuaSvr?.Destroy();
            StopWatchDeadLoop();
            game_lua_entry_ = null;
            is_inited = false;
        }
        need_restart = false;
        StartRoutine(GuardedStartUp());
    }

    private void Watched(Action<LuaSvr> call)
    {
        if (game_lua_entry_?.LuaSvr is not { } svr)
            return;
        StartEnterLua();
        try
        {
            call(svr);
        }
        finally
        {
            EndEnterLua();
        }
    }

    public void StartWatchDeadLoop()
    {
        _watchdog.Start(game_lua_entry_?.LuaSvr?.luaState?.RawState ?? 0);
    }

    public void StopWatchDeadLoop() => _watchdog.Stop();

    /// <summary>Breaks the script call running now, watched or not, with a script error. Safe from any thread.</summary>
    public void BreakRunningScript() => game_lua_entry_?.LuaSvr?.luaState?.RequestBreak();

    public void StartEnterLua() => _watchdog.StartEnterLua();

    public void EndEnterLua() => _watchdog.EndEnterLua();

    /// <summary>Loads <paramref name="scenePath"/> replacing the open scenes, unless it is the scene last loaded here.</summary>
    public void MyLoadScene(string scenePath)
    {
        if (scenePath == cur_scene_path)
            return;
        cur_scene_path = scenePath;
        Scenes.Load(scenePath, SceneLoadMode.Single);
    }

    public void UserAgreement()
    {
        Log.Info("用户权限=====UserAgreement====");
        Application.OpenUrl("https://" + GameSettings.Current.PrivacyHost + UserAgreementPath);
    }

    public void PrivacyProtection()
    {
        Log.Info("隐私条款====PrivacyProtection=====");
        Application.OpenUrl("http://" + GameSettings.Current.PrivacyHost + PrivacyProtectionPath);
    }

    /// <summary>Call-in from the Java side.</summary>
    public void CallLua(string json) => GameEventMgr.RaiseCallIn("CallLua", json);

    /// <summary>Call-in from the Java side.</summary>
    public void CatchError(string json) => GameEventMgr.RaiseCallIn("CatchError", json);

    /// <summary>Call-in from the Java side, also used by link text for the clicked word.</summary>
    public void CallUpdateUI(string json) => GameEventMgr.RaiseCallIn("CallUpdateUI", json, "GamePrivacy");
}

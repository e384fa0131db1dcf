/*
 * Tests the GameEntry component, the settings read from JSON and the loading of packed scripts.
 * Game tests replace the main chunk GameEntry.lua, load the "GameEntry" scene directly and advance
 * frames with RunUntil or RunFrames. Their Lua code reports by logging lines that start with
 * "lua:", which the helpers collect without that prefix. The settings tests need no game and pass
 * JSON text straight to GameSettings.Load.
 */
using Moonhost.Engine;
using Moonhost.Host;

namespace Moonhost.Tests.Host;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. These tests need that because they use
/// static state such as GameEntry.Instance, the event queue and the asset load hook.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class GameEntryTests : IDisposable
{
    /// <summary>
    /// Takes the place of the platform's launcher, so a test can read the requested addresses
    /// without opening a page.
    /// </summary>
    private sealed class RecordingLauncher : IUrlLauncher
    {
        public readonly List<string> Opened = new();
        public void Launch(Uri url) => Opened.Add(url.AbsoluteUri);
    }

    private PackedGame? _game;

    public void Dispose() => _game?.Dispose();

    /// <summary>The entry fixture with its main chunk replaced, booted straight into the "GameEntry" scene.</summary>
    private PackedGame StartWith(string mainChunk)
    {
        // The callback edits the source folder before it is packed, so the replaced chunk is
        // loaded from the pack like the rest of the scripts. The game is kept in the field so that
        // Dispose ends it even when a test fails.
        _game = new PackedGame("EntryGame", source => PackedGame.WriteScript(source, "GameEntry.lua", mainChunk));
        // The event queue is process-wide: events an earlier test raised and never drained are not this game's.
        GameEventMgr.GetInstance().GetAllEvents();
        Scenes.LoadNow("GameEntry");
        return _game;
    }

    /// <summary>
    /// The range drops the four characters of "lua:". The log is read anew on each call, so a
    /// RunUntil condition built on this sees new lines.
    /// </summary>
    private List<string> Script(PackedGame game) =>
        game.Logged.Where(t => t.StartsWith("lua:", StringComparison.Ordinal)).Select(t => t[4..]).ToList();

    [Fact]
    public void ARestartAskedForInGameUpdateHappensAtTheStartOfTheNextFrame()
    {
        var game = StartWith("""
            local updates = 0
            function GameInit() Debugger.Log("lua:init " .. Time.frameCount) end
            function GameUpdate()
              updates = updates + 1
              Debugger.Log("lua:update " .. updates .. " " .. Time.frameCount)
              if updates == 2 and not RESTARTED then GameEntry.Restart() end
            end
            function GameDestroy() Debugger.Log("lua:destroy " .. Time.frameCount) end
            """);

        game.RunUntil(() => Script(game).Count >= 6);

        // The restart is asked for in frame 2, and destroy, init and the first update all happen
        // in frame 3. The update number is back at 1 because the restart runs the main chunk
        // afresh, with a new local counter.
        Assert.Equal(["init 1", "update 1 1", "update 2 2", "destroy 3", "init 3", "update 1 3"], Script(game).Take(6));
        Assert.True(GameEntry.Instance!.is_inited);
        Assert.False(GameEntry.Instance.need_restart);
    }

    [Fact]
    public void FrameFixedStepAndLateFrameAreForwardedWithTheirTimes()
    {
        // Only the first call of each function is logged, so the result does not depend on how
        // many fixed steps fall into three frames.
        var game = StartWith("""
            local seen = {}
            local function once(name, ...)
              if not seen[name] then
                seen[name] = true
                Debugger.Log(string.format("lua:%s %.2f", name, ...))
              end
            end
            function GameUpdate(dt, unscaled) once("update", dt) end
            function GameFixedUpdate(step) once("fixed", step) end
            function GameLateUpdate(dt) once("late", dt) end
            """);

        game.Engine.Context.RunFrames(3);

        // The lines are sorted before comparing, because only the times passed are checked here
        // and not the order of the calls.
        Assert.Equal(["fixed 0.02", "late 0.05", "update 0.05"], Script(game).Order());
        // The value is 0 while no script call is being watched, so this shows that each watched
        // call was also marked as left.
        Assert.Equal(0, GameEntry.Instance!.Watchdog.LastEnterLuaTime);
    }

    [Fact]
    public void QuittingBeforeStartUpCallsNoScriptFunction()
    {
        var game = StartWith("""
            Debugger.Log("lua:main")
            function GameInit() Debugger.Log("lua:init") end
            function GameDestroy() Debugger.Log("lua:destroy") end
            """);
        var entry = GameEntry.Instance!;

        // No frame has run since the scene was loaded, so the scripts have not started: not even
        // the main chunk's own log line may appear.
        game.Engine.Context.Shutdown();

        Assert.Empty(Script(game));
        Assert.False(entry.is_inited);
        Assert.False(entry.Watchdog.IsRunning);
        Assert.Empty(game.Engine.Errors);
    }

    [Fact]
    public void QuittingWhileRunningCallsTheDestroyFunctionWatchedAndStopsTheWatchdog()
    {
        var game = StartWith("""
            function GameDestroy() Debugger.Log("lua:destroy") end
            """);
        game.RunUntil(() => GameEntry.Instance is { is_inited: true });
        // The component is kept in a local so that its state can still be read after the shutdown.
        var entry = GameEntry.Instance!;
        Assert.True(entry.Watchdog.IsRunning);

        game.Engine.Context.Shutdown();

        Assert.Equal(["destroy"], Script(game));
        Assert.False(entry.Watchdog.IsRunning);
        Assert.Null(entry.LuaEntry);
        Assert.Equal(0, entry.Watchdog.LastEnterLuaTime);
    }

    [Fact]
    public void CallInsQueuedBeforeTheScriptsRunReachThemAtTheirFirstDrain()
    {
        var game = StartWith("""
            function GameUpdate()
              for _, e in ipairs(GameEventMgr.GetInstance():GetAllEvents()) do
                Debugger.Log("lua:" .. e.event_type .. " " .. tostring(e.event_tag) .. " " .. e[1] .. " " .. e[2])
              end
            end
            """);
        // The three messages are queued before the first frame, when no script exists to take
        // them, and must wait for the script's first drain.
        var callIns = CallInQueue.For(game.Engine.Context);
        callIns.Send("GameEntry", "CallLua", "{\"a\":1}");
        callIns.Send("GameEntry", "CatchError", "oops");
        callIns.Send("GameEntry", "CallUpdateUI", "");

        game.RunUntil(() => Script(game).Count >= 3);

        // The first two messages reach the script under their own method names, but CallUpdateUI
        // arrives as GamePrivacy. Its parameter is empty, so that line ends in a space.
        Assert.Equal(["750 nil CallLua {\"a\":1}", "750 nil CatchError oops", "750 nil GamePrivacy "], Script(game));
        Assert.Contains("CallLua:{\"a\":1}", game.Logged);
        Assert.Contains("CatchError:oops", game.Logged);
        Assert.Contains("CallUpdateUI:", game.Logged);
    }

    [Fact]
    public void ScriptsOpenThePrivacyPagesOnTheConfiguredHost()
    {
        var game = StartWith("""
            function GameInit()
              GameEntry.UserAgreement()
              GameEntry.PrivacyProtection()
            end
            """);
        // The launcher has to be in place before the first frames run, because the script opens
        // both pages from GameInit.
        var launcher = new RecordingLauncher();
        game.Engine.Context.Platform.UrlLauncher = launcher;

        game.RunUntil(() => GameEntry.Instance is { is_inited: true });

        string host = GameSettings.Current.PrivacyHost;
        Assert.Equal(
            [$"https://{host}/game_privacy_policy/qvtn/Privacy_Agreement.html", $"http://{host}/game_privacy_policy/qvtn/children_protect_private.html"],
            launcher.Opened);
        Assert.Contains("用户权限=====UserAgreement====", game.Logged);
        Assert.Contains("隐私条款====PrivacyProtection=====", game.Logged);
        Assert.Contains(game.Logged, t => t.StartsWith("UserAgreement========", StringComparison.Ordinal));
    }

    [Fact]
    public void MyLoadSceneLoadsAPathOnceAndASecondEntryStaysDisabled()
    {
        var game = StartWith("""
            local n = 0
            function GameUpdate() n = n + 1 end
            function GameDestroy() Debugger.Log("lua:updates " .. n) end
            """);
        game.RunUntil(() => GameEntry.Instance is { is_inited: true });
        var entry = GameEntry.Instance!;

        // The same path is asked for twice but loaded once: the running entry plus one new one
        // make the two entries counted below.
        entry.MyLoadScene("GameEntry");
        entry.MyLoadScene("GameEntry");
        game.Engine.Context.RunFrames(3);

        var entries = game.Engine.Context.Roots.Select(r => r.SceneObject.GetComponent<GameEntry>()).Where(e => e is not null).ToList();
        Assert.Equal(2, entries.Count);
        // The first entry keeps the Instance slot. The second reports one error and ends up
        // disabled, although the opening log line was written by both.
        Assert.Same(entry, GameEntry.Instance);
        Assert.False(entries.Single(e => e != entry)!.Enabled);
        Assert.Single(game.Engine.Errors, e => e.EndsWith("\t单件已存在！GameEntry / GameEntry / GameEntry", StringComparison.Ordinal));
        Assert.Equal(2, game.Logged.Count(t => t == "===================InitGameLog==============="));

        game.Engine.Context.Shutdown();
        // The script logs only when destroyed, so the single line shows that one set of scripts
        // ran. Its count of at least 4 shows that updates went on during the three frames with the
        // second entry present.
        Assert.True(int.Parse(Script(game).Single()["updates ".Length..]) >= 4);
    }

    [Fact]
    public void TheBreakSignalEndsAStuckScriptCallAndTheFramesGoOn()
    {
        var game = StartWith("""
            local updates = 0
            function GameUpdate()
              updates = updates + 1
              if updates == 2 then
                Debugger.Log("lua:looping")
                while true do end
              end
              Debugger.Log("lua:update " .. updates)
            end
            """);
        game.RunUntil(() => GameEntry.Instance is { is_inited: true });
        // The raw state pointer is fetched here, before the frame starts, so the other thread
        // needs nothing but this number.
        nint state = GameEntry.Instance!.LuaEntry!.LuaSvr!.luaState!.RawState;
        using var frameDone = new ManualResetEventSlim();
        var breaker = new Thread(() =>
        {
            // Signal until the frame returns; a signal between watched calls is ignored by the library.
            while (!frameDone.Wait(20))
                Moonhost.Host.LibLuaDLL.luaS_SetBreakSig(state);
        }) { IsBackground = true };
        breaker.Start();

        game.Engine.Context.RunFrame();
        frameDone.Set();
        // The thread is joined before the next frame, so that no late signal can break the third
        // update.
        breaker.Join();
        game.Engine.Context.RunFrame();

        // The second update is cut off before it logs its own line, but it had already raised the
        // counter, so the next line says 3.
        Assert.Equal(["update 1", "looping", "update 3"], Script(game));
        Assert.Contains(game.Engine.Errors, e => e.Contains("interrupted", StringComparison.Ordinal));
        // The library's debug line about the break comes through the debug print hook as a log line.
        Assert.Contains("luaS_SetBreakSig: breaking the running script call", game.Logged);
        Assert.Equal(0, GameEntry.Instance.Watchdog.LastEnterLuaTime);
    }

    [Fact]
    public void AsynchronousLoadsAreReportedUnderTheWatchLikeTheFrameCall()
    {
        var game = StartWith("""
            function GameInit()
              GameResourceMgr.LoadAssetAsync("sctexture_d", "TextAsset")
            end
            """);
        game.RunUntil(() => GameEntry.Instance is { is_inited: true });
        // The load is requested in GameInit and has to be still pending here, or the wrapped hook
        // would miss its report.
        var hook = Moonhost.Host.AssetBundles.AssetBundleManager.OnAssetLoadOk;
        var watchedAt = new List<double>();
        // The hook is static, so the wrapper calls the earlier one after noting the time, and the
        // finally block puts it back even when RunUntil fails.
        Moonhost.Host.AssetBundles.AssetBundleManager.OnAssetLoadOk = (operation, asset) =>
        {
            watchedAt.Add(GameEntry.Instance!.Watchdog.LastEnterLuaTime);
            hook?.Invoke(operation, asset);
        };
        try
        {
            game.RunUntil(() => watchedAt.Count > 0);
        }
        finally
        {
            Moonhost.Host.AssetBundles.AssetBundleManager.OnAssetLoadOk = hook;
            GameEventMgr.GetInstance().GetAllEvents(); // the queue is process-wide: leave no ET_Resource for the next test
        }
        // Assert.All would pass on an empty list, but RunUntil has made sure of at least one
        // entry. A value other than 0 means the watch was on while the load was reported.
        Assert.All(watchedAt, t => Assert.NotEqual(0, t));
        Assert.Equal(0, GameEntry.Instance!.Watchdog.LastEnterLuaTime);
    }
}

public class GameSettingsTests
{
    /// <summary>
    /// A missing key, a value that is not a string, text that is not JSON and a host with a path or
    /// query all fall back to the default; only a bare host name is taken over.
    /// </summary>
    [Theory]
    [InlineData("", GameSettings.DefaultPrivacyHost)]
    [InlineData("{\"id\":\"x\"}", GameSettings.DefaultPrivacyHost)]
    [InlineData("{\"privacy_host\":\"pages.example.org\"}", "pages.example.org")]
    [InlineData("{\"privacy_host\":\"evil.example/x?y=\"}", GameSettings.DefaultPrivacyHost)]
    [InlineData("{\"privacy_host\":7}", GameSettings.DefaultPrivacyHost)]
    [InlineData("not json", GameSettings.DefaultPrivacyHost)]
    public void ThePrivacyHostComesFromGameJsonWhenItIsAPlainHostName(string json, string host)
    {
        using var engine = new HostEngine();
        Assert.Equal(host, GameSettings.Load(json).PrivacyHost);
    }

    /// <summary>
    /// A pin in the form that Load accepts: 32 hexadecimal digits. "XYZ" below is refused.
    /// </summary>
    private const string Pin = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// A missing xor or add counts as 0, and a missing "tls" block gives no warning. One bad value
    /// drops the whole block: "300" does not fit in a byte, so the valid pin beside it is lost too
    /// and a warning is logged.
    /// </summary>
    [Theory]
    [InlineData("{}", null, 0, 0, false)]
    [InlineData("{\"tls\":{\"pin\":\"" + Pin + "\",\"xor\":\"0x5a\",\"add\":3}}", Pin, 0x5a, 3, false)]
    [InlineData("{\"tls\":{\"pin\":\"" + Pin + "\"}}", Pin, 0, 0, false)]
    [InlineData("{\"tls\":{\"pin\":\"XYZ\"}}", null, 0, 0, true)]
    [InlineData("{\"tls\":{\"pin\":\"" + Pin + "\",\"xor\":\"300\"}}", null, 0, 0, true)]
    public void TheTlsPinAndItsTransformComeFromGameJson(string json, string? pin, int xor, int add, bool warned)
    {
        using var engine = new HostEngine();
        var settings = GameSettings.Load(json).TlsPin;
        // The theory passes plain integers, so they are cast to bytes to match the types of Xor
        // and Add in the tuple comparison.
        Assert.Equal((pin, (byte)xor, (byte)add), (settings.Pin, settings.Xor, settings.Add));
        Assert.Equal(warned, engine.Messages.Any(m => m.Kind == LogKind.Warning && m.Text.Contains("\"tls\"")));
    }
}

[Collection(ProcessWideStateCollection.Name)]
public sealed class PackedScriptTests : IDisposable
{
    private PackedGame? _game;

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// The edit callback runs after the main chunk is written and before packing, so a test can
    /// add, override or delete source files. The returned lines are a snapshot taken once start-up
    /// is done; anything a script logs later is not in it.
    /// </summary>
    private List<string> Run(string mainChunk, Action<string>? edit = null)
    {
        _game = new PackedGame("EntryGame", source =>
        {
            PackedGame.WriteScript(source, "GameEntry.lua", mainChunk);
            edit?.Invoke(source);
        });
        Scenes.LoadNow("GameEntry");
        _game.RunUntil(() => GameEntry.Instance is { is_inited: true });
        return _game.Logged.Where(t => t.StartsWith("lua:", StringComparison.Ordinal)).Select(t => t[4..]).ToList();
    }

    [Fact]
    public void NativeModulesOpenNativelyAndOtherModulesComeFromThePacks()
    {
        // The modules "socket.core" and "socket" share a name prefix but come from different
        // places: the first opens natively, the second is the file added below, known by its
        // from_pack field.
        var lines = Run("""
            local core = require("socket.core")
            local own = require("socket")
            local lpeg = require("lpeg")
            Debugger.Log("lua:" .. type(core.gettime) .. " " .. tostring(own.from_pack) .. " " .. type(lpeg.match)
              .. " " .. utf8.char(72, 105) .. " " .. require("game.state").pack)
            Debugger.Log("lua:" .. NativeAppUtils.MD5("") .. " " .. NativeAppUtils.GetTimeStamp() // 1)
            """, source => PackedGame.WriteScript(source, "socket.lua", "return { from_pack = true }"));

        Assert.Equal(2, lines.Count);
        Assert.Equal("function true function Hi from sctexture_m", lines[0]);
        Assert.StartsWith("d41d8cd98f00b204e9800998ecf8427e ", lines[1]);
        Assert.True(LuaScriptReader.HasFile("socket.lua"));
        // No pack holds socket/core.lua, which confirms that the working "socket.core" above was
        // opened natively.
        Assert.False(LuaScriptReader.HasFile("socket/core.lua"));
        Assert.Equal("return { from_pack = true }"u8.ToArray(), LuaScriptReader.GetData("socket.lua"));
    }

    // Each chunk is named by the file its author edits: the pack's source folder and the key, the second
    // pack's folder for a key it overrides.
    [Fact]
    public void ChunksAreNamedByTheFileTheAuthorEdits()
    {
        // source loads a module, takes the function stored in its where field and asks Lua for the
        // name of the chunk that defined it. The leading "@" is Lua's mark for a chunk named after
        // a file.
        var lines = Run("""
            local function source(name) return debug.getinfo(require(name).where, "S").source end
            Debugger.Log("lua:" .. debug.getinfo(1, "S").source)
            Debugger.Log("lua:" .. source("game.here"))
            Debugger.Log("lua:" .. select(2, pcall(require, "game.broken")))
            """, source =>
            {
                // Both packs get game/here.lua with the same text, so only the chunk name can tell
                // which one was loaded. The broken file exists in the first pack alone, so its
                // error must name the scripts folder.
                PackedGame.WriteScript(source, "game/here.lua", "return { where = function() end }");
                PackedGame.WriteScript(source, "game/broken.lua", "local a = = 1");
                File.WriteAllText(Path.Combine(source, "scripts_m", "game", "here.lua"), "return { where = function() end }");
            });

        // pcall returns false and the message, and select(2, ...) keeps the message. The syntax
        // error is the second equals sign in "local a = = 1".
        Assert.Equal(["@scripts/GameEntry.lua", "@scripts_m/game/here.lua",
            "Cannot load the script 'game.broken': scripts/game/broken.lua:1: unexpected symbol near '='"], lines);
        Assert.Equal("@scripts_m/game/here.lua", LuaScriptReader.ChunkName("game.here"));
        Assert.Null(LuaScriptReader.ChunkName("game.nowhere"));
    }

    [Fact]
    public void AMissingPackIsReportedAndTheOtherStillServes()
    {
        // With both packs present game.state comes from sctexture_m; once the scripts_m folder is
        // deleted, the same require falls back to the copy in sctexture_d.
        var lines = Run("""
            Debugger.Log("lua:" .. require("game.state").pack)
            """, source => Directory.Delete(Path.Combine(source, "scripts_m"), recursive: true));

        Assert.Equal(["from sctexture_d"], lines);
        Assert.Single(_game!.Logged, t => t == "Init Script Bytes Read failed!");
        // The second pack is optional: its absence is no warning or error.
        Assert.DoesNotContain(_game.Engine.Messages, m => m.Kind is LogKind.Warning or LogKind.Error or LogKind.Exception);
    }
}

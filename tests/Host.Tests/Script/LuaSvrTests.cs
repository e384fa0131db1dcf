/*
 * Covers the life of a LuaSvr: binding with progress, initialising, starting a main chunk, the
 * per-frame calls and destruction, plus the classes scripts can reach. Chunks come from an
 * in-memory dictionary behind the process-wide loader. StartGame stores the main chunk, drives
 * Init to its end and then calls Start, in that order; tests then call Update and its siblings by
 * hand and read Lua globals through Global. Tests of binding or the completion step drive the
 * routines themselves with RunToEnd.
 */
using System.Collections;
using System.Text;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Scripting;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Script;

[Collection(ProcessWideStateCollection.Name)]
public sealed class LuaSvrTests : IDisposable
{
    private readonly HostEngine _engine = new();
    private readonly Dictionary<string, string> _chunks = new();
    /// <summary>
    /// The loader is static and shared by the process, so the one found at construction is kept and
    /// put back in Dispose.
    /// </summary>
    private readonly LuaChunkLoader? _previousLoader = LuaLoaders.ChunkLoader;
    private LuaSvr? _svr;

    public LuaSvrTests()
    {
        // Reads the dictionary at call time, so chunks may be added after construction; null tells
        // the caller that no such chunk exists.
        LuaLoaders.ChunkLoader = name => _chunks.TryGetValue(name, out var s) ? Encoding.UTF8.GetBytes(s) : null;
    }

    public void Dispose()
    {
        // The server goes first, because destroying it can still run a script's GameDestroy, which
        // may log through the engine released last.
        _svr?.Destroy();
        LuaLoaders.ChunkLoader = _previousLoader;
        _engine.Dispose();
    }

    /// <summary>Runs a routine (with nested routines) to its end; returns how many frames it waited.</summary>
    private static int RunToEnd(IEnumerator routine)
    {
        int waits = 0;
        // The top of the stack is the innermost routine: a yielded enumerator is pushed and
        // finished before its parent moves on. Only a yielded null counts as a waited frame;
        // another value is passed over.
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext()) { stack.Pop(); continue; }
            if (top.Current is IEnumerator nested) stack.Push(nested);
            else if (top.Current == null) waits++;
        }
        return waits;
    }

    /// <summary>
    /// With 200 binders the reports are 0, 2, then 5 to 95 in steps of 5, then 100, with one wait
    /// for each of the 19 middle values. A single binder passes none of those steps, giving 0, 2,
    /// 100 and no wait.
    /// </summary>
    [Theory]
    [InlineData(200, 19)]
    [InlineData(1, 0)]
    public void BindProgressReportsEachMultipleOfFiveOnceAndWaitsAfterEach(int binders, int expectedWaits)
    {
        _svr = new LuaSvr();
        var reports = new List<int>();
        int ran = 0;
        var list = Enumerable.Range(0, binders).Select(_ => (Action<nint>)(_ => ran++)).ToList();
        bool completed = false;
        int waits = RunToEnd(_svr.BindRoutine(reports.Add, () => completed = true, list));

        var expected = new List<int> { 0, 2 };
        if (binders == 200) expected.AddRange(Enumerable.Range(1, 19).Select(i => i * 5));
        expected.Add(100);
        Assert.Equal(expected, reports);
        Assert.Equal(expectedWaits, waits);
        Assert.Equal(binders, ran);
        Assert.True(completed);
    }

    [Fact]
    public void WithoutAProgressCallbackAllBindersRunWithoutWaiting()
    {
        _svr = new LuaSvr();
        int ran = 0;
        var list = Enumerable.Range(0, 200).Select(_ => (Action<nint>)(_ => ran++)).ToList();
        Assert.Equal(0, RunToEnd(_svr.BindRoutine(null, () => { }, list)));
        Assert.Equal(200, ran);
    }

    private LuaSvr StartGame(string main)
    {
        // The chunk must be in the dictionary before Start asks the loader for it by this name.
        _chunks["GameEntry"] = main;
        _svr = new LuaSvr();
        bool done = false;
        // Init only returns a routine; the flag done is set once RunToEnd has driven it to the
        // end, and Start comes after that.
        RunToEnd(_svr.Init(null, () => done = true, LuaSvrFlag.LSF_EXTLIB));
        Assert.True(done && _svr.inited);
        _svr.Start("GameEntry", "GameInit", "GameDestroy", "GameUpdate", "GameFixedUpdate", "GameLateUpdate");
        return _svr;
    }

    /// <summary>
    /// GetObject also follows dotted paths, which the tests use for fields such as pos.z.
    /// </summary>
    private object? Global(string name) => _svr!.luaState!.GetObject(name);

    /// <summary>
    /// The entry functions do not exist until GameInit has run, so this passes only if Start looks
    /// them up after calling it.
    /// </summary>
    [Fact]
    public void EntryFunctionsDefinedInsideGameInitAreCalledEachFrame()
    {
        var svr = StartGame("""
            function GameInit()
              function GameUpdate(dt, unscaled) frames = (frames or 0) + 1; last_dt = dt end
              function GameFixedUpdate(step) fixed = step end
              function GameLateUpdate(dt) late = (late or 0) + 1 end
              function GameDestroy() Debugger.Log('destroyed {0}', frames) end
            end
            """);
        // Runs a real frame first so that Time holds the step values compared with last_dt and
        // fixed.
        _engine.Context.RunFrame();
        svr.Update();
        svr.Update();
        svr.FixUpdate();
        svr.LateUpdate();
        Assert.Equal(2L, Global("frames"));
        Assert.Equal((double)Time.DeltaTime, Global("last_dt"));
        Assert.Equal((double)Time.FixedDeltaTime, Global("fixed"));
        Assert.Equal(1L, Global("late"));
        // Cleared because this test destroys the server itself; Dispose then skips it. Global
        // cannot be used from here on.
        _svr = null;
        svr.Destroy();
        Assert.Null(svr.luaState);
        Assert.Contains("destroyed 2", _engine.Messages.Select(m => m.Text));
    }

    [Fact]
    public void EntriesAreTakenOnceAfterGameInit()
    {
        var svr = StartGame("""
            function GameInit() end
            function GameUpdate() calls = (calls or 0) + 1 end
            """);
        // Replacing the global has no effect: Update goes on calling the function captured at
        // Start, so calls is 1 and replaced stays unset.
        svr.luaState!.DoString("GameUpdate = function() replaced = true end");
        svr.Update();
        Assert.Equal(1L, Global("calls"));
        Assert.Null(Global("replaced"));
    }

    [Fact]
    public void AMainChunkWithoutEntryFunctionsRunsOnceAndUpdateKeepsChecking()
    {
        // The chunk counts its own runs, so a result of 1 shows that the later updates do not
        // execute it again.
        var svr = StartGame("runs = (runs or 0) + 1");
        svr.Update();
        svr.FixUpdate();
        svr.LateUpdate();
        Assert.Equal(1L, Global("runs"));
        Assert.Null(svr.luaUpdateFunc);
        Assert.Empty(_engine.Errors);
    }

    [Fact]
    public void TheStackCheckReportsEachChangeOfTheTopOnce()
    {
        var svr = StartGame("function GameInit() end");
        var L = svr.luaState!.State;
        // Three values leave the string on top, so the first Update reports "string" and the
        // second, with an unchanged top, reports nothing. Popping one uncovers the boolean, which
        // the third Update reports.
        L.PushInteger(1);
        L.PushBoolean(true);
        L.PushString("left behind");
        svr.Update();
        svr.Update();
        L.Pop(1);
        svr.Update();
        string Message(string type) => $"Some function not remove temp value({type}) from lua stack. You should fix it.";
        Assert.Equal([Message("string"), Message("boolean")], _engine.Errors.ToList());
    }

    [Fact]
    public void TheCompletionStepReportsValuesLeftOnTheStack()
    {
        _svr = new LuaSvr();
        // The Lua state is already there before the routine is advanced, which lets the test leave
        // a nil behind for the completion step to find. Its message names no type, and the
        // following Update does not report the same value again.
        var routine = _svr.Init(null, null);
        _svr.luaState!.State.PushNil();
        RunToEnd(routine);
        Assert.Equal(["Some function not remove temp value from lua stack. You should fix it."], _engine.Errors.ToList());
        _svr.Update();
        Assert.Single(_engine.Errors);
    }

    [Fact]
    public void AMissingMainChunkIsReportedAndStartStillLooksUpTheEntries()
    {
        _svr = new LuaSvr();
        RunToEnd(_svr.Init(null, null));
        // Defined directly in the state because no main chunk will load; Start must log the
        // missing chunk and still find this GameUpdate.
        _svr.luaState!.DoString("function GameUpdate() called = true end");
        _svr.Start("NoSuchChunk", "GameInit", "GameDestroy", "GameUpdate", "GameFixedUpdate", "GameLateUpdate");
        _svr.Update();
        Assert.Equal(true, Global("called"));
        Assert.Contains(_engine.Errors, e => e.Contains("NoSuchChunk"));
    }

    [Fact]
    public void DebuggerComposesOnlyWhenValuesFollow()
    {
        // With no values after the text, braces are left as they are; otherwise "{braces}" would
        // be read as a placeholder.
        StartGame("""
            Debugger.Log('plain {braces}')
            Debugger.LogWarning('{0} and {1}', 'a', 2)
            Debugger.LogError('n={0}', 1.5)
            """);
        Assert.Contains((LogKind.Info, "plain {braces}"), _engine.Messages);
        Assert.Contains((LogKind.Warning, "a and 2"), _engine.Messages);
        Assert.Contains((LogKind.Error, "n=1.5"), _engine.Messages);
    }

    [Fact]
    public void EngineClassesAreBoundWithTheNamingRule()
    {
        // Members appear in Lua with a lower-case first letter, and an absent parent arrives as
        // nil.
        StartGame("""
            local go = SceneObject('probe')
            go.transform.localPosition = Vector3(1, 2, 3)
            pos = go.transform.localPosition
            name = go.name
            parent_is_nil = go.transform.parent == nil
            """);
        Assert.Equal("probe", Global("name"));
        Assert.Equal(true, Global("parent_is_nil"));
        Assert.Equal(3.0, _svr!.luaState!.GetObject("pos.z"));
    }

    [Fact]
    public void UsingADestroyedObjectIsAScriptErrorNamingTheObject()
    {
        // Reading name inside pcall raises an error that carries the object's name. In the second
        // case go.SetActive is looked up outside pcall, so the lookup itself must succeed on a
        // destroyed object and only the call may fail.
        StartGame("""
            local go = SceneObject('doomed')
            EngineObject.DestroyImmediate(go)
            ok, err = pcall(function() return go.name end)
            ok2 = pcall(go.SetActive, go, true)
            """);
        Assert.Equal(false, Global("ok"));
        Assert.Equal(false, Global("ok2"));
        var err = (string)Global("err")!;
        Assert.StartsWith("Moonhost.Engine.MissingObjectException", err);
        Assert.Contains("doomed", err);
    }

    [Fact]
    public void UiControlsTakeScriptCallbacksAndColoursCrossAsValueTables()
    {
        // The button and image are left in globals so that C# can click the one and read the
        // other's colour. The colour read back is a Lua table, so its green part is reachable as
        // seen.g.
        StartGame("""
            local go = SceneObject('button')
            local button = go:AddComponent(Button)
            button.onClick:AddListener(function() clicks = (clicks or 0) + 1 end)
            image = go:AddComponent(Image)
            image.color = Color(1, 0.5, 0, 1)
            seen = image.color
            btn = button
            """);
        var button = (Button)Global("btn")!;
        button.OnClick.Invoke();
        button.OnClick.Invoke();
        Assert.Equal(2L, Global("clicks"));
        Assert.Equal(new Color(1, 0.5f, 0, 1), ((Image)Global("image")!).Color);
        Assert.Equal(0.5, Global("seen.g"));
    }

    [Fact]
    public void HostClassesAppearUnderTheirOwnNames()
    {
        StartGame("""
            sdk_type = type(SDK)
            debugger_type = type(Debugger.Log)
            """);
        Assert.Equal("table", Global("sdk_type"));
        Assert.Equal("function", Global("debugger_type"));
    }
}

/*
 * Checks what Lua sees when it drains the GameEventMgr queue. The constructor runs the script
 * server's start-up to its end and empties the queue; a test then raises events in C#, and Run
 * executes Lua that turns them into one text to compare. Describe supplies the Lua formatter for
 * that text.
 */
using System.Collections;
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.Events;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Events;

[Collection(ProcessWideStateCollection.Name)]
public sealed class GameEventMgrScriptTests : IDisposable
{
    private readonly HostEngine _engine = new();
    private readonly LuaSvr _svr = new();
    private readonly GameEventMgr _mgr = GameEventMgr.GetInstance();

    public GameEventMgrScriptTests()
    {
        // Init is a coroutine that may yield further coroutines. With no engine loop to run them,
        // the stack does it: the top one advances first.
        var init = new Stack<IEnumerator>([_svr.Init(null, null)]);
        while (init.Count > 0)
        {
            // A finished coroutine is dropped and the one that yielded it goes on. Other yielded
            // values are passed over without waiting.
            if (!init.Peek().MoveNext()) init.Pop();
            else if (init.Peek().Current is IEnumerator nested) init.Push(nested);
        }
        _mgr.GetAllEvents();
    }

    /// <summary>
    /// The script server goes first, while the engine it runs on still exists.
    /// </summary>
    public void Dispose()
    {
        _svr.Destroy();
        _engine.Dispose();
    }

    /// <summary>Runs <paramref name="lua"/>, which must set the global <c>out</c> to a text, and returns it.</summary>
    private string Run(string lua)
    {
        // If the Lua fails, the collected engine errors become the assertion message, so the cause
        // can be read from the test result.
        Assert.True(_svr.luaState!.DoString(lua), string.Join("\n", _engine.Errors));
        return Assert.IsType<string>(_svr.luaState.GetObject("out"));
    }

    /// <summary>
    /// Sorts table fields because pairs gives no fixed order, and counts parameters with e.n
    /// because a nil among them would make the # length unreliable. The blank last line keeps the
    /// script joined on behind it on a line of its own.
    /// </summary>
    private const string Describe = """
        local function show(v)
          if type(v) == "table" then
            local parts = {}
            for k, x in pairs(v) do parts[#parts + 1] = tostring(k) .. "=" .. tostring(x) end
            table.sort(parts)
            return "{" .. table.concat(parts, ",") .. "}"
          end
          return tostring(v)
        end
        local function describe(events)
          local lines = { "#" .. #events }
          for i, e in ipairs(events) do
            local line = e.event_type .. " tag=" .. show(e.event_tag) .. " n=" .. e.n
            for p = 1, e.n do line = line .. " [" .. p .. "]=" .. show(e[p]) end
            lines[#lines + 1] = line
          end
          return table.concat(lines, "; ")
        end

        """;

    [Fact]
    public void DrainedEventsBecomeTablesInQueueOrderThenTheQueueIsEmpty()
    {
        var holder = new SceneObject("Holder");
        _mgr.GenerateEvent(GameEventMgr.ET_UIOnClicked, 42, null);
        _mgr.GenerateEvent(GameEventMgr.ET_SDK, null, ["CallLua", "{\"a\":1}"]);
        // The null at the end must survive as a counted parameter: n is 2 and the second value is
        // nil.
        _mgr.GenerateEvent(GameEventMgr.ET_EffectEvent, "LightAnim", [7, null]);
        _mgr.GenerateEvent(GameEventMgr.ET_UIDrag, 2.5, [new Vector2(1, 2), 0.5f, true]);
        _mgr.GenerateEvent(GameEventMgr.ET_CustomEvent, 1, [holder]);

        // Draining twice in one script shows that the first call already emptied the queue.
        string result = Run(Describe + """
            local mgr = GameEventMgr.GetInstance()
            local first = mgr:GetAllEvents()
            local second = mgr:GetAllEvents()
            out = describe(first) .. " | " .. describe(second)
            """);

        // Whole numbers stay integers and 2.5 stays a float, a vector becomes a table with x and
        // y, and a scene object arrives as an object that prints its name.
        Assert.Equal(
            "#5; 101 tag=42 n=0; 750 tag=nil n=2 [1]=CallLua [2]={\"a\":1}; 501 tag=LightAnim n=2 [1]=7 [2]=nil; " +
            "107 tag=2.5 n=3 [1]={x=1.0,y=2.0} [2]=0.5 [3]=true; 201 tag=1 n=1 [1]=Holder (SceneObject) | #0",
            result);
    }

    [Fact]
    public void ColourParametersBecomeColourValues()
    {
        _mgr.GenerateEvent(GameEventMgr.ET_EffectEvent, "LightAnim", [3, new Color(1f, 0.5f, 0f, 1f)]);

        string result = Run(Describe + """
            out = describe(GameEventMgr.GetInstance():GetAllEvents())
            """);

        // The colour arrives as a table with r, g, b and a; the formatter's sorting puts them in
        // alphabetical order here.
        Assert.Equal("#1; 501 tag=LightAnim n=2 [1]=3 [2]={a=1.0,b=0.0,g=0.5,r=1.0}", result);
    }

    [Fact]
    public void TheIdsAreClassConstantsAndScriptsCannotRaiseEvents()
    {
        string result = Run("""
            out = GameEventMgr.ET_UIOnClicked .. "," .. GameEventMgr.ET_SDK .. "," .. GameEventMgr.ET_LuaReload
              .. "," .. tostring(GameEventMgr.GetInstance().GenerateEvent) .. "," .. tostring(GameEventMgr.GetInstance()._AddEvent)
            """);

        // The two nils show that the methods for raising events are not exposed to Lua, where the
        // queue can be read but not filled through them.
        Assert.Equal("101,750,901,nil,nil", result);
    }
}

/*
 * Runs widgets, the input system and Lua together: the constructor boots a script state on a fresh
 * engine, then a test instantiates a canvas scene, runs a script that registers events, moves the
 * injected mouse and compares what drain returns. Run executes Lua, and Out evaluates one
 * expression through the global out. Lua globals such as mgr or tree persist between the Run calls
 * of a test, so later snippets rely on earlier ones. Reading the queue empties it, so a second
 * drain shows only what happened since.
 */
using System.Collections;
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Widgets;

/// <summary>
/// Scripts register each widget's events, the pointer drags (or clicks) through the input injector over
/// a real canvas, and the scripts read the events with their parameters from the queue.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed partial class WidgetScriptTests : IDisposable
{
    private readonly HostEngine _engine = new();
    private readonly LuaSvr _svr = new();
    private readonly InputInjector _input;

    public WidgetScriptTests()
    {
        // Init is a coroutine that may yield further coroutines, so a stack stands in for a
        // scheduler: the top one is advanced, a yielded enumerator is pushed and finished before
        // its parent goes on, and other yielded values are ignored. No frame is run by this loop.
        var init = new Stack<IEnumerator>([_svr.Init(null, null)]);
        while (init.Count > 0)
        {
            if (!init.Peek().MoveNext()) init.Pop();
            else if (init.Peek().Current is IEnumerator nested) init.Push(nested);
        }
        _input = UIEventSystem.For(_engine.Context).Input.Injector;
        GameEventMgr.GetInstance().GetAllEvents();
        // Needs the finished script state. The helper show reads id under pcall because asking an
        // object without that member can raise an error, and then falls back to the name.
        Run(Describe);
    }

    public void Dispose()
    {
        // The script state goes first, while the engine whose objects its scripts refer to is
        // still there.
        _svr.Destroy();
        _engine.Dispose();
    }

    /// <summary>
    /// Drained events as one line each: "122 Root/0 100" is event 122 with the parameters in order; scene
    /// objects show by name, tree nodes by "#id".
    /// </summary>
    private const string Describe = """
        mgr = GameEventMgr.GetInstance()
        function show(v)
          if type(v) == "userdata" then
            local ok, id = pcall(function() return v.id end)
            if ok and type(id) == "number" then return "#" .. id end
            return v.name
          end
          return tostring(v)
        end
        function drain()
          local lines = {}
          for _, e in ipairs(mgr:GetAllEvents()) do
            local line = tostring(e.event_type)
            for p = 1, e.n do line = line .. " " .. show(e[p]) end
            lines[#lines + 1] = line
          end
          return table.concat(lines, "; ")
        end
        """;

    /// <summary>
    /// A script that fails ends the test, with the engine's collected errors as the message.
    /// </summary>
    private void Run(string lua) => Assert.True(_svr.luaState!.DoString(lua), string.Join("\n", _engine.Errors));

    /// <summary>
    /// The text is placed after an assignment, so it must be an expression, and of several results
    /// only the first is kept. The result has to be a string, so numbers need tostring or
    /// concatenation.
    /// </summary>
    private string Out(string lua)
    {
        Run("out = " + lua);
        return Assert.IsType<string>(_svr.luaState!.GetObject("out"));
    }

    /// <summary>
    /// The overlay canvas is laid out in screen pixels, so on the 800 × 600 screen a centred rect
    /// has its middle at (400, 300) and pointer positions can be worked out from the JSON.
    /// </summary>
    private static string Canvas(string children) => $$$"""
        {"objects": [{"name": "Canvas", "layer": 5, "components": [{"type": "Canvas", "renderMode": "ScreenSpaceOverlay"}], "children": [{{{children}}}]}]}
        """;

    /// <summary>Presses at <paramref name="from"/>, moves in equal steps to <paramref name="to"/> one frame each, and releases.</summary>
    private void Drag(Vector2 from, Vector2 to, int steps)
    {
        _input.MoveMouse(from);
        _engine.Context.RunFrame();
        _input.SetMouseButton(MouseButton.Left, true);
        _engine.Context.RunFrame();
        // Starting at 1 makes the last move land exactly on the target. The cast avoids an integer
        // division, which would hold the pointer at the start until the last step.
        for (int i = 1; i <= steps; i++)
        {
            _input.MoveMouse(Vector2.Lerp(from, to, i / (float)steps));
            _engine.Context.RunFrame();
        }
        _input.SetMouseButton(MouseButton.Left, false);
        _engine.Context.RunFrame();
    }

    private void Click(Vector2 at)
    {
        // Press and release fall on the same point with a frame each, so the event system sees
        // both states and can make a click of them.
        _input.MoveMouse(at);
        _engine.Context.RunFrame();
        _input.SetMouseButton(MouseButton.Left, true);
        _engine.Context.RunFrame();
        _input.SetMouseButton(MouseButton.Left, false);
        _engine.Context.RunFrame();
    }

    [Fact]
    public void TheDynamicListReportsBindsThenAPageRequestWhenDraggedToTheEnd()
    {
        // A 300 × 500 list in the middle of the 800 × 600 screen; items 300 × 100.
        EditorData.Instantiate(Canvas("""
            {"name": "List", "layer": 5, "rect": {"sizeDelta": [300, 500]}, "components": [
              {"type": "Image", "color": "#00000000"},
              {"type": "ScrollView", "Content": {"ref": "Canvas/List/Content"}, "Horizontal": false, "MovementType": "Unrestricted", "Inertia": false},
              {"type": "UIDynamicList"}],
             "children": [{"name": "Content", "layer": 5, "rect": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0, 1], "sizeDelta": [0, 0]}, "children": [
               {"name": "Item", "layer": 5, "rect": {"anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [300, 100]}}]}]}
            """), "lua-dynamic-list.scene");
        Run("""
            list_go = SceneObject.Find("/Canvas/List")
            list = list_go:GetComponent("UIDynamicList")
            mgr:RegisterUIEvent(list_go, GameEventMgr.ET_UIDynamicListItemUpdate)
            mgr:RegisterUIEvent(list_go, GameEventMgr.ET_UIDynamicListItemRequest)
            mgr:RegisterUIEvent(list_go, GameEventMgr.ET_UIDynamicListItemSelect)
            list:Init()
            local ids = {}
            for i = 1, 10 do ids[i] = 100 + i end
            list:AddPageListItem(ids)
            list:SelectItem(1)
            """);
        // Seven items are bound, two more than the five that fill a height of 500. Ids run from
        // 101 while indexes start at 0, so SelectItem(1) reports id 102.
        Assert.Equal("122 0 101; 122 1 102; 122 2 103; 122 3 104; 122 4 105; 122 5 106; 122 6 107; 121 102 1 false", Out("drain()"));

        // 700 up is farther than the roughly 500 that ten 100-high items can scroll in a 500
        // window, and the unrestricted view does not stop it. Several steps therefore lie past the
        // end, yet only one request may come, after the last items are bound.
        Drag(new Vector2(400, 100), new Vector2(400, 800), 14);

        string events = Out("drain()");
        Assert.EndsWith("123 2", events);
        Assert.Contains("122 7 108; 122 8 109; 122 9 110", events);
        Assert.Single(events.Split("; "), e => e.StartsWith("123", StringComparison.Ordinal));
    }

    [Fact]
    public void TheScrollListViewReportsEachItemBoundAndReleasedWhileDragged()
    {
        EditorData.Instantiate(Canvas("""
            {"name": "View", "layer": 5, "rect": {"sizeDelta": [300, 450]}, "components": [
              {"type": "Image", "color": "#00000000"},
              {"type": "UIScrollListView", "temp_": {"ref": "Canvas/View/Content/Item"}, "content_": {"ref": "Canvas/View/Content"}, "total_count_": 20, "show_count_": 6}],
             "children": [{"name": "Content", "layer": 5, "rect": {"anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "sizeDelta": [0, 0]}, "children": [
               {"name": "Item", "layer": 5, "active": false, "rect": {"pivot": [0, 1], "sizeDelta": [200, 100]}}]}]}
            """), "lua-scroll-list.scene");
        Run("""
            view_go = SceneObject.Find("/Canvas/View")
            view = view_go:GetComponent("UIScrollListView")
            mgr:RegisterUIEvent(view_go, GameEventMgr.ET_UIScrollListViewChange)
            view:InitScrollListView(20, 6)
            first = drain()
            """);
        // Items 0 to 5 are reported with false first and then with true. gsub also returns a
        // count, which the assignment in Out drops.
        Assert.Equal(
            "125 Item 0 false; 125 Item 1 false; 125 Item 2 false; 125 Item 3 false; 125 Item 4 false; 125 Item 5 false; "
            + "125 Item 0 true; 125 Item 1 true; 125 Item 2 true; 125 Item 3 true; 125 Item 4 true; 125 Item 5 true",
            Out("first:gsub('%(Clone%)', '')"));

        // 400 up moves about four 100-high items out of view, enough for item 0 to be released and
        // item 6 to be bound. The exact index range is left open below; it only has to differ from
        // the first one.
        Drag(new Vector2(400, 100), new Vector2(400, 500), 20);

        string events = Out("drain()");
        Assert.StartsWith("125 ", events);
        Assert.Contains(" 6 true", events);
        Assert.Contains(" 0 false", events);
        Assert.NotEqual("0-5", Out("string.format('%d-%d', view:GetStartFlagIndex(), view:GetEndFlagIndex())"));
    }

    // A 300 × 400 tree in the middle of the screen (top edge at screen y 500); rows 60 and 40 high, 4 apart.
    private const string TreeScene = """
            {"name": "Tree", "layer": 5, "rect": {"sizeDelta": [300, 400]}, "components": [
              {"type": "Image", "color": "#00000000"},
              {"type": "ScrollView", "Content": {"ref": "Canvas/Tree/Content"}, "Horizontal": false, "MovementType": "Unrestricted"},
              {"type": "UITreeView", "cell_padding_": 4, "level_tree_node_": [{"ref": "Canvas/Tree/Content/Row0"}, {"ref": "Canvas/Tree/Content/Row1"}]}],
             "children": [{"name": "Content", "layer": 5, "rect": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 0]}, "children": [
               {"name": "Row0", "layer": 5, "rect": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 60]}, "components": [{"type": "Image", "raycastTarget": true}, {"type": "Button"}]},
               {"name": "Row1", "layer": 5, "rect": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 40]}, "components": [{"type": "Image", "raycastTarget": true}, {"type": "Button"}]}]}]}
            """;

    [Fact]
    public void TheTreeViewReportsTheSelectionThenTheRowsAfterARowIsClicked()
    {
        EditorData.Instantiate(Canvas(TreeScene), "lua-tree.scene");
        Run("""
            tree_go = SceneObject.Find("/Canvas/Tree")
            tree = tree_go:GetComponent("UITreeView")
            mgr:RegisterUIEvent(tree_go, GameEventMgr.ET_UITreeViewChange)
            mgr:RegisterUIEvent(tree_go, GameEventMgr.ET_UITreeViewSelect)
            local a, b = UITreeNodeData(1, 0), UITreeNodeData(2, 0)
            a:AddChild(UITreeNodeData(11, 1))
            a:AddChild(UITreeNodeData(12, 1))
            b:AddChild(UITreeNodeData(21, 1))
            tree:Init({ a, b })
            children = #a.child .. " " .. a.child[2].id .. " " .. a.child[1].parent.id
            """);
        // Lua counts from 1, so child[2] of a is node 12. Node 21 is missing from the first binds
        // because b is still closed.
        Assert.Equal("2 12 1", Out("children"));
        Assert.Matches(@"^108 \S+ #1; 108 \S+ #2$", Out("drain()"));

        // Row A spans the list's top 60 units: the list's top edge is at screen y 500.
        Click(new Vector2(400, 470));

        Assert.Matches(@"^109 #1; 108 \S+ #1; 108 \S+ #11; 108 \S+ #12; 108 \S+ #2$", Out("drain()"));
        Assert.Equal("1 true", Out("tree:GetCurNodeData().id .. ' ' .. tostring(tree:GetCurNodeData().is_expand)"));
    }

    [Fact]
    public void TheTreeViewReportsTheRowsThatADragBringsIntoTheWindow()
    {
        EditorData.Instantiate(Canvas(TreeScene), "lua-tree-drag.scene");
        Run("""
            tree_go = SceneObject.Find("/Canvas/Tree")
            tree = tree_go:GetComponent("UITreeView")
            mgr:RegisterUIEvent(tree_go, GameEventMgr.ET_UITreeViewChange)
            local roots = {}
            for id = 1, 12 do roots[id] = UITreeNodeData(id, 0) end
            tree:Init(roots)
            """);
        // Rows every 64 units: those at 0 … 384 are in the 400-high window.
        Assert.Matches(@"^108 \S+ #1; 108 \S+ #2; 108 \S+ #3; 108 \S+ #4; 108 \S+ #5; 108 \S+ #6; 108 \S+ #7$", Out("drain()"));

        // Moving 300 up shows the content from 300 to 700; row 8, at 7 × 64 = 448, enters once the
        // content has moved 48.
        Drag(new Vector2(400, 150), new Vector2(400, 450), 10);

        string events = Out("drain()");
        Assert.Matches(@"^(108 \S+ #\d+; )*108 \S+ #\d+$", events);
        Assert.Contains(" #8", events);
        // The added semicolon closes the last entry too, so the search finds id 1 wherever it
        // stands and does not mistake 10, 11 or 12 for it.
        Assert.DoesNotContain(" #1;", events + ";");
    }

    [Fact]
    public void TheLoopListReportsEachCompletedSelectionFromTheArrowButton()
    {
        EditorData.Instantiate(Canvas("""
            {"name": "Loop", "layer": 5, "rect": {"sizeDelta": [400, 200]}, "components": [
              {"type": "UILoopListView", "content_": {"ref": "Canvas/Loop/Content"}, "show_count_": 4, "anim_time_": 0.05,
               "pos_x_curve_": [[0, 0, 1, 1], [1, 1, 1, 1]], "scale_curve_": [[0, 1]], "alpha_curve_": [[0, 1]]}],
             "children": [
               {"name": "Content", "layer": 5, "rect": {"sizeDelta": [400, 200]}, "children": [
                 {"name": "E1", "layer": 5, "rect": {}}, {"name": "E2", "layer": 5, "rect": {}}, {"name": "E3", "layer": 5, "rect": {}}]},
               {"name": "Next", "layer": 5, "rect": {"anchoredPosition": [250, 0], "sizeDelta": [60, 60]}, "components": [{"type": "Image", "raycastTarget": true}, {"type": "Button"}]}]}
            """), "lua-loop.scene");
        // pump calls SelectNext before logging, so a click's entry shows the index right after the
        // request, and the entry of the completed selection shows the new one.
        Run("""
            loop_go = SceneObject.Find("/Canvas/Loop")
            loop = loop_go:GetComponent("UILoopListView")
            next_go = SceneObject.Find("/Canvas/Loop/Next")
            mgr:RegisterUIEvent(loop_go, GameEventMgr.ET_UILoopListItemSelect)
            mgr:RegisterUIEvent(next_go, GameEventMgr.ET_UIOnClicked)
            loop:Refresh(false)
            log = {}
            function pump()
              for _, e in ipairs(mgr:GetAllEvents()) do
                if e.event_type == GameEventMgr.ET_UIOnClicked then loop:SelectNext() end
                log[#log + 1] = e.event_type .. "/" .. e.n .. "/" .. loop:GetCurIndex()
              end
            end
            """);

        for (int turn = 0; turn < 3; turn++)
        {
            // The Next button is 250 right of the centre, at 400 + 250 = 650. The first pump turns
            // the click into a selection, the ten frames let its short animation run out, and the
            // second pump logs the completion.
            Click(new Vector2(650, 300));
            Run("pump()");
            for (int frame = 0; frame < 10; frame++)
                _engine.Context.RunFrame();
            Run("pump()");
        }

        // The index still has its old value when SelectNext returns and changes only on
        // completion. Three elements numbered from 1 give 1, 2, 3 and back to 1.
        Assert.Equal("101/0/1 120/0/2 101/0/2 120/0/3 101/0/3 120/0/1", Out("table.concat(log, ' ')"));

        // The callback slot also takes a Lua function directly, replacing the registration.
        Run("""
            hits = 0
            loop.OnItemSelect = function() hits = hits + 1 end
            loop:SelectIndex(2, false)
            """);
        // With false as its second argument, SelectIndex reports at once, with no frame run. Lua
        // integers arrive as long, and the queue stays empty because the function has taken the
        // place of the queueing callback.
        Assert.Equal(1L, _svr.luaState!.GetObject("hits"));
        Assert.Equal("", Out("drain()"));
    }
}

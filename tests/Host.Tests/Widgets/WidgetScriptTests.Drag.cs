/*
 * Drives three drag widgets end to end: a scene is instantiated under a canvas, a Lua script
 * registers the events and initialises the widget, and the mouse is dragged across the screen.
 * Queued events are then read back in Lua through drain. Drag runs one frame per step, and Frames
 * gives a widget time to finish its glide after the release, so the order is drag, wait, then
 * compare.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Widgets;

/// <summary>The drag-and-glide widgets seen from the scripts, dragged through the input injector.</summary>
public sealed partial class WidgetScriptTests
{
    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            _engine.Context.RunFrame();
    }

    [Fact]
    public void TheSwipeViewReportsBoundPagesWhileDraggedAndThePageItSettlesOn()
    {
        // A 200 × 100 pager in the middle of the screen: its left edge at screen x 300.
        EditorData.Instantiate(Canvas("""
            {"name": "Pager", "layer": 5, "rect": {"sizeDelta": [200, 100]}, "components": [
              {"type": "Image", "color": "#00000000"},
              {"type": "UISwipeView", "temp_": {"ref": "Canvas/Pager/Content/Page"}, "content_": {"ref": "Canvas/Pager/Content"}}],
             "children": [{"name": "Content", "layer": 5, "rect": {"sizeDelta": [0, 100]}, "children": [
               {"name": "Page", "layer": 5, "rect": {"sizeDelta": [200, 100]}}]}]}
            """), "lua-swipe.scene");
        // move_time_ is shortened first so that the glide ends within the 60 frames run below, and
        // the events are registered before InitSwipeView raises the first ones.
        Run("""
            pager_go = SceneObject.Find("/Canvas/Pager")
            pager = pager_go:GetComponent("UISwipeView")
            mgr:RegisterUIEvent(pager_go, GameEventMgr.ET_UISwipeViewChange)
            mgr:RegisterUIEvent(pager_go, GameEventMgr.ET_UISwipeViewSelect)
            pager.move_time_ = 0.05
            pager:InitSwipeView(5, 0, 1)
            """);
        Assert.Equal("110 Page 0; 110 Page 1; 111 0", Out("drain()"));

        // Ten steps of 15 pull the content up to 150 to the left. Page 2 comes into range on the
        // way, and 150 / 200 = 0.75 makes page 1 the nearest on release, at rest at -200.
        Drag(new Vector2(450, 300), new Vector2(300, 300), 10);
        Assert.Equal("110 Page 2", Out("drain()"));

        Frames(60);
        Assert.Equal("111 1", Out("drain()"));
        // Rounded to a whole number and made a string, since Out accepts only strings.
        Assert.Equal("-200", Out("tostring(math.floor(pager.content_.anchoredPosition.x + 0.5))"));
    }

    [Fact]
    public void TheLoopingSlideSelectReportsBeginTheStepAndTheRecycledItem()
    {
        // Three 200-wide items in slots x = −200, 0, 200 of a 200 × 100 selector in the middle of the screen.
        EditorData.Instantiate(Canvas("""
            {"name": "Select", "layer": 5, "rect": {"sizeDelta": [200, 100]}, "components": [
              {"type": "Image", "color": "#00000000"},
              {"type": "UISlideSelect", "transform_list_": [{"ref": "Canvas/Select/A"}, {"ref": "Canvas/Select/B"}, {"ref": "Canvas/Select/C"}]}],
             "children": [
               {"name": "A", "layer": 5, "rect": {"anchoredPosition": [-200, 0], "sizeDelta": [200, 100]}},
               {"name": "B", "layer": 5, "rect": {"anchoredPosition": [0, 0], "sizeDelta": [200, 100]}},
               {"name": "C", "layer": 5, "rect": {"anchoredPosition": [200, 0], "sizeDelta": [200, 100]}}]}
            """), "lua-slide.scene");
        Run("""
            sel_go = SceneObject.Find("/Canvas/Select")
            sel = sel_go:GetComponent("UISlideSelect")
            mgr:RegisterUIEvent(sel_go, GameEventMgr.ET_UISlideSelectBegin)
            mgr:RegisterUIEvent(sel_go, GameEventMgr.ET_UISlideSelectEnd)
            mgr:RegisterUIEvent(sel_go, GameEventMgr.ET_UISlideSelectChange)
            sel.is_loop_ = true
            sel.move_time_ = 0.05
            sel:Init()
            """);

        // The pointer starts inside the selector and leaves it, but the drag goes on. Though 380
        // is nearly two slots of 200, the items end up one slot further: A at 0, B at 200, and C,
        // item 2, wrapped from 200 to -200.
        Drag(new Vector2(320, 300), new Vector2(700, 300), 10);
        Frames(60);

        Assert.Equal("126; 127 -1; 124 2", Out("drain()"));
        Assert.Equal("0 200 -200", Out("""
            string.format("%d %d %d", SceneObject.Find("/Canvas/Select/A").transform.anchoredPosition.x,
              SceneObject.Find("/Canvas/Select/B").transform.anchoredPosition.x, SceneObject.Find("/Canvas/Select/C").transform.anchoredPosition.x)
            """));
    }

    [Fact]
    public void TheChatViewReportsAPullPastTheNearEndOnRelease()
    {
        EditorData.Instantiate(Canvas("""
            {"name": "Chat", "layer": 5, "rect": {"sizeDelta": [300, 400]}, "components": [
              {"type": "Image", "color": "#00000000"},
              {"type": "ScrollView", "Content": {"ref": "Canvas/Chat/View/Content"}, "Horizontal": false, "Inertia": false},
              {"type": "UIChatSwipeView"}],
             "children": [{"name": "View", "layer": 5, "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}, "children": [
               {"name": "Content", "layer": 5, "rect": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 1000]}}]}]}
            """), "lua-chat.scene");
        Run("""
            chat_go = SceneObject.Find("/Canvas/Chat")
            chat = chat_go:GetComponent("UIChatSwipeView")
            mgr:RegisterUIEvent(chat_go, GameEventMgr.ET_UIChatViewUpdate)
            chat:Init()
            """);

        // The content is 1000 high in a 400 window, so pulling it 120 up stays within its 600 of
        // travel and reports nothing.
        Drag(new Vector2(400, 300), new Vector2(400, 420), 6);
        Assert.Equal("", Out("drain()"));

        Frames(30);
        // Pulling 200 down uses up those 120 and goes about 80 beyond the top end. Drag finishes
        // with the release, after which the one report is in the queue.
        Drag(new Vector2(400, 400), new Vector2(400, 200), 8);
        Assert.Equal("119 2", Out("drain()"));
    }
}

using System.Collections;
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.UI.Text;

/// <summary>A script sets a rich text, a scripted mouse click lands on its link, and the script gets the link's key.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class TextPicScriptTests : IDisposable
{
    private readonly TextScene _scene = new();
    private readonly LuaSvr _svr = new();

    // A bare script server, without the chunk loader that ScriptRun swaps process-wide: tests of
    // other classes may be running their own main chunks meanwhile.
    public TextPicScriptTests()
    {
        var init = new Stack<IEnumerator>([_svr.Init(null, null)]);
        while (init.Count > 0)
        {
            if (!init.Peek().MoveNext()) init.Pop();
            else if (init.Peek().Current is IEnumerator nested) init.Push(nested);
        }
        GameEventMgr.GetInstance().GetAllEvents();
    }

    public void Dispose()
    {
        _svr.Destroy();
        _scene.Dispose();
    }

    private void Lua(string chunk) => Assert.True(_svr.luaState!.DoString(chunk), string.Join("\n", _scene.Engine.Errors));

    private object? Global(string name) => _svr.luaState!.GetObject(name);

    /// <summary>Presses and releases the mouse at a screen point, a frame each, as a player's input script does.</summary>
    private void ClickAt(Vector2 screen)
    {
        var injector = UIEventSystem.For(_scene.Engine.Context).Input.Injector;
        injector.MoveMouse(screen);
        injector.SetMouseButton(MouseButton.Left, true);
        _scene.Frame();
        injector.SetMouseButton(MouseButton.Left, false);
        _scene.Frame();
    }

    [Fact]
    public void A_click_on_a_link_reaches_the_script_as_an_event_and_through_a_lua_callback()
    {
        // Font 20 in a label whose bottom-left corner is at (100, 100): "go to " is 60 wide, so the
        // link's glyphs run from x 160 to 240, y 120 to 140 on the screen.
        _scene.Label<TextPic>(new Vector2(400, 40), fontSize: 20, corner: new Vector2(100, 100));
        Lua("""
            local go = SceneObject.Find("TextPic")
            chat = go:GetComponent(TextPic)
            ids = chat:SetTextPicValue("go to <a href=shop>the shop</a> now")
            GameEventMgr.GetInstance():RegisterUIEvent(go, GameEventMgr.ET_UITextPicOnClickHref)
            """);
        _scene.Frame();

        ClickAt(new Vector2(120, 130)); // on "go": no link
        ClickAt(new Vector2(165, 130));
        Lua("""
            local keys = {}
            for _, e in ipairs(GameEventMgr.GetInstance():GetAllEvents()) do
              if e.event_type == GameEventMgr.ET_UITextPicOnClickHref then
                keys[#keys + 1] = e[1] .. "@" .. tostring(e.event_tag == chat.sceneObject.instanceId)
              end
            end
            out = table.concat(keys, ",")
            chat.ClickHrefCallBack = function(key) direct = key end
            """);
        ClickAt(new Vector2(235, 121));

        Assert.Equal("shop@true", Global("out"));
        Assert.Equal("shop", Global("direct"));
        Assert.Equal("go to the shop now", ((TextPic)Global("chat")!).Text);
    }
}

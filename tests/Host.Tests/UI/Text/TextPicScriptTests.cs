using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;
using Moonhost.Tests.Script;

namespace Moonhost.Tests.UI.Text;

/// <summary>A script sets a rich text, a scripted mouse click lands on its link, and the script gets the link's key.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class TextPicScriptTests : IDisposable
{
    private readonly TextScene _scene = new();
    private readonly ScriptRun _run;

    public TextPicScriptTests()
    {
        _run = new ScriptRun("");
        GameEventMgr.GetInstance().GetAllEvents();
    }

    public void Dispose()
    {
        _run.Dispose();
        _scene.Dispose();
    }

    private void Lua(string chunk) => Assert.True(_run.Server.luaState!.DoString(chunk), string.Join("\n", _scene.Engine.Errors));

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

        Assert.Equal("shop@true", _run.Global("out"));
        Assert.Equal("shop", _run.Global("direct"));
        Assert.Equal("go to the shop now", ((TextPic)_run.Global("chat")!).Text);
    }
}

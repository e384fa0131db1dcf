/*
 * Drives the HUD components from Lua chunks and checks the results from C#. Each test builds its
 * objects in _scene, runs a chunk that finds them by name and calls them, advances some frames,
 * then reads Lua globals through Global or the components directly. Chunks in one test share the
 * Lua state: what a later chunk or Global needs is a global, while a local ends with its chunk.
 * Custom events pass through a queue shared by the whole process, so the class belongs to the
 * process-wide collection.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;
using Moonhost.Tests.Script;
using Moonhost.Tests.Widgets.Skills;

namespace Moonhost.Tests.UI.Hud;

/// <summary>The HUD, toast, follower, capture and cooldown classes driven from Lua; ends arrive through the process-wide event queue.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class HudScriptTests : IDisposable
{
    /// <summary>
    /// Created before _run and disposed after it, so the engine is there for as long as the script
    /// runs.
    /// </summary>
    readonly HudScene _scene = new();
    readonly ScriptRun _run = new("""
        function GameInit() end
        function GameDestroy() end
        function GameUpdate() end
        function GameFixedUpdate() end
        function GameLateUpdate() end
        """);

    /// <summary>
    /// Reading the events empties the queue, so that events left by earlier tests are not counted
    /// here.
    /// </summary>
    public HudScriptTests() => GameEventMgr.GetInstance().GetAllEvents();

    public void Dispose()
    {
        _run.Dispose();
        _scene.Dispose();
    }

    /// <summary>
    /// The message is put together after the chunk has run, so it includes the errors that chunk
    /// raised.
    /// </summary>
    void Lua(string chunk) => Assert.True(_run.Server.luaState!.DoString(chunk), string.Join("\n", _scene.Engine.Errors));

    object? Global(string name) => _run.Global(name);

    [Fact]
    public void A_script_starts_a_hud_text_and_receives_its_end_as_a_custom_event()
    {
        var hud = _scene.Element<UIHudText>("Hud");
        hud.speed_ = Curve.Constant(0f, 8f);
        hud.scale_ = HudScene.Line(1f, 1f);
        hud.alpha_ = HudScene.Line(1f, 1f);
        Lua("""
            local go = SceneObject.Find("Hud")
            hud = go:GetComponent(UIHudText)
            hud.total_time_ = 0.5
            hud.time_scale_ = 2
            GameEventMgr.GetInstance():RegisterCustomEvent(go)
            hud:ShowHud(0, 0, 0, 5, 2)
            """);
        // At time scale 2 a frame advances 0.25 s: the text is drawn at 0, 0.25 and 0.5, and the
        // fourth frame, past the 0.5 s lifetime, ends it.
        _scene.Frames(4);
        Lua("""
            ends = {}
            for _, e in ipairs(GameEventMgr.GetInstance():GetAllEvents()) do
              if e.event_type == GameEventMgr.ET_CustomEvent then
                ends[#ends + 1] = "[" .. e[1] .. "]" .. tostring(e.event_tag == hud.sceneObject.instanceId)
              end
            end
            ends = table.concat(ends, ",") .. "/" .. hud.total_time_ .. "/" .. hud.time_scale_
            """);
        // One event with an empty payload, tagged with the object's instance id. The 2 written by
        // the script reads back as 2.0 because the field holds a float.
        Assert.Equal("[]true/0.5/2.0", Global("ends"));
        Assert.False(hud.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_script_shows_and_pushes_a_toast_and_points_a_follower_at_a_target()
    {
        // Equal to the scene's frame time, so each frame runs one fixed step, in which the toast
        // moves.
        Time.FixedDeltaTime = 0.125f;
        var tip = _scene.Element<TipMsgItem>("Tip");
        new SceneObject("Content").AddComponent<RectTransform>().SetParent(tip.Transform, keepWorld: false);
        var panel = new SceneObject("Panel").AddComponent<RectTransform>();
        panel.SetParent(_scene.Canvas, keepWorld: false);
        new SceneObject("Label").AddComponent<RectTransform>().SetParent(panel, keepWorld: false);
        new SceneObject("Moon").Transform.Position = new Vector3(50f, 20f, 0f);
        // Lets the toast start first; its fixed steps begin in the frame after this one.
        _scene.Frame();
        Lua("""
            tip = SceneObject.Find("Tip"):GetComponent(TipMsgItem)
            tip.total_time = 2
            tip:Show(16)
            tip:SetTargetOffset(3)
            local label = SceneObject.Find("Canvas/Panel/Label"):AddComponent(UIFollowTarget2D)
            label:SetTarget(SceneObject.Find("Moon"), 3, 4)
            total = tip.total_time
            """);
        _scene.Frames(3);

        Assert.Equal(2.0, Convert.ToDouble(Global("total"), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(new Vector3(0f, 3f, 0f), tip.rect_comp!.AnchoredPosition3D);
        var label = SceneObject.Find("/Canvas/Panel/Label")!.Transform.LocalPosition;
        // The panel sits at the origin, so the label's local position is the target plus the
        // offset: 50 + 3 and 20 + 4.
        Assert.Equal(new Vector3(53f, 24f, 0f), new Vector3(MathF.Round(label.X, 3), MathF.Round(label.Y, 3), 0f));
    }

    [Fact]
    public void A_script_captures_the_screen_by_polling_and_sets_a_cooldown_dial()
    {
        var cooldown = UISpellCooldownTests.Button(spell: false, add: false);
        new SceneObject("Capture").AddComponent<UICaptureScreen>();
        Lua("""
            capture = SceneObject.Find("Capture"):GetComponent(UICaptureScreen)
            capture:StartScreenShoot()
            before = tostring(capture:IsShoot()) .. tostring(capture:GetTexture() == nil)
            local dial = SceneObject.Find("Skill"):GetComponent(UISpellCooldown)
            dial.is_add = true
            dial:SetCooldown(10, 4)
            flags = tostring(dial.is_spell) .. tostring(dial.is_add)
            """);
        _scene.Frame();
        Lua("""
            shot = capture:IsShoot()
            tex = capture:GetTexture()
            """);

        // Before the frame ends the capture is not done and has no texture; the script has to poll
        // IsShoot.
        Assert.Equal("falsetrue", Global("before"));
        Assert.Equal("falsetrue", Global("flags"));
        Assert.Equal(true, Global("shot"));
        Assert.IsType<Texture>(Global("tex"));
        // With 4 of 10 s left and is_add set, the dial fills up: (10 − 4 + 0.125) / 10 = 0.6125.
        Assert.Equal(0.6125f, cooldown.cd_img_!.FillAmount, 4);   // one frame of 1/8 s on
    }
}

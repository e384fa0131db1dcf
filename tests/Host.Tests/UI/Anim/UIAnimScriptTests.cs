/*
 * Runs Lua snippets against the engine to check that the bound fields, methods and events of the
 * UI components work from scripts. Start wraps the set-up code in GameInit and launches the script
 * run, frames then advance the engine, and Lua executes further code in the same state. Results
 * come back through script globals, read with Global or Number, so a snippet must assign without
 * local whatever a later step needs.
 */
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.Tweening;
using Moonhost.Tests.Host;
using Moonhost.Tests.Script;

namespace Moonhost.Tests.UI.Anim;

/// <summary>Scripts drive the UI animations, the tweens and the aim point through their bound members.</summary>
// The aim point draws from the process-wide random generator.
[Collection(ProcessWideStateCollection.Name)]
public sealed class UIAnimScriptTests : IDisposable
{
    private readonly HostEngine _engine = new(frameTime: 0.125f);
    /// <summary>
    /// Stays null until Start is called, so Dispose has to allow for a test that failed before
    /// that.
    /// </summary>
    private ScriptRun? _run;

    public void Dispose()
    {
        // The script run is disposed first, while the engine it runs on still exists.
        _run?.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// The code becomes the body of GameInit, so its locals end with that function and its globals
    /// stay. Errors logged during start-up fail the test here, before a later assertion can fail
    /// for a less obvious reason.
    /// </summary>
    private void Start(string init)
    {
        _run = new ScriptRun("function GameInit()\n" + init + "\nend");
        Assert.Empty(_engine.Errors);
    }

    /// <summary>
    /// A chunk that doesn't run fails the test, with the engine's logged errors as the message.
    /// </summary>
    private void Lua(string code) => Assert.True(_run!.Server.luaState!.DoString(code), string.Join("\n", _engine.Errors));

    private object? Global(string name) => _run!.Global(name);

    private double Number(string name) => Math.Round(Convert.ToDouble(Global(name)), 4);

    [Fact]
    public void A_script_sets_up_a_position_animation_listens_for_its_end_and_replays_it()
    {
        // The component is added to an active object, so the script calls OnEnable itself once the
        // fields are set, to start the animation with them.
        Start("""
            local go = SceneObject('Mover')
            go:AddComponent(RectTransform)
            anim = go:AddComponent(UIAnimPosition)
            anim.time_ = 0.5
            anim.repeat_count = 1
            anim.arc_height_ = -100
            anim.arc_pct_ = 0.5
            anim:SetEndPos(Vector3(200, 0, 0))
            finished = 0
            anim.OnTriggerEvent:AddListener(function() finished = finished + 1 end)
            anim:OnEnable()
            """);

        // Two frames are 0.25 s of 0.5 s: x is half of 200, and with the peak at 0.5 the arc is at
        // its full height of 100.
        _engine.Context.RunFrames(2);
        // Reading the curve and assigning it back exercises both directions of the binding.
        Lua("mid = anim.rect_.anchoredPosition3D; local c = anim.curve_; anim.curve_ = c; has_curve = c ~= nil; count_mid = finished");
        Assert.Equal((100.0, 100.0), (Number("mid.x"), Number("mid.y")));
        Assert.Equal(true, Global("has_curve"));
        Assert.Equal(0.0, Number("count_mid"));

        // The move ends in the fourth frame; the fifth shows that the listener isn't called again.
        _engine.Context.RunFrames(3);
        // The position is read right after OnEnable, before a frame runs, so the replay itself
        // must return it to the start.
        Lua("done = finished; anim:OnEnable(); replay = anim.rect_.anchoredPosition3D; start = anim.start_pos_");
        Assert.Equal(1.0, Number("done"));
        Assert.Equal(0.0, Number("replay.x"));
        Assert.Equal(0.0, Number("start.x"));
    }

    [Fact]
    public void A_script_fades_with_an_alpha_animation_and_reads_the_base_fields()
    {
        Start("""
            local go = SceneObject('Fader')
            go:AddComponent(RectTransform)
            group = go:AddComponent(CanvasGroup)
            anim = go:AddComponent(UIAnimAlpha)
            anim.time_ = 1
            anim.repeat_count = 0
            anim:OnEnable()
            anim:UpdateAnim(0.25)
            quarter = group.alpha
            """);

        // UpdateAnim writes the opacity at once, without waiting for a frame.
        Assert.Equal(0.25, Number("quarter"));
        _engine.Context.RunFrames(12);   // endless: 1.5 s is half way through the second pass
        Lua("later = group.alpha; count = anim.repeat_count; t = anim.time_");
        Assert.Equal(0.5, Number("later"));
        Assert.Equal((0.0, 1.0), (Number("count"), Number("t")));
    }

    [Fact]
    public void A_script_plays_the_collect_effect_and_clears_it_by_hand()
    {
        // The script calls Update itself, so the sprites exist before an engine frame has run.
        // With a spawn time of 0 that one call creates all three.
        Start("""
            local go = SceneObject('Collect')
            go:AddComponent(RectTransform)
            go:SetActive(false)
            local temp = SceneObject('Temp')
            temp:AddComponent(RectTransform)
            temp:AddComponent(Image)
            temp.transform:SetParent(go.transform, false)
            temp:SetActive(false)
            effect = go:AddComponent(UIAnimReciveRes)
            effect.init_sprite_num_ = 3
            effect.init_sprite_time_ = 0
            effect.move_time_ = 1
            effect.init_rect_ = Vector2(5, 5)
            effect.target_pos_ = Vector3(50, 0, 0)
            go:SetActive(true)
            effect:Init(Vector3(80, 0, 0))
            effect:Update()
            children = go.transform.childCount
            target = effect.target_pos_
            """);

        // Three sprites and the template make four children.
        Assert.Equal(4.0, Number("children"));
        Assert.Equal(50.0, Number("target.x"));
        // OnDisable is called while the object stays active, so the effect would spawn again in
        // the next frame; a sprite count of 0 prevents that and leaves only the template.
        Lua("effect:OnDisable(); effect.init_sprite_num_ = 0");
        _engine.Context.RunFrame();
        Lua("after = effect.transform.childCount");
        Assert.Equal(1.0, Number("after"));
    }

    [Fact]
    public void Scripts_choose_the_ease_and_the_timing_of_a_tween_and_play_it()
    {
        // The doubled dollar sign makes only double braces an interpolation, and the ease reaches
        // Lua as its integer value. The panel is hidden during set-up, and with auto play off
        // showing it doesn't start the tween.
        Start($$"""
            local go = SceneObject('Panel')
            go:SetActive(false)
            go:AddComponent(RectTransform)
            tween = go:AddComponent(UITweenPosition)
            tween.from_ = Vector3(-100, 0, 0)
            tween.to_ = Vector3(100, 0, 0)
            tween.ease_type_ = {{(int)Ease.OutQuad}}
            tween.is_auto_play_ = false
            tween:SetDurationTime(0.5)
            tween:SetDelayTime(0.25)
            go:SetActive(true)
            duration, delay, ease = tween:GetDurationTime(), tween.delay_time_, tween.ease_type_
            tween:Play()
            rect = tween.rect_
            local s = SceneObject('Scaled')
            s:AddComponent(RectTransform)
            scale = s:AddComponent(UITweenScale)
            scale.to_ = Vector3(2, 2, 2)
            scale:Play()
            local f = SceneObject('Faded')
            fade = f:AddComponent(UITweenAlpha)
            fade.to_ = 1
            fade.duration_ = 0.25
            fade.loops_ = 1
            fade:Play()
            """);

        Assert.Equal((0.5, 0.25, (double)(int)Ease.OutQuad), (Number("duration"), Number("delay"), Number("ease")));
        _engine.Context.RunFrames(4);   // 0.25 s of delay and 0.25 s of move: OutQuad at half time is 3/4
        Lua("x = rect.anchoredPosition3D.x; sx = scale.rect_.localScale.x; a = fade.from_; a_to = fade.to_");
        // Three quarters of the way from -100 to 100 is -100 + 200 * 0.75 = 50.
        Assert.Equal(50.0, Number("x"));
        Assert.Equal(2.0, Number("sx"));
        Assert.Equal((0.0, 1.0), (Number("a"), Number("a_to")));
        // The script never adds a CanvasGroup to this object; the fade tween supplies it.
        Assert.Equal(1f, SceneObject.Find("Faded")!.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_script_shoots_through_the_aim_point_and_changes_its_settings()
    {
        // With a move speed of 0 the script can place the marker by hand before a shot. The
        // circles are 100 and 40 wide, so a marker at 30 is beyond half the crit width (20) but
        // within half the hit width (50), and one at 5 is within both.
        Start("""
            local panel = SceneObject('Aim')
            panel:AddComponent(RectTransform)
            panel:SetActive(false)
            local function child(name, width)
              local o = SceneObject(name)
              local r = o:AddComponent(RectTransform)
              r.sizeDelta = Vector2(width, width)
              o.transform:SetParent(panel.transform, false)
              return o
            end
            aim = panel:AddComponent(AimPoint)
            aim.move_speed_rate = 0
            aim.hit_circle = child('Hit', 100)
            aim.crit_circle = child('Crit', 40)
            aim.aim = child('Marker', 10).transform
            aim.reload_tip = child('Reload', 1)
            aim.shoot_btn = child('Shoot', 1):AddComponent(Button)
            aim.max_shoot_cool_time = 3
            panel:SetActive(true)
            """);

        _engine.Context.RunFrame();
        // No frame passes between these calls, so the second shot meets the reload begun by the
        // first, and only Reset makes the third possible.
        Lua("""
            aim.aim.anchoredPosition = Vector2(30, 0)
            first = aim:Shoot()
            second = aim:Shoot()
            reloading = aim.is_reload
            tip = aim.reload_tip.activeSelf
            aim:Reset()
            aim.aim.anchoredPosition = Vector2(5, 0)
            third = aim:Shoot()
            aim:CanShoot()
            running = aim.Is_scroll_bg_runing
            cool = aim.max_shoot_cool_time
            rate = aim.max_radius_rate
            """);

        // The enum members are cast to double because Number returns doubles.
        Assert.Equal(((double)AimPoint.ShootType.Hit, (double)AimPoint.ShootType.Reload, (double)AimPoint.ShootType.Crit),
            (Number("first"), Number("second"), Number("third")));
        Assert.Equal(true, Global("reloading"));
        Assert.Equal(true, Global("tip"));
        Assert.Equal(false, Global("running"));
        Assert.Equal((3.0, 1.5), (Number("cool"), Number("rate")));
    }
}

/*
 * Drives the graphics components from Lua and checks what scripts see of them: queued events,
 * values read back and mesh sizes. The constructor starts the script service, empties the event
 * queue and defines the Lua globals mgr and drain. A test then builds its objects in C#, finds
 * them by path in a Run chunk and reads results through Out. Values shared between chunks are Lua
 * globals, since a local ends with its chunk. No frame passes on its own: tests advance the engine
 * through Frames, Click or the scene.
 */
using System.Collections;
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.Events;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Graphics;

/// <summary>Scripts drive the guide mask, colour picker, activity effect, chart and UI camera through their bindings.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class GraphicsScriptTests : IDisposable
{
    private readonly GraphicsScene _scene = new();
    private readonly LuaSvr _svr = new();

    public GraphicsScriptTests()
    {
        // No frame loop runs during construction, so the start-up enumerator is stepped by hand. A
        // nested enumerator found in Current is pushed and run to its end before its parent moves
        // on; any other yielded value is stepped past without waiting. The loop ends when the
        // outermost enumerator is finished.
        var init = new Stack<IEnumerator>([_svr.Init(null, null)]);
        while (init.Count > 0)
        {
            if (!init.Peek().MoveNext()) init.Pop();
            else if (init.Peek().Current is IEnumerator nested) init.Push(nested);
        }
        // GetAllEvents also empties the queue, so events raised before this point do not show up
        // in a test's first drain.
        GameEventMgr.GetInstance().GetAllEvents();
        // drain writes each event as its type followed by its parameters in brackets, so type 201
        // with one empty string becomes "201 []". It counts up to e.n instead of using the length
        // operator, so nil parameters are printed too. An object is shown by its name, and an
        // empty queue gives "".
        Run("""
            mgr = GameEventMgr.GetInstance()
            function drain()
              local lines = {}
              for _, e in ipairs(mgr:GetAllEvents()) do
                local line = tostring(e.event_type)
                for p = 1, e.n do
                  local v = e[p]
                  line = line .. " [" .. (type(v) == "userdata" and v.name or tostring(v)) .. "]"
                end
                lines[#lines + 1] = line
              end
              return table.concat(lines, "; ")
            end
            """);
    }

    public void Dispose()
    {
        _svr.Destroy();
        _scene.Dispose();
    }

    /// <summary>
    /// The engine's error list is joined after DoString has returned, so errors raised by this very
    /// chunk appear in the failure message.
    /// </summary>
    private void Run(string lua) => Assert.True(_svr.luaState!.DoString(lua), string.Join("\n", _scene.Engine.Errors));

    private string Out(string lua)
    {
        // The expression goes through the global named out. It has to yield a string, as IsType
        // fails on a number or boolean, which is why callers wrap such values in tostring.
        Run("out = " + lua);
        return Assert.IsType<string>(_svr.luaState!.GetObject("out"));
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            _scene.Frame();
    }

    private void Click(Vector2 at)
    {
        // Move, press and release each get their own frame, so the event system meets them one
        // after another, and the button is up again for the next call.
        var input = UIEventSystem.For(_scene.Engine.Context).Input.Injector;
        input.MoveMouse(at);
        _scene.Frame();
        input.SetMouseButton(MouseButton.Left, true);
        _scene.Frame();
        input.SetMouseButton(MouseButton.Left, false);
        _scene.Frame();
    }

    [Fact]
    public void The_guide_mask_lets_only_its_target_be_clicked_and_reports_the_click()
    {
        // The two buttons end up centred at screen (200, 300) and (600, 300), the points clicked
        // below.
        foreach (var (name, x) in new[] { ("Shop", -200f), ("Other", 200f) })
        {
            var image = _scene.Add<Image>(name, new Vector2(x, 0), new Vector2(120, 60));
            image.SceneObject.AddComponent<Button>();
        }
        // The mask covers the whole canvas and is added after the buttons, so it lies over both.
        // Its trigger sits on the same object, where the mask finds it.
        var mask = _scene.Add<CustomEventTrigger>("Mask", Vector2.Zero, new Vector2(800, 600));
        mask.SceneObject.AddComponent<GuideMask>().Color = new Color(0, 0, 0, 1);
        Run("""
            shop = SceneObject.Find("/Canvas/Shop")
            other = SceneObject.Find("/Canvas/Other")
            mask_go = SceneObject.Find("/Canvas/Mask")
            mask = mask_go:GetComponent("GuideMask")
            mgr:RegisterUIEvent(shop, GameEventMgr.ET_UIOnClicked)
            mgr:RegisterUIEvent(other, GameEventMgr.ET_UIOnClicked)
            mgr:RegisterCustomEvent(mask_go)
            mask:SetTarget(shop, 1, 0.7)
            """);
        _scene.Frame();

        // A click through the hole queues two events: 101 from the button, then 201 from the
        // mask's trigger.
        Click(new Vector2(400 - 200, 300));
        Assert.Equal("101; 201 []", Out("drain()"));
        Click(new Vector2(400 + 200, 300));
        Assert.Equal("", Out("drain()"));
        Assert.Equal("true false", Out("tostring(mask:IsRaycastLocationValid(Vector2(600, 300), nil)) .. ' ' .. tostring(mask:IsRaycastLocationValid(Vector2(200, 300), nil))"));

        // Without a target the mask stops blocking, so the other button reports its click, and no
        // 201 follows because the mask is no longer forwarding.
        Run("mask:SetTarget(nil, 0, 0.7)");
        _scene.Frame();
        Click(new Vector2(400 + 200, 300));
        Assert.Equal("101", Out("drain()"));
    }

    [Fact]
    public void The_colour_picker_reports_each_slider_it_moves_and_reads_back_in_both_forms()
    {
        var layers = new UIColorLayer[4];
        for (int i = 0; i < 4; i++)
        {
            var slider = _scene.Add<Slider>("Strip" + i, new Vector2(0, 40 * i), new Vector2(300, 20));
            layers[i] = slider.SceneObject.AddComponent<UIColorLayer>();
            layers[i].slider_ = slider;
        }
        var go = new SceneObject("Picker");
        go.AddComponent<CustomEventTrigger>();
        // The picker is added while its object is inactive, so that its four layer fields are
        // filled before it first becomes active.
        go.SetActive(false);
        var picker = go.AddComponent<UIColorPicker>();
        (picker.hue_layer_, picker.saturation_layer_, picker.brighness_layer_, picker.alpha_layer_) = (layers[0], layers[1], layers[2], layers[3]);
        go.SetActive(true);

        Run("""
            picker_go = SceneObject.Find("/Picker")
            picker = picker_go:GetComponent("UIColorPicker")
            mgr:RegisterCustomEvent(picker_go)
            picker:SetRGBColor(Color(1, 0, 0, 1))
            local hsv = picker:GetHSVColor()
            hsv_text = string.format("%g %g %g %g", hsv.r, hsv.g, hsv.b, hsv.a)
            picker:SetHSVColor(Color(0.5, 1, 2, 1))
            local rgb = picker:GetRGBColor()
            rgb_text = string.format("%.2f %.2f %.2f %.2f", rgb.r, rgb.g, rgb.b, rgb.a)
            """);

        // In this form full saturation and brightness are 2. Red therefore reads 0 2 2 1, and the
        // saturation of 1 set afterwards is one half, which lifts the red channel of cyan to 0.50.
        Assert.Equal("0 2 2 1", Out("hsv_text"));
        Assert.Equal("0.50 1.00 1.00 1.00", Out("rgb_text"));   // cyan at half saturation
        // Five events fit one for each slider whose value changes. With sliders starting at 0, red
        // moves saturation, brightness and alpha; the second colour moves hue and saturation,
        // while brightness stays 2 and alpha 1.
        Assert.Equal("201 []; 201 []; 201 []; 201 []; 201 []", Out("drain()"));
        Run("picker.alpha_layer_ = nil");
        Assert.Equal("true", Out("tostring(picker.hue_layer_ ~= nil and picker.alpha_layer_ == nil)"));
        Assert.Null(picker.alpha_layer_);
    }

    [Fact]
    public void The_activity_effect_reports_its_finish_with_its_name_and_fails_on_an_unknown_sibling()
    {
        var list = _scene.Add<RectTransform>("List", Vector2.Zero, new Vector2(300, 300));
        var entry = _scene.Add<RectTransform>("Entry", Vector2.Zero, new Vector2(300, 100), list);
        var content = _scene.Add<RectTransform>("Content", Vector2.Zero, new Vector2(300, 100), entry);
        _scene.Add<RectTransform>("RemindFinish", Vector2.Zero, new Vector2(40, 40), content);
        entry.SceneObject.AddComponent<UIActivityEffect>();
        // pcall takes the method as a plain function, so effect is passed again as its self
        // argument. The failed call must leave the component usable, because the next call starts
        // the real run.
        Run("""
            entry = SceneObject.Find("/Canvas/List/Entry")
            effect = entry:GetComponent("UIActivityEffect")
            mgr:RegisterUIEvent(entry, GameEventMgr.ET_UIActivityEffectFinish)
            local ok, err = pcall(effect.InitActivtyEffect, effect, "Nope", false)
            failure = tostring(ok) .. " " .. tostring(err)
            effect:InitActivtyEffect("", true)
            """);
        Assert.StartsWith("false ", Out("failure"));
        Assert.Contains("can't find gameObject Nope in Entry", Out("failure"));

        // Twelve frames must stay silent and the thirteenth must report, so this pins the length
        // of the effect to the frame.
        Frames(12);
        Assert.Equal("", Out("drain()"));
        Frames(1);
        Assert.Equal("118 [Entry]", Out("drain()"));
    }

    [Fact]
    public void The_chart_takes_a_script_table_and_grows_it_from_the_centre()
    {
        var chart = _scene.Add<UIPolygon>("Chart", Vector2.Zero, new Vector2(200, 200));
        Run("""
            chart = SceneObject.Find("/Canvas/Chart"):GetComponent("UIPolygon")
            chart:SetValue({1, 0.5, 1, 0.25}, true)
            """);
        _scene.Frame();
        // After one frame the first spoke has left the centre but covers at most a fifth of its
        // final 100 units.
        Assert.InRange(chart.Mesh.Vertices[1].Position.Length(), 0.1f, 20f);

        Frames(30);

        // Vertex 0 is the centre, so the slice holds the four spoke tips: the values 1, 0.5, 1 and
        // 0.25 times the radius of 100.
        Assert.Equal([100f, 50f, 100f, 25f], chart.Mesh.Vertices[1..].ToArray().Select(v => MathF.Round(v.Position.Length(), 3)));
    }

    [Fact]
    public void The_ui_camera_is_a_class_without_members()
    {
        _scene.UiCamera.SceneObject.AddComponent<UICamera>();

        // The class is a table in Lua, the component is found by its name, and reading a member
        // that is not bound gives nil instead of an error.
        Assert.Equal("table true nil", Out("""
            type(UICamera) .. " " .. tostring(SceneObject.Find("/UICamera"):GetComponent("UICamera") ~= nil)
              .. " " .. tostring(SceneObject.Find("/UICamera"):GetComponent("UICamera").enable_fog)
            """));
    }
}

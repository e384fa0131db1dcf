/*
 * Loads HUD components from editor scene text and checks the values their fields end up with.
 * EditorData.Instantiate builds both root objects under the canvas and returns them in the order
 * of the text. The first root sets fields explicitly, the second names only the component types,
 * so its values show the defaults that loading must leave alone.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.Tweening;

namespace Moonhost.Tests.UI.Hud;

public sealed class HudEditorDataTests : IDisposable
{
    readonly HudScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_components_take_their_editor_values_and_keep_their_defaults_otherwise()
    {
        // The two curves use the two accepted spellings: speed_ is a bare list of [time, value]
        // keys, alpha_ an object with "keys". Easing is given by name and vectors as number
        // arrays.
        var roots = EditorData.Instantiate("""
            { "objects": [
              { "name": "Set", "rect": {}, "components": [
                { "type": "UIHudText", "total_time_": 1.5, "time_scale_": 2, "speed_": [[0, 3], [1, 5]], "alpha_": { "keys": [[0, 1], [1, 0]] } },
                { "type": "TipMsgItem", "total_time": 2, "scale": [[0, 1]] },
                { "type": "UIButtonScale", "duration_": 0.5, "ease_type_": "OutBack", "press_scale_": [0.9, 0.9, 1] },
                { "type": "UIEffectScale", "default_width_": 640, "default_height_": 360 },
                { "type": "UISpellCooldown", "is_spell": false, "is_add": true },
                { "type": "UISpellGizmos", "theta_": 0.1, "color_": "#ff0000ff" } ] },
              { "name": "Defaults", "rect": {}, "components": [
                { "type": "UIHudText" }, { "type": "UIButtonScale" }, { "type": "UISpellCooldown" }, { "type": "UITemplate" } ] }
            ] }
            """, "hud-components.scene", _scene.Canvas);
        var set = roots[0];
        var hud = set.GetComponent<UIHudText>()!;
        // Both curves are read at time 1, their last key, which gives 5 and 0.
        Assert.Equal((1.5f, 2f, 5f, 0f), (hud.total_time_, hud.time_scale_, hud.speed_!.Evaluate(1f), hud.alpha_!.Evaluate(1f)));
        Assert.Equal(2f, set.GetComponent<TipMsgItem>()!.total_time);
        var press = set.GetComponent<UIButtonScale>()!;
        Assert.Equal((0.5f, Ease.OutBack, new Vector3(0.9f, 0.9f, 1f)), (press.duration_, press.ease_type_, press.press_scale_));
        Assert.Equal(640f, set.GetComponent<UIEffectScale>()!.default_width_);
        // Both flags are the reverse of the defaults checked below, so a key that was ignored
        // would show up here.
        Assert.Equal((false, true), (set.GetComponent<UISpellCooldown>()!.is_spell, set.GetComponent<UISpellCooldown>()!.is_add));
        Assert.Equal(0.1f, set.GetComponent<UISpellGizmos>()!.theta_);

        var defaults = roots[1];
        Assert.Equal(1f, defaults.GetComponent<UIHudText>()!.time_scale_);
        var plain = defaults.GetComponent<UIButtonScale>()!;
        Assert.Equal((0.2f, Ease.Linear, new Vector3(1.2f)), (plain.duration_, plain.ease_type_, plain.press_scale_));
        Assert.Equal((true, false), (defaults.GetComponent<UISpellCooldown>()!.is_spell, defaults.GetComponent<UISpellCooldown>()!.is_add));
        Assert.NotNull(defaults.GetComponent<UITemplate>());
    }
}

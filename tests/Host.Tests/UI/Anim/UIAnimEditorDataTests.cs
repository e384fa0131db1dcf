/*
 * Loads a small scene from JSON and checks that component fields, object references and finish
 * listeners arrive as written. The test first reads the loaded values, then clones the card and
 * runs frames until both cards finish their move and start their own scale tween.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.Tweening;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.UI.Anim;

/// <summary>Screens configure the animation and tween components and the aim point in their editor data.</summary>
public sealed class UIAnimEditorDataTests : IDisposable
{
    private readonly HostEngine _engine = new(frameTime: 0.125f);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The move leaves out repeat_count and its curve so that the defaults can be checked. Aim
    /// refers to Bg, which is declared after it, so references have to resolve across the whole
    /// scene and not only backwards.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Card", "rect": {}, "components": [
            { "type": "UIAnimPosition", "time_": 0.5, "end_pos_": [200, 0], "arc_height_": -100, "arc_pct_": 0.5,
              "OnTriggerEvent": [ { "target": { "ref": "Card", "component": "UITweenScale" }, "method": "Play" } ] },
            { "type": "UITweenScale", "is_auto_play_": false, "from_": [1, 1, 1], "to_": [2, 2, 1], "duration_": 0.25,
              "ease_type_": "OutBack", "loop_type_": "Yoyo", "loops_": 2 } ] },
          { "name": "Aim", "rect": {}, "components": [
            { "type": "AimPoint", "shoot_anim_time": 0.5, "stop_bg_time": 1.25, "scroll_bgs": [ { "ref": "Bg", "component": "UIAnimScrollBg" } ] } ] },
          { "name": "Bg", "rect": {}, "components": [ { "type": "UIAnimScrollBg", "speed": 0.25 } ] }
        ] }
        """;

    [Fact]
    public void Fields_curves_and_finish_listeners_come_from_the_scene_and_survive_a_clone()
    {
        var roots = EditorData.Instantiate(Scene, "anim.scene");
        var card = roots[0];
        var move = card.GetComponent<UIAnimPosition>()!;
        var scale = card.GetComponent<UITweenScale>()!;

        Assert.Equal((0.5f, new Vector3(200f, 0f, 0f), -100f, 1f), (move.time_, move.end_pos_, move.arc_height_, move.repeat_count));
        Assert.Equal(0.5f, move.curve_.Evaluate(0.5f), 4);   // the default ramp stays when the scene gives none
        Assert.Equal((Ease.OutBack, LoopType.Yoyo, 2, 0.25f), (scale.ease_type_, scale.loop_type_, scale.loops_, scale.duration_));
        var aim = roots[1].GetComponent<AimPoint>()!;
        Assert.Equal((0.5f, 1.25f, 1f), (aim.shoot_anim_time, aim.stop_bg_time, aim.move_speed_rate));
        Assert.Same(roots[2].GetComponent<UIAnimScrollBg>(), Assert.Single(aim.scroll_bgs));
        Assert.Equal(0.25f, aim.scroll_bgs[0].speed);

        // The clone is made before a frame runs, so both cards play the whole move: 4 frames of
        // 0.125 s are its 0.5 s.
        var copy = EngineObject.Instantiate(card);
        _engine.Context.RunFrames(4);

        // The move finished and its listener started the scale tween, on each card its own.
        Assert.Equal(new Vector3(200f, 0f, 0f), ((RectTransform)card.Transform).AnchoredPosition3D);
        // Auto play is off for this tween, so a tweener can only come from the listener calling
        // Play.
        Assert.NotNull(scale.tweener_);
        Assert.NotNull(copy.GetComponent<UITweenScale>()!.tweener_);
        // Two different tweeners show that the clone's listener targets the clone's own
        // UITweenScale and not the one on the source card.
        Assert.NotSame(scale.tweener_, copy.GetComponent<UITweenScale>()!.tweener_);
    }
}

/*
 * Loads one scene text that holds an object for each effect under test and compares the component
 * fields with what the text asked for. EditorData.Instantiate creates the objects in the current
 * engine, and each is then fetched by name. No frames are run, so the values seen are those left
 * by loading and activation, before delays or playheads have advanced.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Effects;

/// <summary>Effects are configured in editor data: curves, gradients, vectors and counts arrive in their fields,
/// and a delay kill overrides the loop and auto play an editor asked for.</summary>
public sealed class EffectEditorDataTests : IDisposable
{
    readonly HostEngine _engine = new(frameTime: 0.25f);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Effect_fields_are_read_from_editor_data()
    {
        // Each key names a field exactly as spelled in the code, end_posotion_ included, so
        // renaming a field also breaks existing scene data. A curve key is time, value and two
        // tangents; a colour key is time, red, green and blue; an alpha key is time and alpha.
        const string scene = """
            {"objects": [
              {"name": "Sheet", "components": [{"type": "RawImage"},
                {"type": "EffectSpriteAnim", "x_count_": 4, "y_count_": 2, "time_": 2, "is_loop_": false, "auto_play_": false,
                 "process_": {"keys": [[0, 0, 2, 2], [1, 2, 2, 2]]}}]},
              {"name": "Glow", "components": [{"type": "Image"},
                {"type": "EffectColorAnim", "change_ui_color_": false, "param_name_": "_TintColor", "hdr_color_mult_": "#80808080",
                 "color_": {"colors": [[0, 1, 0, 0], [1, 0, 0, 1]], "alphas": [[0, 1], [1, 0.5]]}}]},
              {"name": "Mover", "components": [{"type": "EffectPositionAnim", "end_posotion_": [0, 3, 0]}]},
              {"name": "Sky", "components": [{"type": "EffectRandomPlay", "min_time": 0.25, "max_time": 0.75}]},
              {"name": "Spark", "components": [{"type": "EffectDelayKill", "is_loop_": true, "auto_play_": true, "destroy_go_": true}]},
              {"name": "Marker", "components": [{"type": "EffectBillboard", "offset_": [0, 90, 0]}, {"type": "EffectDelayPlay", "delay_time_": 2}]}
            ]}
            """;
        EditorData.Instantiate(scene, "effects.scene");

        var sheet = SceneObject.Find("Sheet")!.GetComponent<EffectSpriteAnim>()!;
        Assert.Equal((4, 2, 2f, false, false), (sheet.x_count_, sheet.y_count_, sheet.time_, sheet.is_loop_, sheet.auto_play_));
        Assert.Equal(1f, sheet.process_.Evaluate(0.5f), 4);
        var glow = SceneObject.Find("Glow")!.GetComponent<EffectColorAnim>()!;
        Assert.Equal("_TintColor", glow.param_name_);
        Assert.False(glow.change_ui_color_);
        // Evaluating at the end checks both key lists at once: blue comes from the last colour key
        // and 0.5 from the last alpha key.
        Assert.Equal(new Color(0, 0, 1, 0.5f), glow.color_.Evaluate(1f));
        Assert.Equal(new Vector3(0, 3, 0), SceneObject.Find("Mover")!.GetComponent<EffectPositionAnim>()!.end_posotion_);
        var sky = SceneObject.Find("Sky")!.GetComponent<EffectRandomPlay>()!;
        Assert.Equal((0.25f, 0.75f), (sky.min_time, sky.max_time));
        var spark = SceneObject.Find("Spark")!.GetComponent<EffectDelayKill>()!;
        Assert.True(spark.destroy_go_);
        // The text sets both is_loop_ and auto_play_ to true, so these two checks fail if the
        // loaded values win over the component's own rule. A looping kill would never reach its
        // end.
        Assert.False(spark.is_loop_);
        Assert.False(spark.is_play_);
        var marker = SceneObject.Find("Marker")!;
        Assert.Equal(new Vector3(0, 90, 0), marker.GetComponent<EffectBillboard>()!.offset_);
        Assert.Equal(2f, marker.GetComponent<EffectDelayPlay>()!.delay_time_);
        // Problems that the engine collects instead of throwing would otherwise go unseen here.
        Assert.Empty(_engine.Errors);
    }
}

/*
 * Loads one screen from JSON and checks that its values arrive in the matching fields of each
 * graphics component. WidgetEvents.Load builds the tree and returns its root, from which the test
 * finds each child by name and reads its component. References between components are checked by
 * identity, and one frame is run at the end so that the polygon has a mesh to count.
 */
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Widgets;

namespace Moonhost.Tests.Graphics;

/// <summary>The screens' editor data sets the components' public fields by their own names.</summary>
public sealed class GraphicsEditorDataTests : IDisposable
{
    private readonly GraphicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Scene_data_configures_every_graphics_component()
    {
        // Strip lists its UIColorLayer before the Slider it refers to, so a reference has to
        // resolve even when its target comes later in the data.
        var root = WidgetEvents.Load("""
            {"objects": [{"name": "Screen", "layer": 5, "components": [{"type": "Canvas"}], "children": [
              {"name": "Strip", "layer": 5, "rect": {"sizeDelta": [200, 20]}, "components": [
                {"type": "UIColorLayer", "is_vertical": true, "slider_": {"ref": "Screen/Strip", "component": "Slider"}},
                {"type": "Slider", "value": 0.25}]},
              {"name": "Picker", "layer": 5, "components": [
                {"type": "UIColorPicker", "alpha_layer_": {"ref": "Screen/Strip", "component": "UIColorLayer"}}]},
              {"name": "Chart", "layer": 5, "rect": {"sizeDelta": [100, 100]}, "components": [
                {"type": "UIPolygon", "rot_": 30, "sides_": 4, "color": "#ff0000ff"},
                {"type": "UIFadeColor", "is_whole_rect": false, "start_color": "#00ff00ff", "end_color": "#0000ffff", "angle": 45}]},
              {"name": "Entry", "layer": 5, "components": [
                {"type": "UIActivityEffect", "btn_scale_value_": 3, "reduce_speed_": 2, "moveY_speed_": 4, "item_scale_total_time_": 0.5}]},
              {"name": "Mask", "layer": 5, "components": [{"type": "GuideMask", "color": "#00000080"}]}]}]}
            """);

        var strip = root.Transform.Find("Strip")!.SceneObject.GetComponent<UIColorLayer>()!;
        Assert.True(strip.is_vertical);
        // Reading the value through the strip's reference proves two things at once: the link was
        // made, and the slider got its own 0.25.
        Assert.Equal(0.25f, strip.slider_!.Value);
        // The reference names both a path and a component type, since the Strip object carries
        // more than one component.
        Assert.Same(strip, root.Transform.Find("Picker")!.SceneObject.GetComponent<UIColorPicker>()!.alpha_layer_);
        // This also shows an order: the picker's reference must be set before it starts up, or the
        // strip would have no stops.
        Assert.Equal(UIColorPicker.ALPHA_COLOR, strip.colors_);   // the picker gave its strip the alpha stops

        var chart = root.Transform.Find("Chart")!.SceneObject;
        var polygon = chart.GetComponent<UIPolygon>()!;
        Assert.Equal((30, 4), (polygon.rot_, polygon.sides_));
        var fade = chart.GetComponent<UIFadeColor>()!;
        // The flag is false and the colours are green and blue, all unlike the defaults, so a
        // field that was skipped would be noticed.
        Assert.Equal((false, Color.Green, Color.Blue, 45f), (fade.is_whole_rect, fade.start_color, fade.end_color, fade.angle));

        var effect = root.Transform.Find("Entry")!.SceneObject.GetComponent<UIActivityEffect>()!;
        // Field names in the data must match the code exactly, so renaming one of these fields
        // breaks screens that set it.
        Assert.Equal((3f, 2f, 4f, 0.5f), (effect.btn_scale_value_, effect.reduce_speed_, effect.moveY_speed_, effect.item_scale_total_time_));

        _scene.Frame();
        // Four triangles of three indices each make 12.
        Assert.Equal(12, polygon.Mesh.IndexCount);   // four spokes without values: four triangles
        // The hex alpha 80 is 128 of 255, so the expected value is written as that fraction and
        // not as 0.5.
        Assert.Equal(new Color(0, 0, 0, 128 / 255f), root.Transform.Find("Mask")!.SceneObject.GetComponent<GuideMask>()!.Color);
    }
}

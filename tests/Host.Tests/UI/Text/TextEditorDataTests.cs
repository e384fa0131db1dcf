/*
 * Loads the text components from scene data in the editor's JSON form and checks that named fields
 * reach the components while omitted ones keep their defaults. One object sets the fields and the
 * other leaves nearly all of them out. No frame is run, so the values must be in place as soon as
 * the objects are instantiated.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;

namespace Moonhost.Tests.UI.Text;

public sealed class TextEditorDataTests : IDisposable
{
    private readonly TextScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_text_components_take_their_fields_from_editor_data_and_keep_their_defaults_otherwise()
    {
        var roots = EditorData.Instantiate("""
            { "objects": [
              { "name": "Set", "rect": {}, "components": [
                { "type": "TextHyperlink", "text": "a <color=red>b</color>", "_showTestBound": true },
                { "type": "UITextSpacing", "spacing": 4.5 },
                { "type": "UIOutLine", "color": "#ff0000ff", "offset": [3, 1], "quality": "VeryHigh_X26" },
                { "type": "VirticalText", "spacing": 1.25 } ] },
              { "name": "Defaults", "rect": {}, "components": [
                { "type": "TextPic", "text": "x", "fontSize": 30 },
                { "type": "UITextSpacing" }, { "type": "UIOutLine" }, { "type": "VirticalText" } ] }
            ] }
            """, "text-components.scene", _scene.CanvasObject.Transform);
        // Roots come back in the order of the JSON array, so index 0 is "Set" and index 1 is
        // "Defaults".
        var set = roots[0];
        var defaults = roots[1];

        Assert.True(set.GetComponent<TextHyperlink>()!._showTestBound);
        Assert.Equal(4.5f, set.GetComponent<UITextSpacing>()!.spacing);
        var outline = set.GetComponent<UIOutLine>()!;
        Assert.Equal((new Color(1, 0, 0, 1), new Vector2(3, 1), UIOutLine.SampleQuality.VeryHigh_X26), (outline.color, outline.offset, outline.quality));
        // 26 is the 12 + 14 copies of VeryHigh_X26. The default quality would give 8, so this
        // shows that the offsets follow the loaded value and not only that the field was stored.
        Assert.Equal(26, outline.Offsets.Count);
        Assert.Equal(1.25f, set.GetComponent<VirticalText>()!.spacing);

        Assert.Equal(("x", 30), (defaults.GetComponent<TextPic>()!.Text, defaults.GetComponent<TextPic>()!.FontSize));
        Assert.Equal(0f, defaults.GetComponent<UITextSpacing>()!.spacing);
        var plain = defaults.GetComponent<UIOutLine>()!;
        // Other tests build their expected outlines on these defaults, so changing one here means
        // changing their numbers too.
        Assert.Equal((new Color(0, 0, 0, 1), new Vector2(-2, -2), UIOutLine.SampleQuality.Low_X8), (plain.color, plain.offset, plain.quality));
        Assert.Equal(1f, defaults.GetComponent<VirticalText>()!.spacing);
    }
}

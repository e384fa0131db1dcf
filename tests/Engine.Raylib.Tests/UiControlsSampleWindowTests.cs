using Moonhost.Engine;
using Moonhost.Engine.Raylib;

namespace Moonhost.Tests;

/// <summary>
/// Runs samples/ui-controls in a real window with the window's input device, driven by an input
/// script: drags the list, clicks a toggle, types into the text field; then checks known pixels.
/// The screenshot is kept in the test output folder (and in out/test-results when that exists).
/// </summary>
[Collection(WindowCollection.Name)]
public class UiControlsSampleWindowTests
{
    const int Width = 800, Height = 600;

    const string Script = """
        0 mouse-drag 550 300 550 500 10
        14 mouse-move 156 446
        15 mouse-down
        16 mouse-up
        18 mouse-move 170 314
        19 mouse-down
        20 mouse-up
        22 text "Moon"
        """;

    [Fact]
    public void Scripted_drag_toggle_and_typing_show_on_screen()
    {
        using var window = new RaylibWindow(new RaylibWindowOptions { Title = "ui-controls", Width = Width, Height = Height, Resizable = false });
        using var context = new EngineContext(window);
        string folder = SampleAssets.Folder("ui-controls");
        context.AssetResolver = new SampleAssets(folder);
        var input = InputState.Attach(context, new RaylibInputDevice());
        UIEventSystem.For(context);
        var canvas = EditorData.Instantiate(File.ReadAllText(Path.Combine(folder, "scene.json")), "scene.json")[0].Transform;
        // Without coasting the list stops where the drag left it, so the frame is the same on every run.
        canvas.Find("List")!.SceneObject.GetComponent<ScrollView>()!.Inertia = false;

        var pixels = new Color32[Width * Height];
        context.AddPhaseHandler(FramePhase.EndOfFrame, () => RenderSystem.For(context).Device.ReadPixels(null, new RectInt(0, 0, Width, Height), pixels));
        var script = InputScript.Parse(Script, "ui-controls script");
        input.Script = script;
        context.RunFrames(script.LastFrame + 3);
        string path = Save(pixels);

        Color32 At(int x, int y) => pixels[y * Width + x];
        bool Near(Color32 c, int r, int g, int b, int tolerance = 10) =>
            Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

        // The third toggle's check shows; the first one's is gone (one toggle of the group on).
        Assert.True(Near(At(156, 446), 0x40, 0xe0, 0x40), $"third toggle checked: {At(156, 446)} ({path})");
        Assert.True(Near(At(52, 446), 0x40, 0x40, 0x40), $"first toggle cleared: {At(52, 446)}");
        // The list moved up by 180 px (the drag past its threshold): the scrollbar handle left the top.
        Assert.True(Near(At(770, 576), 0x28, 0x2c, 0x38), $"bar background at the top: {At(770, 576)}");
        Assert.True(Near(At(770, 560), 0x80, 0x88, 0xa0), $"handle below it: {At(770, 560)}");
        int dark = 0;
        for (int y = 300; y < 330; y++)
            for (int x = 40; x < 200; x++)
                if (At(x, y).R < 80 && At(x, y).G < 80)
                    dark++;
        Assert.True(dark > 40, $"typed text drawn in the field ({dark} dark pixels)");
        Assert.Equal("Moon", canvas.Find("Controls/Input")!.SceneObject.GetComponent<TextInputField>()!.Text);
    }

    static string Save(Color32[] pixels)
    {
        var shot = new Texture(Width, Height);
        shot.SetPixels32(pixels);
        byte[] png = shot.EncodeToPng();
        string path = Path.Combine(AppContext.BaseDirectory, "ui-controls.png");
        File.WriteAllBytes(path, png);
        var results = Path.Combine(Path.GetDirectoryName(SampleAssets.Folder("ui-controls"))!, "..", "out", "test-results");
        if (Directory.Exists(results))
            File.WriteAllBytes(Path.Combine(results, "ui-controls.png"), png);
        return path;
    }
}

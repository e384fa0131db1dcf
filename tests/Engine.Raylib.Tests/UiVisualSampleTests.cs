using Moonhost.Engine;
using Moonhost.Engine.Raylib;

namespace Moonhost.Tests;

/// <summary>
/// Renders samples/ui-visual in a real window and checks pixels where the scene puts known things.
/// The screenshot is kept in the test output folder (and in out/test-results when that exists).
/// </summary>
[Collection(WindowCollection.Name)]
public class UiVisualSampleTests
{
    const int Width = 800, Height = 600;

    /// <summary>Renders three frames of the sample and captures the last one before it is presented.</summary>
    static Color32[] RenderSample(IWindowBackend backend, IRenderDevice device, string screenshotName, out string screenshotPath)
    {
        using var context = new EngineContext(backend);
        RenderSystem.For(context).Device = device;
        string folder = SampleAssets.Folder("ui-visual");
        context.AssetResolver = new SampleAssets(folder);
        EditorData.Instantiate(File.ReadAllText(Path.Combine(folder, "scene.json")), "scene.json");
        Texture? shot = null;
        context.AddPhaseHandler(FramePhase.EndOfFrame, () => shot = ScreenCapture.Capture());
        context.RunFrames(3);

        Assert.NotNull(shot);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        byte[] png = shot.EncodeToPng();
        screenshotPath = Path.Combine(AppContext.BaseDirectory, screenshotName);
        File.WriteAllBytes(screenshotPath, png);
        var results = Path.Combine(Path.GetDirectoryName(folder)!, "..", "out", "test-results");
        if (Directory.Exists(results))
            File.WriteAllBytes(Path.Combine(results, screenshotName), png);
        return shot.GetPixels32();
    }

    static bool Near(Color32 c, int r, int g, int b, int tolerance = 12) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    [Fact]
    public void Sample_scene_in_a_window_shows_radial_fill_edges_clipped_text_a_faded_panel_and_fog()
    {
        using var window = new RaylibWindow(new RaylibWindowOptions { Title = "ui-visual", Width = Width, Height = Height, Resizable = false });
        CheckPixels(RenderSample(window, window, "ui-visual.png", out string path), path);
    }

    [Fact]
    public void Sample_scene_drawn_headless_on_the_cpu_shows_the_same()
    {
        var pixels = RenderSample(new HeadlessBackend(Width, Height), new HeadlessRenderDevice(Width, Height, rasterize: true), "ui-visual-headless.png", out string path);
        CheckPixels(pixels, path);
    }

    static void CheckPixels(Color32[] pixels, string path)
    {
        Color32 At(int x, int y) => pixels[y * Width + x];
        bool IsOrange(int x, int y) => Near(At(x, y), 255, 128, 0);

        // Radial 360 at a quarter, clockwise from the bottom, centred at (70, 380): the bottom-left quadrant.
        Assert.True(IsOrange(45, 355), $"bottom-left quadrant should be filled: {At(45, 355)} ({path})");
        Assert.True(IsOrange(45, 376) && !IsOrange(45, 384), "the fill edge runs left from the centre");
        Assert.True(IsOrange(66, 355) && !IsOrange(74, 355), "the fill edge runs down from the centre");
        Assert.False(IsOrange(95, 405));

        // Green text inside the mask (x 20..240, y 190..270) is drawn, the part past the mask's right edge is not.
        int Green(int x0, int x1) => Enumerable.Range(190, 80).Sum(y => Enumerable.Range(x0, x1 - x0).Count(x => Near(At(x, y), 0, 255, 0, 40)));
        Assert.True(Green(20, 240) > 300, "glyphs inside the mask");
        Assert.Equal(0, Green(242, 420));

        // White at half alpha (canvas group) over an opaque black panel.
        Assert.True(Near(At(100, 80), 128, 128, 128, 4), $"faded panel: {At(100, 80)}");
        Assert.True(Near(At(30, 80), 0, 0, 0, 4), "black panel around it");

        // The world floor under the perspective camera: its far end has faded into the fog colour, its near end has not.
        Assert.True(Near(At(565, 385), 0x8f, 0xa8, 0xc8, 30), $"far floor in fog: {At(565, 385)}");
        Assert.False(Near(At(565, 300), 0x8f, 0xa8, 0xc8, 30), $"near floor clear of fog: {At(565, 300)}");
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonhost.Bench.Columns;
using Moonhost.Engine;
using Moonhost.Engine.Raylib;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Moonhost.Bench.Rendering;

/// <summary>
/// One frame of <see cref="Count"/> UI images in one canvas in a real window (needs a display; run under
/// xvfb-run): full rebuild + batching + submission, and an unchanged frame, against the limit of the
/// same textured quads drawn straight through the window library. Every frame includes the
/// same event poll and buffer swap.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[Config(typeof(PerItemConfig))]
public class UiFrameWindowBenchmarks
{
    [Params(1_000, 10_000, 100_000)]
    public int Count { get; set; }

    RaylibWindow? _window;
    UiBenchScene? _scene;
    Texture2D _rawTexture;

    [GlobalSetup]
    public void Setup()
    {
        _window = new RaylibWindow(new RaylibWindowOptions { Title = "bench", Width = UiBenchScene.Width, Height = UiBenchScene.Height, Resizable = false });
        // Nearest sampling on both sides: the window library's textures sample nearest by default.
        var texture = new Texture(8, 8) { Filter = Moonhost.Engine.TextureFilter.Point };
        texture.SetPixels32(Enumerable.Repeat(new Color32(200, 220, 255, 255), 64).ToArray());
        texture.Apply();
        _scene = new UiBenchScene(_window, texture, Count);
        var image = RaylibApi.GenImageColor(8, 8, new Raylib_cs.Color(200, 220, 255, 255));
        _rawTexture = RaylibApi.LoadTextureFromImage(image);
        RaylibApi.UnloadImage(image);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RaylibApi.UnloadTexture(_rawTexture);
        _scene?.Dispose();
        _window?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawQuadsThroughRaylib()
    {
        RaylibApi.PollInputEvents();
        RaylibApi.BeginDrawing();
        RaylibApi.ClearBackground(Raylib_cs.Color.Black);
        var source = new Rectangle(0, 0, 8, 8);
        var grid = _scene!.Grid;
        var size = grid.CellSize;
        for (int i = 0; i < grid.Count; i++)
        {
            var cell = grid.Cell(i);
            // The library's screen origin is top-left.
            var dest = new Rectangle(cell.X, UiBenchScene.Height - cell.Y - size.Y, size.X, size.Y);
            RaylibApi.DrawTexturePro(_rawTexture, source, dest, Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        Rlgl.DrawRenderBatchActive();
        RaylibApi.SwapScreenBuffer();
    }

    [Benchmark]
    public void FullRebuildFrame()
    {
        _scene!.DirtyAll();
        _scene.Context.RunFrame();
    }

    [Benchmark]
    public void UnchangedFrame() => _scene!.Context.RunFrame();
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonhost.Engine;

namespace Moonhost.Bench.Rendering;

/// <summary>
/// The same 10,000-image frame without a GL context: full rebuild + batching + submission and an
/// unchanged frame against submitting the prebuilt vertex arrays of 10,000 quads to the headless
/// device. The headless device only counts, so this shows the front end's CPU cost alone. An
/// unchanged frame submits the kept batch; a frame with one image moved compares every graphic
/// and batches again.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class UiFrameHeadlessBenchmarks
{
    UiBenchScene? _scene;
    readonly HeadlessRenderDevice _device = new(UiBenchScene.Width, UiBenchScene.Height);
    readonly DrawPass _prebuilt = new();
    readonly Texture _texture = new(8, 8);

    [GlobalSetup]
    public void Setup()
    {
        _scene = new UiBenchScene(new HeadlessBackend(UiBenchScene.Width, UiBenchScene.Height), _texture);
        RenderSystem.For(_scene.Context).Device = new HeadlessRenderDevice(UiBenchScene.Width, UiBenchScene.Height);
        var buffer = new DrawBuffer();
        var size = UiBenchScene.CellSize;
        var white = new Color32(255, 255, 255, 255);
        for (int i = 0; i < UiBenchScene.Count; i++)
        {
            var c = UiBenchScene.Cell(i);
            var v = buffer.AddVertices(4, out int first);
            v[0] = new DrawVertex(new Vector3(c.X, c.Y + size.Y, 0), new Vector2(0, 1), white);
            v[1] = new DrawVertex(new Vector3(c.X + size.X, c.Y + size.Y, 0), new Vector2(1, 1), white);
            v[2] = new DrawVertex(new Vector3(c.X + size.X, c.Y, 0), new Vector2(1, 0), white);
            v[3] = new DrawVertex(new Vector3(c.X, c.Y, 0), new Vector2(0, 0), white);
            buffer.AddIndices([0, 1, 2, 2, 3, 0], first);
        }
        _prebuilt.Viewport = new RectInt(0, 0, UiBenchScene.Width, UiBenchScene.Height);
        _prebuilt.Add(new DrawCommand(buffer, 0, buffer.IndexCount, _texture, BlendMode.Alpha, null, false, false));
    }

    [GlobalCleanup]
    public void Cleanup() => _scene?.Dispose();

    [Benchmark(Baseline = true)]
    public void PrebuiltArraysToHeadlessDevice()
    {
        _device.BeginFrame();
        _device.Execute(_prebuilt);
    }

    [Benchmark]
    public void FullRebuildFrame()
    {
        _scene!.DirtyAll();
        _scene.Context.RunFrame();
    }

    [Benchmark]
    public void UnchangedFrame() => _scene!.Context.RunFrame();

    /// <summary>One image of the 10,000 moved: the stamp changed, so the canvas compares its graphics and batches again.</summary>
    [Benchmark]
    public void OneImageMovedFrame()
    {
        _scene!.NudgeOne();
        _scene.Context.RunFrame();
    }
}

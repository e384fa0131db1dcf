using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonhost.Bench.Columns;
using Moonhost.Engine;

namespace Moonhost.Bench.Rendering;

/// <summary>
/// One UI frame of <see cref="Count"/> images (and one short label) without a GL context, against
/// the limit of a plain loop that builds the same image quads (four vertices and six indices per
/// image, from the grid cell) into a draw buffer and submits them to the same headless device. The
/// headless device only counts, so every row is the front end's CPU cost. The rebuild rows each
/// make one kind of change before the frame: a colour change on every image (every mesh rebuilt,
/// the batch order unchanged), and the structural changes (an image added or removed, one moved in
/// the draw order, one re-parented, the label's text changed) that make the canvas sort and batch
/// again. An unchanged frame submits the kept batch.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[Config(typeof(PerItemConfig))]
public class UiFrameHeadlessBenchmarks
{
    [Params(1_000, 10_000, 100_000)]
    public int Count { get; set; }

    UiBenchScene? _scene;
    UiBenchGrid _grid;
    readonly HeadlessRenderDevice _device = new(UiBenchScene.Width, UiBenchScene.Height);
    readonly DrawBuffer _buffer = new();
    readonly DrawPass _pass = new();
    readonly Texture _texture = new(8, 8);
    static readonly int[] QuadIndices = [0, 1, 2, 2, 3, 0];

    [GlobalSetup]
    public void Setup()
    {
        _scene = new UiBenchScene(new HeadlessBackend(UiBenchScene.Width, UiBenchScene.Height), _texture, Count);
        var sceneDevice = new HeadlessRenderDevice(UiBenchScene.Width, UiBenchScene.Height);
        RenderSystem.For(_scene.Context).Device = sceneDevice;
        _grid = _scene.Grid;
        _pass.Viewport = new RectInt(0, 0, UiBenchScene.Width, UiBenchScene.Height);
        // The plain loop must draw the images the frame draws (the frame adds only the label's glyphs),
        // or its ratio means nothing.
        int before = sceneDevice.Triangles;
        FullRebuildFrame();
        int frameTriangles = sceneDevice.Triangles - before;
        PlainQuadLoop();
        int extra = frameTriangles - _device.Triangles;
        if (extra < 0 || extra > 2 * UiBenchScene.LabelText.Length)
            throw new InvalidOperationException($"The frame drew {frameTriangles} triangles, the plain loop {_device.Triangles}.");
    }

    [GlobalCleanup]
    public void Cleanup() => _scene?.Dispose();

    [Benchmark(Baseline = true, Description = "plain loop building the same quads")]
    public int PlainQuadLoop()
    {
        _buffer.Clear();
        var size = _grid.CellSize;
        var white = new Color32(255, 255, 255, 255);
        for (int i = 0; i < _grid.Count; i++)
        {
            var c = _grid.Cell(i);
            var v = _buffer.AddVertices(4, out int first);
            v[0] = new DrawVertex(new Vector3(c.X, c.Y + size.Y, 0), new Vector2(0, 1), white);
            v[1] = new DrawVertex(new Vector3(c.X + size.X, c.Y + size.Y, 0), new Vector2(1, 1), white);
            v[2] = new DrawVertex(new Vector3(c.X + size.X, c.Y, 0), new Vector2(1, 0), white);
            v[3] = new DrawVertex(new Vector3(c.X, c.Y, 0), new Vector2(0, 0), white);
            _buffer.AddIndices(QuadIndices, first);
        }
        _pass.Reset();
        _pass.Add(new DrawCommand(_buffer, 0, _buffer.IndexCount, _texture, BlendMode.Alpha, null, false, false));
        _device.BeginFrame();
        _device.Execute(_pass);
        return _buffer.VertexCount;
    }

    [Benchmark(Description = "full rebuild: colour of every image")]
    public void FullRebuildFrame()
    {
        _scene!.DirtyAll();
        _scene.Context.RunFrame();
    }

    [Benchmark(Description = "add or remove one image")]
    public void AddOrRemoveFrame()
    {
        _scene!.AddOrRemoveOne();
        _scene.Context.RunFrame();
    }

    [Benchmark(Description = "reorder one image")]
    public void ReorderFrame()
    {
        _scene!.ReorderOne();
        _scene.Context.RunFrame();
    }

    [Benchmark(Description = "re-parent one image")]
    public void ReparentFrame()
    {
        _scene!.ReparentOne();
        _scene.Context.RunFrame();
    }

    [Benchmark(Description = "label text change")]
    public void TextChangeFrame()
    {
        _scene!.ChangeText();
        _scene.Context.RunFrame();
    }

    [Benchmark(Description = "unchanged frame")]
    public void UnchangedFrame() => _scene!.Context.RunFrame();

    /// <summary>One image moved: the stamp changed, so the canvas compares its graphics and batches again.</summary>
    [Benchmark(Description = "one image moved")]
    public void OneImageMovedFrame()
    {
        _scene!.NudgeOne();
        _scene.Context.RunFrame();
    }
}

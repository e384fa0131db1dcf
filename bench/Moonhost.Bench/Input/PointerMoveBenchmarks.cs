using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonhost.Bench.Columns;
using Moonhost.Engine;

namespace Moonhost.Bench.Input;

/// <summary>
/// One pointer move dispatched by the UI event system over <see cref="Count"/> raycast-target
/// images (raycast, hover enter/exit, drag checks), against the limit: a packed SIMD scan of the
/// same screen rectangles (four float arrays, all lanes tested at once) for the topmost one
/// containing the point. A scalar scan over two arrays of corners is shown beside it. The
/// raycaster keeps its list of screen bounds while the scene's change stamp stays the same, so
/// moves over an unchanged scene only scan it; a move after the scene changed (one image nudged)
/// pays for building the list again once, against the limit of writing the one moved rectangle
/// into the packed arrays and scanning.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[Config(typeof(PerItemConfig))]
public class PointerMoveBenchmarks
{
    private const int Cell = 16;

    [Params(1_000, 10_000, 100_000)]
    public int Count { get; set; }

    private EngineContext _context = null!;
    private InputState _input = null!;
    private UIEventSystem _events = null!;
    private Vector2[] _rectMin = null!;
    private Vector2[] _rectMax = null!;
    private PackedRects _packed = null!;
    private readonly Vector2[] _points = new Vector2[64];
    private int _next, _width, _height;
    private RectTransform _nudged = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Rows of cells in a roughly 2:1 grid; the screen covers the whole grid so every point is on it.
        int columns = (int)Math.Ceiling(Math.Sqrt(Count * 2.0)), rows = Count / columns;
        (_width, _height) = (columns * Cell, rows * Cell);
        _context = new EngineContext(new HeadlessBackend(_width, _height));
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        _rectMin = new Vector2[columns * rows];
        _rectMax = new Vector2[columns * rows];
        // rows of cells under one parent per row: a shallow hierarchy like a grid screen.
        for (int r = 0; r < rows; r++)
        {
            var row = new SceneObject($"Row{r}", typeof(RectTransform));
            row.Transform.SetParent(canvas.Transform, false);
            var rowRect = row.RectTransform!;
            rowRect.AnchorMin = rowRect.AnchorMax = Vector2.Zero;
            rowRect.Pivot = Vector2.Zero;
            rowRect.SizeDelta = new Vector2(columns * Cell, Cell);
            rowRect.AnchoredPosition = new Vector2(0, r * Cell);
            for (int c = 0; c < columns; c++)
            {
                var cell = new SceneObject($"Cell{c}", typeof(RectTransform), typeof(Image));
                cell.Transform.SetParent(row.Transform, false);
                var rect = cell.RectTransform!;
                rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
                rect.Pivot = Vector2.Zero;
                rect.SizeDelta = new Vector2(Cell - 2, Cell - 2);
                rect.AnchoredPosition = new Vector2(c * Cell, 0);
                _rectMin[r * columns + c] = new Vector2(c * Cell, r * Cell);
                _rectMax[r * columns + c] = new Vector2(c * Cell + Cell - 2, r * Cell + Cell - 2);
            }
        }
        _packed = new PackedRects(_rectMin, _rectMax);
        _nudged = canvas.Transform.GetChild(0).GetChild(0).SceneObject.RectTransform!;
        _events = UIEventSystem.For(_context);
        _input = _events.Input;
        _context.RunFrame();
        var random = new Random(7);
        for (int i = 0; i < _points.Length; i++)
            _points[i] = new Vector2(random.Next(_width), random.Next(_height));
        // The limit must find what the plain scan finds, or its ratio means nothing.
        foreach (var point in _points)
            if (_packed.TopmostContaining(point) != ScalarTopmost(point))
                throw new InvalidOperationException($"The packed scan disagrees with the scalar scan at {point}.");
    }

    [GlobalCleanup]
    public void Cleanup() => _context.Dispose();

    [Benchmark(Description = "dispatch one pointer move")]
    public SceneObject? DispatchMove()
    {
        _input.Injector.MoveMouse(_points[_next++ & 63]);
        _input.Poll();
        _events.Dispatch();
        return _events.GetPointer(InputState.MousePointerId)!.CurrentObject;
    }

    /// <summary>A move after one image moved: the scene stamp changed, so the list is built again before the scan.</summary>
    [Benchmark(Description = "dispatch one pointer move after an image moved")]
    public SceneObject? DispatchMoveAfterChange()
    {
        _nudged.AnchoredPosition = _nudged.AnchoredPosition with { X = (_next & 1) == 0 ? 0 : 1 };
        return DispatchMove();
    }

    /// <summary>Ten fingers moving in one frame: ten scans of the kept list (divide by 10 per move).</summary>
    [Benchmark(Description = "dispatch ten finger moves in one frame")]
    public int DispatchTenFingerMoves()
    {
        for (int finger = 0; finger < 10; finger++)
            _input.Injector.SetTouch(finger + 1, _points[_next++ & 63]);
        _input.Poll();
        _events.Dispatch();
        return _next;
    }

    [Benchmark(Description = "scalar scan of the rectangles")]
    public int FlatScan() => ScalarTopmost(_points[_next++ & 63]);

    private int ScalarTopmost(Vector2 p)
    {
        int top = -1;
        for (int i = 0; i < _rectMin.Length; i++)
        {
            if (p.X >= _rectMin[i].X && p.Y >= _rectMin[i].Y && p.X <= _rectMax[i].X && p.Y <= _rectMax[i].Y)
                top = i;
        }
        return top;
    }

    [Benchmark(Baseline = true, Description = "packed SIMD scan of the rectangles (limit)")]
    public int PackedScan() => _packed.TopmostContaining(_points[_next++ & 63]);

    /// <summary>The limit for a move after one image moved: write its rectangle into the packed arrays, then scan.</summary>
    [Benchmark(Description = "packed SIMD scan after one rectangle moved (limit)")]
    public int PackedScanAfterChange()
    {
        float x = (_next & 1) == 0 ? 0 : 1;
        _packed.Set(0, new Vector2(x, 0), new Vector2(x + Cell - 2, Cell - 2));
        return PackedScan();
    }
}

using System.Numerics;

namespace Moonhost.Bench.Input;

/// <summary>
/// Screen rectangles stored as four float arrays (min x, min y, max x, max y), scanned a whole
/// vector of rectangles at a time: the fastest plain scan for "the last rectangle containing a point".
/// </summary>
internal sealed class PackedRects
{
    readonly float[] _minX, _minY, _maxX, _maxY;

    public PackedRects(Vector2[] min, Vector2[] max)
    {
        int n = min.Length;
        // Padded to whole vectors with empty rectangles (min above max), so no scalar tail is needed.
        int padded = (n + Vector<float>.Count - 1) / Vector<float>.Count * Vector<float>.Count;
        _minX = new float[padded]; _minY = new float[padded];
        _maxX = new float[padded]; _maxY = new float[padded];
        Array.Fill(_minX, float.MaxValue);
        Array.Fill(_maxX, float.MinValue);
        for (int i = 0; i < n; i++)
            Set(i, min[i], max[i]);
    }

    public void Set(int i, Vector2 min, Vector2 max)
    {
        _minX[i] = min.X; _minY[i] = min.Y;
        _maxX[i] = max.X; _maxY[i] = max.Y;
    }

    /// <summary>Index of the last rectangle containing <paramref name="p"/> (edges included), or -1.</summary>
    public int TopmostContaining(Vector2 p)
    {
        var px = new Vector<float>(p.X);
        var py = new Vector<float>(p.Y);
        int width = Vector<float>.Count, top = -1;
        for (int i = 0; i < _minX.Length; i += width)
        {
            var inside = Vector.GreaterThanOrEqual(px, new Vector<float>(_minX, i))
                & Vector.GreaterThanOrEqual(py, new Vector<float>(_minY, i))
                & Vector.LessThanOrEqual(px, new Vector<float>(_maxX, i))
                & Vector.LessThanOrEqual(py, new Vector<float>(_maxY, i));
            if (inside != Vector<int>.Zero)
            {
                for (int lane = width - 1; lane >= 0; lane--)
                    if (inside[lane] != 0) { top = i + lane; break; }
            }
        }
        return top;
    }
}

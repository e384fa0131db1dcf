using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// A triangle mesh: positions, optional uvs and colours (one per vertex), and triangles (indices).
/// Meshes are drawn double-sided. Setting any array raises <see cref="Version"/>.
/// </summary>
public sealed class Mesh : EngineObject
{
    // Each array may be longer than its count: a mesh rewritten every frame keeps its storage when it shrinks.
    Vector3[] _vertices = [];
    Vector2[] _uv = [];
    Color32[] _colors = [];
    int[] _triangles = [];
    int _vertexCount, _uvCount, _colorCount, _triangleCount;

    public Mesh() => Name = "Mesh";

    public int Version { get; private set; }

    public int VertexCount => _vertexCount;

    public Vector3[] Vertices { get => VertexSpan.ToArray(); set { _vertices = Copy(value); _vertexCount = _vertices.Length; Version++; } }
    public Vector2[] Uv { get => UvSpan.ToArray(); set { _uv = Copy(value); _uvCount = _uv.Length; Version++; } }
    public Color32[] Colors32 { get => ColorSpan.ToArray(); set { _colors = Copy(value); _colorCount = _colors.Length; Version++; } }

    public Color[] Colors
    {
        get => [.. Colors32.Select(c => (Color)c)];
        set { Colors32 = [.. (value ?? []).Select(c => (Color32)c)]; }
    }

    public int[] Triangles
    {
        get => TriangleSpan.ToArray();
        set
        {
            var t = Copy(value);
            if (t.Length % 3 != 0)
                throw new ArgumentException($"Mesh '{Name}' triangles need a multiple of 3 indices; {t.Length} were given.", nameof(value));
            foreach (int i in t)
                if ((uint)i >= (uint)_vertexCount)
                    throw new ArgumentException($"Mesh '{Name}' triangle index {i} is outside its {_vertexCount} vertices; set Vertices first.", nameof(value));
            _triangles = t;
            _triangleCount = t.Length;
            Version++;
        }
    }

    internal ReadOnlySpan<Vector3> VertexSpan => _vertices.AsSpan(0, _vertexCount);
    internal ReadOnlySpan<Vector2> UvSpan => _uv.AsSpan(0, _uvCount);
    internal ReadOnlySpan<Color32> ColorSpan => _colors.AsSpan(0, _colorCount);
    internal ReadOnlySpan<int> TriangleSpan => _triangles.AsSpan(0, _triangleCount);

    /// <summary>
    /// Replaces every array from the given spans, growing storage but never shrinking it, so a mesh
    /// rewritten every frame (an animated skeleton) allocates nothing once it has held its largest size.
    /// The caller guarantees the triangle indices are in range.
    /// </summary>
    internal void Overwrite(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color32> colors, ReadOnlySpan<int> triangles)
    {
        _vertexCount = CopyInto(ref _vertices, vertices);
        _uvCount = CopyInto(ref _uv, uv);
        _colorCount = CopyInto(ref _colors, colors);
        _triangleCount = CopyInto(ref _triangles, triangles);
        Version++;
    }

    static int CopyInto<T>(ref T[] target, ReadOnlySpan<T> source)
    {
        if (target.Length < source.Length)
            target = new T[source.Length];
        source.CopyTo(target);
        return source.Length;
    }

    public void Clear()
    {
        _vertices = [];
        _uv = [];
        _colors = [];
        _triangles = [];
        _vertexCount = _uvCount = _colorCount = _triangleCount = 0;
        Version++;
    }

    /// <summary>The box around all vertices (zero when empty).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var vertices = VertexSpan;
            if (vertices.Length == 0)
                return (Vector3.Zero, Vector3.Zero);
            Vector3 min = vertices[0], max = vertices[0];
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return (min, max);
        }
    }

    static T[] Copy<T>(T[]? values) => values == null ? [] : (T[])values.Clone();
}

using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// A triangle mesh: positions, optional uvs and colours (one per vertex), and triangles (indices).
/// Meshes are drawn double-sided. Setting any array raises <see cref="Version"/>.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] _vertices = [];
    Vector2[] _uv = [];
    Color32[] _colors = [];
    int[] _triangles = [];

    public Mesh() => Name = "Mesh";

    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices { get => (Vector3[])_vertices.Clone(); set { _vertices = Copy(value); Version++; } }
    public Vector2[] Uv { get => (Vector2[])_uv.Clone(); set { _uv = Copy(value); Version++; } }
    public Color32[] Colors32 { get => (Color32[])_colors.Clone(); set { _colors = Copy(value); Version++; } }

    public Color[] Colors
    {
        get => [.. _colors.Select(c => (Color)c)];
        set { _colors = [.. (value ?? []).Select(c => (Color32)c)]; Version++; }
    }

    public int[] Triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            var t = Copy(value);
            if (t.Length % 3 != 0)
                throw new ArgumentException($"Mesh '{Name}' triangles need a multiple of 3 indices; {t.Length} were given.", nameof(value));
            foreach (int i in t)
                if ((uint)i >= (uint)_vertices.Length)
                    throw new ArgumentException($"Mesh '{Name}' triangle index {i} is outside its {_vertices.Length} vertices; set Vertices first.", nameof(value));
            _triangles = t;
            Version++;
        }
    }

    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;
    internal ReadOnlySpan<Vector2> UvSpan => _uv;
    internal ReadOnlySpan<Color32> ColorSpan => _colors;
    internal ReadOnlySpan<int> TriangleSpan => _triangles;

    /// <summary>
    /// Replaces every array from the given spans, keeping the arrays whose length stays the same, so a
    /// mesh rewritten every frame (an animated skeleton) allocates only when its size changes. The caller
    /// guarantees the triangle indices are in range.
    /// </summary>
    internal void Overwrite(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color32> colors, ReadOnlySpan<int> triangles)
    {
        CopyInto(ref _vertices, vertices);
        CopyInto(ref _uv, uv);
        CopyInto(ref _colors, colors);
        CopyInto(ref _triangles, triangles);
        Version++;
    }

    static void CopyInto<T>(ref T[] target, ReadOnlySpan<T> source)
    {
        if (target.Length != source.Length)
            target = new T[source.Length];
        source.CopyTo(target);
    }

    public void Clear()
    {
        _vertices = [];
        _uv = [];
        _colors = [];
        _triangles = [];
        Version++;
    }

    /// <summary>The box around all vertices (zero when empty).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (_vertices.Length == 0)
                return (Vector3.Zero, Vector3.Zero);
            Vector3 min = _vertices[0], max = _vertices[0];
            foreach (var v in _vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return (min, max);
        }
    }

    static T[] Copy<T>(T[]? values) => values == null ? [] : (T[])values.Clone();
}

using System.Numerics;
using System.Runtime.InteropServices;

namespace Moonhost.Engine;

/// <summary>
/// The mesh a graphic builds and its mesh modifiers rewrite: vertices plus triangles (indices into
/// the vertices). A quad is added as TL, TR, BR, BL with the triangles (0, 1, 2) and (2, 3, 0):
/// <code>
///   0 TL ---- 1 TR
///   |       /  |
///   |    /     |
///   3 BL ---- 2 BR
/// </code>
/// </summary>
public sealed class UiMesh
{
    // Most graphics are one quad: start there, so thousands of images keep their meshes close together.
    UiVertex[] _vertices = new UiVertex[4];
    int[] _indices = new int[6];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    // The triangles as of the last read of TriangleVersion: their counts, and whether an index written
    // since then differs from what stood there (an index unchanged from write to write is unchanged).
    int _triangleVersion, _settledIndexCount, _settledVertexCount;
    bool _indicesRewritten;

    /// <summary>
    /// Grows whenever the triangles or the vertex count differ from their state at the previous read, so
    /// a batch holding this mesh's triangles knows they still fit without comparing them.
    /// </summary>
    internal int TriangleVersion
    {
        get
        {
            if (_indicesRewritten || IndexCount != _settledIndexCount || VertexCount != _settledVertexCount)
            {
                _triangleVersion++;
                _indicesRewritten = false;
                _settledIndexCount = IndexCount;
                _settledVertexCount = VertexCount;
            }
            return _triangleVersion;
        }
    }

    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    /// <summary>Vertices for in-place rewriting (positions, colours...); the count does not change.</summary>
    public Span<UiVertex> VerticesForWriting => _vertices.AsSpan(0, VertexCount);

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    public void AddVertex(in UiVertex vertex)
    {
        Grow(ref _vertices, VertexCount + 1);
        _vertices[VertexCount++] = vertex;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Grow(ref _indices, IndexCount + 3);
        SetIndex(IndexCount++, a);
        SetIndex(IndexCount++, b);
        SetIndex(IndexCount++, c);
    }

    /// <summary>Adds four vertices in the order TL, TR, BR, BL and their two triangles.</summary>
    public void AddQuad(in UiVertex topLeft, in UiVertex topRight, in UiVertex bottomRight, in UiVertex bottomLeft)
    {
        int first = VertexCount;
        Grow(ref _vertices, first + 4);
        _vertices[first] = topLeft;
        _vertices[first + 1] = topRight;
        _vertices[first + 2] = bottomRight;
        _vertices[first + 3] = bottomLeft;
        VertexCount = first + 4;
        AddQuadTriangles(first);
    }

    /// <summary>
    /// Adds the axis-aligned quad from (<paramref name="x0"/>, <paramref name="y0"/>) to (<paramref name="x1"/>,
    /// <paramref name="y1"/>) with the uv box (u0, v0)–(u1, v1), in default vertices of one colour, as
    /// <see cref="AddQuad(in UiVertex, in UiVertex, in UiVertex, in UiVertex)"/> does; each vertex is
    /// written where it lies (images rebuild by the thousand).
    /// </summary>
    internal void AddQuad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color32 color)
    {
        int first = VertexCount;
        Grow(ref _vertices, first + 4);
        var quad = _vertices.AsSpan(first, 4);
        SetCorner(ref quad[0], x0, y1, u0, v1, color);
        SetCorner(ref quad[1], x1, y1, u1, v1, color);
        SetCorner(ref quad[2], x1, y0, u1, v0, color);
        SetCorner(ref quad[3], x0, y0, u0, v0, color);
        VertexCount = first + 4;
        AddQuadTriangles(first);
    }

    static void SetCorner(ref UiVertex v, float x, float y, float u, float uvY, Color32 color)
    {
        v.Position = new Vector3(x, y, 0);
        v.Normal = UiVertex.DefaultNormal;
        v.Tangent = UiVertex.DefaultTangent;
        v.Color = color;
        v.Uv0 = new Vector2(u, uvY);
        v.Uv1 = v.Uv2 = v.Uv3 = default;
    }

    void AddQuadTriangles(int first)
    {
        Grow(ref _indices, IndexCount + 6);
        int at = IndexCount;
        SetIndex(at, first);
        SetIndex(at + 1, first + 1);
        SetIndex(at + 2, first + 2);
        SetIndex(at + 3, first + 2);
        SetIndex(at + 4, first + 3);
        SetIndex(at + 5, first);
        IndexCount = at + 6;
    }

    /// <summary>Writes the mesh as a triangle stream: three vertices per triangle, shared vertices repeated.</summary>
    public void GetTriangleStream(List<UiVertex> stream)
    {
        CollectionsMarshal.SetCount(stream, IndexCount);
        var target = CollectionsMarshal.AsSpan(stream);
        for (int i = 0; i < target.Length; i++)
            target[i] = _vertices[_indices[i]];
    }

    /// <summary>Replaces the mesh by a triangle stream (a multiple of three vertices).</summary>
    public void SetTriangleStream(List<UiVertex> stream)
    {
        if (stream.Count % 3 != 0)
            throw new ArgumentException($"A triangle stream holds a multiple of 3 vertices; {stream.Count} were given.", nameof(stream));
        Clear();
        Grow(ref _vertices, stream.Count);
        Grow(ref _indices, stream.Count);
        CollectionsMarshal.AsSpan(stream).CopyTo(_vertices);
        for (int i = 0; i < stream.Count; i++)
            SetIndex(i, i);
        VertexCount = IndexCount = stream.Count;
    }

    void SetIndex(int at, int index)
    {
        ref int slot = ref _indices[at];
        _indicesRewritten |= slot != index;
        slot = index;
    }

    static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length)
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}

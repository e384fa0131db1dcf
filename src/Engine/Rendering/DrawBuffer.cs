namespace Moonhost.Engine;

/// <summary>
/// Growable vertex and index arrays that draw commands point into. A buffer that did not change
/// keeps its <see cref="Version"/>, so a device may keep its uploaded copy from the previous frame.
/// </summary>
public sealed class DrawBuffer
{
    DrawVertex[] _vertices = new DrawVertex[256];
    int[] _indices = new int[384];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int Version { get; private set; }

    public ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        Version++;
    }

    /// <summary>Reserves <paramref name="count"/> vertices and returns them for filling, plus the first index.</summary>
    public Span<DrawVertex> AddVertices(int count, out int baseVertex)
    {
        Grow(ref _vertices, VertexCount + count);
        baseVertex = VertexCount;
        VertexCount += count;
        Version++;
        return _vertices.AsSpan(baseVertex, count);
    }

    /// <summary>Returns vertices added before for filling again in place; the buffer counts as changed.</summary>
    public Span<DrawVertex> RewriteVertices(int first, int count)
    {
        if (first < 0 || count < 0 || first + count > VertexCount)
            throw new ArgumentOutOfRangeException(nameof(count), $"Vertices {first}..{first + count} are outside the buffer's {VertexCount} vertices.");
        Version++;
        return _vertices.AsSpan(first, count);
    }

    /// <summary>Appends indices relative to <paramref name="baseVertex"/>.</summary>
    public void AddIndices(ReadOnlySpan<int> indices, int baseVertex)
    {
        Grow(ref _indices, IndexCount + indices.Length);
        for (int i = 0; i < indices.Length; i++)
            _indices[IndexCount + i] = indices[i] + baseVertex;
        IndexCount += indices.Length;
        Version++;
    }

    static void Grow<T>(ref T[] array, int needed)
    {
        if (needed <= array.Length)
            return;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}

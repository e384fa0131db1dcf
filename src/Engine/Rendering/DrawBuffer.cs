namespace Moonhost.Engine;

/// <summary>
/// Growable vertex and index arrays that draw commands point into. A buffer that did not change
/// keeps its <see cref="Version"/>, so a device may keep its uploaded copy from the previous frame;
/// one whose vertices were only rewritten in place tells which ones (<see cref="TryGetRewrittenSince"/>),
/// so the device uploads just those.
/// </summary>
public sealed class DrawBuffer
{
    const int RewriteLog = 32;

    DrawVertex[] _vertices = new DrawVertex[256];
    int[] _indices = new int[384];
    // The version after the last change that was not an in-place rewrite (indices or vertex count).
    int _layoutVersion;
    // The vertex range of each recent rewrite, by version (each rewrite is one version), and the range
    // covering every rewrite since the last layout change, for a reader further behind than the log.
    readonly (int First, int End)[] _rewrites = new (int, int)[RewriteLog];
    int _rewrittenFirst, _rewrittenEnd;

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int Version { get; private set; }

    public ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        LayoutChanged();
    }

    /// <summary>Reserves <paramref name="count"/> vertices and returns them for filling, plus the first index.</summary>
    public Span<DrawVertex> AddVertices(int count, out int baseVertex)
    {
        Grow(ref _vertices, VertexCount + count);
        baseVertex = VertexCount;
        VertexCount += count;
        LayoutChanged();
        return _vertices.AsSpan(baseVertex, count);
    }

    /// <summary>Returns vertices added before for filling again in place; the buffer counts as changed.</summary>
    public Span<DrawVertex> RewriteVertices(int first, int count)
    {
        if (first < 0 || count < 0 || first + count > VertexCount)
            throw new ArgumentOutOfRangeException(nameof(count), $"Vertices {first}..{first + count} are outside the buffer's {VertexCount} vertices.");
        Version++;
        _rewrites[Version & (RewriteLog - 1)] = (first, first + count);
        _rewrittenFirst = Math.Min(_rewrittenFirst, first);
        _rewrittenEnd = Math.Max(_rewrittenEnd, first + count);
        return _vertices.AsSpan(first, count);
    }

    /// <summary>
    /// Whether the buffer differs from its state at <paramref name="version"/> only by vertices rewritten
    /// in place, and if so the range [<paramref name="first"/>, <paramref name="end"/>) that covers them
    /// (empty when nothing changed). False when indices or the vertex count changed since.
    /// </summary>
    public bool TryGetRewrittenSince(int version, out int first, out int end)
    {
        first = end = 0;
        int behind = unchecked(Version - version);
        if (behind < 0 || unchecked(version - _layoutVersion) < 0)
            return false;
        if (behind > RewriteLog)
        {
            (first, end) = (_rewrittenFirst, _rewrittenEnd);
            return true;
        }
        first = int.MaxValue;
        for (int v = version + 1; unchecked(Version - v) >= 0; v++)
        {
            var (from, to) = _rewrites[v & (RewriteLog - 1)];
            first = Math.Min(first, from);
            end = Math.Max(end, to);
        }
        if (end == 0)
            first = 0;
        return true;
    }

    void LayoutChanged()
    {
        Version++;
        _layoutVersion = Version;
        _rewrittenFirst = int.MaxValue;
        _rewrittenEnd = 0;
    }

    /// <summary>Appends indices relative to <paramref name="baseVertex"/>.</summary>
    public void AddIndices(ReadOnlySpan<int> indices, int baseVertex)
    {
        Grow(ref _indices, IndexCount + indices.Length);
        for (int i = 0; i < indices.Length; i++)
            _indices[IndexCount + i] = indices[i] + baseVertex;
        IndexCount += indices.Length;
        LayoutChanged();
    }

    static void Grow<T>(ref T[] array, int needed)
    {
        if (needed <= array.Length)
            return;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}

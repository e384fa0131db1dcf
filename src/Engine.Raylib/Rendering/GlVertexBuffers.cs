using System.Runtime.InteropServices;
using Raylib_cs;

namespace Moonhost.Engine.Raylib;

/// <summary>
/// GPU copies of draw buffers. Where the window library lends us its loaded indexed-draw entry point,
/// a copy is the buffer's vertices plus its indices, and a buffer whose vertices were only rewritten
/// in place uploads just the rewritten range; otherwise (its own indexed draw takes 16-bit indices, too
/// few for large UIs) copies are expanded to plain triangle lists (index i of a buffer is vertex i of its
/// copy) and upload whole. A buffer whose version did not change is not uploaded again; copies of
/// buffers that were collected are freed at the start of a frame.
/// </summary>
internal sealed unsafe class GlVertexBuffers : IDisposable
{
    sealed class Entry(WeakReference<DrawBuffer> owner)
    {
        public readonly WeakReference<DrawBuffer> Owner = owner;
        public uint Vbo, Ebo;
        public int VertexCapacityBytes, IndexCapacityBytes;
        public int Version = -1;
    }

    const int Triangles = 0x0004, UnsignedInt = 0x1405;

    readonly uint _vao = Rlgl.LoadVertexArray();
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<DrawBuffer, Entry> _entries = new();
    readonly List<Entry> _all = [];
    readonly delegate* unmanaged<int, int, int, void*, void> _drawElements = FindDrawElements();
    DrawVertex[] _expanded = new DrawVertex[1024];
    Entry? _bound;

    bool Indexed => _drawElements != null;

    /// <summary>
    /// The GL indexed draw the window library loaded for its context, read from its exported pointer
    /// (it must be read after the window opened); none where the library does not export it.
    /// </summary>
    static delegate* unmanaged<int, int, int, void*, void> FindDrawElements()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Rlgl).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "glad_glDrawElements", out var pointer))
            return null;
        return *(delegate* unmanaged<int, int, int, void*, void>*)pointer;
    }

    /// <summary>Makes the buffer's copy current (uploading what changed) and binds it for drawing.</summary>
    public void Bind(DrawBuffer buffer)
    {
        if (!_entries.TryGetValue(buffer, out var entry))
        {
            entry = new Entry(new WeakReference<DrawBuffer>(buffer));
            _entries.Add(buffer, entry);
            _all.Add(entry);
        }
        if (entry.Version != buffer.Version)
        {
            if (Indexed)
                UploadIndexed(buffer, entry);
            else
                UploadExpanded(buffer, entry);
            entry.Version = buffer.Version;
        }
        if (_bound == entry)
            return;
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBuffer(entry.Vbo);
        if (Indexed)
            Rlgl.EnableVertexBufferElement(entry.Ebo);
        int stride = sizeof(DrawVertex);
        Rlgl.SetVertexAttribute(GlProgram.PositionSlot, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.SetVertexAttribute(GlProgram.UvSlot, 2, Rlgl.FLOAT, false, stride, 12);
        Rlgl.SetVertexAttribute(GlProgram.ColorSlot, 4, Rlgl.UNSIGNED_BYTE, true, stride, 20);
        Rlgl.EnableVertexAttribute(GlProgram.PositionSlot);
        Rlgl.EnableVertexAttribute(GlProgram.UvSlot);
        Rlgl.EnableVertexAttribute(GlProgram.ColorSlot);
        _bound = entry;
    }

    /// <summary>Draws indices [first, first + count) of the bound buffer as triangles.</summary>
    public void Draw(int first, int count)
    {
        if (Indexed)
            _drawElements(Triangles, count, UnsignedInt, (void*)((nint)first * sizeof(int)));
        else
            Rlgl.DrawVertexArray(first, count);
    }

    public void Unbind()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        if (Indexed)
            Rlgl.DisableVertexBufferElement();
        _bound = null;
    }

    /// <summary>Frees copies whose draw buffer is gone.</summary>
    public void Sweep()
    {
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Owner.TryGetTarget(out _))
                continue;
            Free(_all[i]);
            _all.RemoveAt(i);
        }
    }

    void UploadIndexed(DrawBuffer buffer, Entry entry)
    {
        var vertices = buffer.Vertices;
        // Buffer objects bind into the vertex array current at the time: ours, never the library's own.
        Rlgl.EnableVertexArray(_vao);
        if (entry.Vbo != 0 && buffer.TryGetRewrittenSince(entry.Version, out int first, out int end))
        {
            if (end > first)
                fixed (DrawVertex* data = vertices[first..end])
                    Rlgl.UpdateVertexBuffer(entry.Vbo, data, (end - first) * sizeof(DrawVertex), first * sizeof(DrawVertex));
            return;
        }
        fixed (DrawVertex* data = vertices)
            Reserve(ref entry.Vbo, ref entry.VertexCapacityBytes, vertices.Length * sizeof(DrawVertex), element: false, entry, data);
        var indices = buffer.Indices;
        fixed (int* data = indices)
            Reserve(ref entry.Ebo, ref entry.IndexCapacityBytes, indices.Length * sizeof(int), element: true, entry, data);
    }

    void UploadExpanded(DrawBuffer buffer, Entry entry)
    {
        var vertices = buffer.Vertices;
        var indices = buffer.Indices;
        if (_expanded.Length < indices.Length)
            _expanded = new DrawVertex[Math.Max(indices.Length, _expanded.Length * 2)];
        for (int i = 0; i < indices.Length; i++)
            _expanded[i] = vertices[indices[i]];
        Rlgl.EnableVertexArray(_vao);
        fixed (DrawVertex* data = _expanded)
            Reserve(ref entry.Vbo, ref entry.VertexCapacityBytes, indices.Length * sizeof(DrawVertex), element: false, entry, data);
    }

    /// <summary>Writes <paramref name="bytes"/> of data into the copy (none for an empty buffer), growing (and so replacing) it first if it is too small.</summary>
    void Reserve(ref uint id, ref int capacityBytes, int bytes, bool element, Entry entry, void* data)
    {
        if (id == 0 || capacityBytes < bytes)
        {
            if (id != 0)
                Rlgl.UnloadVertexBuffer(id);
            int capacity = Math.Max(Math.Max(1, bytes), capacityBytes * 2);
            id = element ? Rlgl.LoadVertexBufferElement(null, capacity, true) : Rlgl.LoadVertexBuffer(null, capacity, true);
            capacityBytes = capacity;
            if (_bound == entry)
                _bound = null;
        }
        if (bytes == 0)
            return;
        if (element)
            Rlgl.UpdateVertexBufferElements(id, data, bytes, 0);
        else
            Rlgl.UpdateVertexBuffer(id, data, bytes, 0);
    }

    static void Free(Entry entry)
    {
        if (entry.Vbo != 0)
            Rlgl.UnloadVertexBuffer(entry.Vbo);
        if (entry.Ebo != 0)
            Rlgl.UnloadVertexBuffer(entry.Ebo);
    }

    public void Dispose()
    {
        foreach (var entry in _all)
            Free(entry);
        _all.Clear();
        Rlgl.UnloadVertexArray(_vao);
    }
}

using Raylib_cs;

namespace Moonhost.Engine.Raylib;

/// <summary>
/// GPU copies of draw buffers, expanded to plain triangle lists (index i of a buffer is vertex i of
/// its copy). A buffer whose version did not change is not uploaded again; copies of buffers that
/// were collected are freed at the start of a frame.
/// </summary>
internal sealed unsafe class GlVertexBuffers : IDisposable
{
    sealed class Entry(WeakReference<DrawBuffer> owner)
    {
        public readonly WeakReference<DrawBuffer> Owner = owner;
        public uint Vbo;
        public int CapacityBytes;
        public int Version = -1;
    }

    readonly uint _vao = Rlgl.LoadVertexArray();
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<DrawBuffer, Entry> _entries = new();
    readonly List<Entry> _all = [];
    DrawVertex[] _expanded = new DrawVertex[1024];
    Entry? _bound;

    /// <summary>Makes the buffer's copy current (uploading it if it changed) and binds it for drawing.</summary>
    public void Bind(DrawBuffer buffer)
    {
        if (!_entries.TryGetValue(buffer, out var entry))
        {
            entry = new Entry(new WeakReference<DrawBuffer>(buffer));
            _entries.Add(buffer, entry);
            _all.Add(entry);
        }
        if (entry.Version != buffer.Version)
            Upload(buffer, entry);
        if (_bound == entry)
            return;
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBuffer(entry.Vbo);
        int stride = sizeof(DrawVertex);
        Rlgl.SetVertexAttribute(GlProgram.PositionSlot, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.SetVertexAttribute(GlProgram.UvSlot, 2, Rlgl.FLOAT, false, stride, 12);
        Rlgl.SetVertexAttribute(GlProgram.ColorSlot, 4, Rlgl.UNSIGNED_BYTE, true, stride, 20);
        Rlgl.EnableVertexAttribute(GlProgram.PositionSlot);
        Rlgl.EnableVertexAttribute(GlProgram.UvSlot);
        Rlgl.EnableVertexAttribute(GlProgram.ColorSlot);
        _bound = entry;
    }

    public void Unbind()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        _bound = null;
    }

    /// <summary>Frees copies whose draw buffer is gone.</summary>
    public void Sweep()
    {
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Owner.TryGetTarget(out _))
                continue;
            if (_all[i].Vbo != 0)
                Rlgl.UnloadVertexBuffer(_all[i].Vbo);
            _all.RemoveAt(i);
        }
    }

    void Upload(DrawBuffer buffer, Entry entry)
    {
        var vertices = buffer.Vertices;
        var indices = buffer.Indices;
        if (_expanded.Length < indices.Length)
            _expanded = new DrawVertex[Math.Max(indices.Length, _expanded.Length * 2)];
        for (int i = 0; i < indices.Length; i++)
            _expanded[i] = vertices[indices[i]];
        int bytes = Math.Max(1, indices.Length) * sizeof(DrawVertex);
        fixed (DrawVertex* data = _expanded)
        {
            if (entry.Vbo == 0 || entry.CapacityBytes < bytes)
            {
                if (entry.Vbo != 0)
                    Rlgl.UnloadVertexBuffer(entry.Vbo);
                int capacity = Math.Max(bytes, entry.CapacityBytes * 2);
                Rlgl.EnableVertexArray(_vao);
                entry.Vbo = Rlgl.LoadVertexBuffer(null, capacity, true);
                entry.CapacityBytes = capacity;
                if (_bound == entry)
                    _bound = null;
            }
            Rlgl.UpdateVertexBuffer(entry.Vbo, data, bytes, 0);
        }
        entry.Version = buffer.Version;
    }

    public void Dispose()
    {
        foreach (var entry in _all)
            if (entry.Vbo != 0)
                Rlgl.UnloadVertexBuffer(entry.Vbo);
        _all.Clear();
        Rlgl.UnloadVertexArray(_vao);
    }
}

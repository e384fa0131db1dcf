using System.Numerics;
using System.Runtime.InteropServices;

namespace Moonhost.Engine;

public sealed partial class Canvas
{
    /// <summary>What one graphic contributed to the last batch; a frame whose entries all match reuses it.</summary>
    struct BatchEntry
    {
        public Graphic Graphic;
        public Transform Transform;
        public int MeshVersion;
        public Material Material;
        public int MaterialVersion;
        public Texture Texture;
        public Matrix4x4 World;
        public float Alpha;
        public RectInt? Clip;
        // Where the last batch holds this graphic's vertices and indices.
        public int FirstVertex, VertexCount, FirstIndex, IndexCount;
        // The mesh's triangle version when its triangles were batched there.
        public int Triangles;
        // Whether the vertices there are what this entry draws (not waiting for a patch): a new batch copies them.
        public bool Written;
    }

    // The entries of the last collection in draw order. A collection rewrites them in place, finding each
    // graphic's entry by its last slot (its depth); an entry about to be overwritten while its graphic is
    // still to come is set aside (by its old slot) until the graphic takes it back.
    BatchEntry[] _entries = new BatchEntry[64], _setAside = new BatchEntry[64];
    readonly List<int> _setAsideSlots = [];
    int _entryCount, _previousCount;
    bool _entriesChanged;
    // The kept batch, and the one before it: a new batch copies unchanged graphics' vertices from the last one.
    DrawBuffer _buffer = new(), _spare = new();
    readonly List<DrawCommand> _commands = [];
    DrawOrder? _drawOrder;
    int _drawnCount;
    bool _batchInvalid = true;
    Camera? _batchCamera;
    UiSceneStamp _submittedFor = UiSceneStamp.None;
    RenderSystem? _system;
    // Scene version when the graphics were last collected: transforms unchanged since keep their recorded placement.
    int _collectedAt;

    /// <summary>Forces the next frame to batch again (group alpha, masks and enabling change what is drawn).</summary>
    internal void InvalidateBatch()
    {
        if (!IsAlive)
            return;
        RootCanvas._batchInvalid = true;
        SceneChanged();
    }

    /// <summary>The graphics drawn in the last frame, in draw order (bottom first); hit testing walks it backwards.</summary>
    public IReadOnlyList<Graphic> GraphicsInDrawOrder => _drawOrder ??= new DrawOrder(this);

    /// <summary>The graphics of the last batch, read from its entries (a batch is made from the collection it follows).</summary>
    sealed class DrawOrder(Canvas canvas) : IReadOnlyList<Graphic>
    {
        public int Count => canvas._drawnCount;

        public Graphic this[int index] => (uint)index < (uint)Count
            ? canvas._entries[index].Graphic
            : throw new ArgumentOutOfRangeException(nameof(index), $"Canvas '{canvas.Name}' drew {Count} graphics; there is none at {index}.");

        public IEnumerator<Graphic> GetEnumerator()
        {
            for (int i = 0; i < Count; i++)
                yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>Draw commands of the last batch.</summary>
    internal IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>
    /// Adds the draws of this canvas for <paramref name="camera"/>. While the scene stamp, the camera
    /// and the batch are as last time, nothing the draws were made from has changed and the last
    /// batch is submitted as it is; otherwise the graphics are collected and compared with the last
    /// ones: graphics that only moved, faded or changed vertices are rewritten in place, anything
    /// else batches again.
    /// </summary>
    internal void Submit(DrawPass pass, Camera? camera)
    {
        var stamp = UiSceneStamp.Of(Context);
        bool unchanged = stamp == _submittedFor && camera == _batchCamera && !_batchInvalid;
        var system = _system ??= RenderSystem.For(Context);
        if (!unchanged && CanPatchInPlace(stamp, camera, system, out bool moved) && PatchInPlace(system, moved))
        {
            _collectedAt = stamp.Scene;
            if (CacheChecks.Enabled)
                CheckAgainstCollection(camera, stamp, patched: true);
        }
        else if (!unchanged)
        {
            CollectAll(camera);
            _collectedAt = stamp.Scene;
            if (_batchInvalid || camera != _batchCamera || _entriesChanged)
                Rebatch(camera);
            else if (_patches.Count > 0)
                Patch();
        }
        else if (CacheChecks.Enabled)
            CheckAgainstCollection(camera, stamp, patched: false);
        _submittedFor = stamp;
        _rendersAtSubmit = system.RendersDone;
        foreach (var command in _commands)
            pass.Add(command);
    }

    /// <summary>Collects the graphics afresh and throws when they differ from the kept batch.</summary>
    void CheckAgainstCollection(Camera? camera, UiSceneStamp stamp, bool patched)
    {
        CollectAll(camera);
        _collectedAt = stamp.Scene;
        if (!_entriesChanged && _patches.Count == 0)
            return;
        throw new StaleCacheException(patched
            ? $"The draws of canvas '{Name}' patched in place for scene version {stamp.Scene} no longer match its graphics; a change other than a placement or a mesh rebuild did not record a structure change."
            : $"The draws of canvas '{Name}' kept for scene version {stamp.Scene} no longer match its graphics; a change of what is drawn did not record a scene change.");
    }

    void CollectAll(Camera? camera)
    {
        ReleaseSetAside(); // none, unless the last collection was cut short
        _previousCount = _entryCount;
        _entryCount = 0;
        _taken = 0;
        _clippedCount = 0;
        _entriesChanged = false;
        _patches.Clear();
        Collect(Transform, 1f, null, camera);
        if (_entryCount != _previousCount || _taken != _previousCount)
            _entriesChanged = true;
        // Let go of graphics no longer drawn: old entries past the new end, and those set aside and not taken back.
        if (_entryCount < _previousCount)
            Array.Clear(_entries, _entryCount, _previousCount - _entryCount);
        ReleaseSetAside();
    }

    void ReleaseSetAside()
    {
        foreach (int slot in _setAsideSlots)
            _setAside[slot] = default;
        _setAsideSlots.Clear();
    }

    // Entries of the previous collection taken over by this one.
    int _taken;

    /// <summary>
    /// Points <paramref name="e"/> (slot <paramref name="slot"/>) at the graphic's entry of the last collection, if it
    /// had one: in place when it keeps its slot, else taken from a later slot (emptied) or from those set aside.
    /// The slot's old entry is set aside first when another graphic's entry replaces it and its own graphic has
    /// not taken it yet. False (and the entry empty) for a graphic the last collection did not hold.
    /// </summary>
    bool TakeLastEntry(Graphic graphic, int slot, ref BatchEntry e)
    {
        int lastSlot = graphic.Depth;
        if (lastSlot == slot && slot < _previousCount && ReferenceEquals(e.Graphic, graphic))
            return true;
        _entriesChanged = true;
        if (slot < _previousCount && e.Graphic is not null)
        {
            if (slot >= _setAside.Length)
                Array.Resize(ref _setAside, Math.Max(slot + 1, _setAside.Length * 2));
            _setAside[slot] = e;
            _setAsideSlots.Add(slot);
        }
        // A depth from before the last collection (the graphic was not drawn in it) may point anywhere.
        if ((uint)lastSlot < (uint)_previousCount && (lastSlot > slot || lastSlot < _setAside.Length))
        {
            ref var last = ref lastSlot > slot ? ref _entries[lastSlot] : ref _setAside[lastSlot];
            if (ReferenceEquals(last.Graphic, graphic))
            {
                e = last;
                last = default;
                return true;
            }
        }
        e = default;
        return false;
    }

    /// <summary>
    /// Depth-first over active objects: groups multiply alpha, masks intersect clips, graphics are
    /// recorded in draw order, each compared with its entry of the last collection (wherever it sat).
    /// </summary>
    void Collect(Transform t, float alpha, RectInt? clip, Camera? camera)
    {
        var components = t.SceneObject.components;
        RectInt? childClip = clip;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup group when group.IsActiveAndEnabled:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case RectMask mask when mask.IsActiveAndEnabled:
                    var rect = mask.GetScreenClip(camera);
                    childClip = childClip is { } outer ? outer.Intersect(rect) : rect;
                    break;
            }
        }
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
                Record(graphic, t, MathUtil.Clamp01(alpha), graphic is MaskableGraphic { Maskable: false } ? null : clip);
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf)
                Collect(children[i], alpha, childClip, camera);
    }

    void Record(Graphic graphic, Transform t, float alpha, RectInt? clip)
    {
        if (_entryCount == _entries.Length)
            Array.Resize(ref _entries, _entries.Length * 2);
        int slot = _entryCount;
        ref var e = ref _entries[slot];
        bool known = TakeLastEntry(graphic, slot, ref e);
        if (known)
            _taken++;
        // Its transform untouched since the last collection: placed as recorded.
        bool placedAsBefore = known && !t.ChangedSince(_collectedAt);
        if (placedAsBefore && CacheChecks.Enabled && (t.LocalToWorldMatrix != e.World || t is RectTransform moved && moved.Rect != graphic.BuiltRect))
            throw new StaleCacheException(
                $"The placement of '{graphic.Name}' kept by canvas '{Name}' no longer matches its transform; a transform change did not record its version.");
        // Dirtied after the canvas update (a render hook) or moved about its pivot without a size change: build it now, so it is drawn as it is.
        if (graphic.IsDirty || (!placedAsBefore && t is RectTransform rt && rt.Rect != graphic.BuiltRect))
            graphic.Rebuild();
        graphic.Depth = _entryCount++;
        graphic.BatchedBy = this;
        if (clip != null)
            _clippedCount++;
        var material = graphic.MaterialIn(_system!);
        var texture = graphic.MainTexture;
        var world = placedAsBefore ? e.World : t.LocalToWorldMatrix;
        if (known && e.MeshVersion == graphic.MeshVersion && ReferenceEquals(e.Material, material)
            && e.MaterialVersion == material.Version && ReferenceEquals(e.Texture, texture) && e.Alpha == alpha && e.Clip == clip
            && (placedAsBefore || e.World == world))
            return;
        if (known && ReferenceEquals(e.Material, material) && e.MaterialVersion == material.Version
            && ReferenceEquals(e.Texture, texture) && e.Clip == clip && FitsInPlace(e, graphic.Mesh))
        {
            // Same draw state and mesh shape: only this graphic's vertices change.
            e.MeshVersion = graphic.MeshVersion;
            e.World = world;
            e.Alpha = alpha;
            e.Written = false;
            _patches.Add(slot);
            return;
        }
        e = new BatchEntry
        {
            Graphic = graphic,
            Transform = t,
            MeshVersion = graphic.MeshVersion,
            Material = material,
            MaterialVersion = material.Version,
            Texture = texture,
            World = world,
            Alpha = alpha,
            Clip = clip,
        };
        _entriesChanged = true;
    }

    void Rebatch(Camera? camera)
    {
        _batchInvalid = false;
        _batchCamera = camera;
        (_buffer, _spare) = (_spare, _buffer);
        _buffer.Clear();
        _commands.Clear();
        _drawnCount = _entryCount;
        _materialValues = default;
        _run = default;
        for (int i = 0; i < _entryCount; i++)
            Append(ref _entries[i]);
        CloseRun();
    }

    /// <summary>Material values read once per run of graphics sharing a material (property reads are lookups by name).</summary>
    struct MaterialValues
    {
        public Material? Material;
        public int Version;
        public Color Tint;
        public Vector2 UvScale, UvOffset;
        public bool Fog;
    }

    MaterialValues _materialValues;

    /// <summary>The draw being gathered: consecutive graphics with the same draw state extend it.</summary>
    struct Run
    {
        public Texture? Texture;
        public BlendMode Blend;
        public RectInt? Clip;
        public bool Fog;
        public int FirstIndex, IndexCount;
    }

    Run _run;

    void Append(ref BatchEntry entry)
    {
        int firstIndex = _buffer.IndexCount;
        if (entry.Written)
            CopyFromLastBatch(ref entry);
        else
            WriteFromMesh(ref entry);
        entry.FirstIndex = firstIndex;
        entry.Written = true;
        if (entry.IndexCount == 0)
            return;

        LoadMaterialValues(entry.Material);
        var blend = entry.Material.Blend;
        bool fog = _materialValues.Fog;
        ref var run = ref _run;
        // Graphics are appended back to back, so a run with the same state simply grows.
        if (run.IndexCount > 0 && ReferenceEquals(run.Texture, entry.Texture) && run.Blend == blend && run.Fog == fog && run.Clip == entry.Clip)
        {
            run.IndexCount += entry.IndexCount;
            return;
        }
        CloseRun();
        run = new Run { Texture = entry.Texture, Blend = blend, Clip = entry.Clip, Fog = fog, FirstIndex = firstIndex, IndexCount = entry.IndexCount };
    }

    void WriteFromMesh(ref BatchEntry entry)
    {
        var mesh = entry.Graphic.Mesh;
        entry.VertexCount = entry.IndexCount = 0;
        if (mesh.IndexCount == 0)
            return;
        var target = _buffer.AddVertices(mesh.VertexCount, out int baseVertex);
        WriteVertices(target, entry);
        _buffer.AddIndices(mesh.Indices, baseVertex);
        entry.FirstVertex = baseVertex;
        entry.VertexCount = mesh.VertexCount;
        entry.IndexCount = mesh.IndexCount;
        entry.Triangles = mesh.TriangleVersion;
    }

    /// <summary>
    /// Takes the graphic's vertices and triangles from where the last batch holds them (it draws as it
    /// did there), without reading its mesh. With cache checks on, they are written from the mesh as
    /// well and must come out the same.
    /// </summary>
    void CopyFromLastBatch(ref BatchEntry entry)
    {
        if (entry.IndexCount == 0)
            return;
        var target = _buffer.AddVertices(entry.VertexCount, out int baseVertex);
        var kept = _spare.Vertices.Slice(entry.FirstVertex, entry.VertexCount);
        kept.CopyTo(target);
        _buffer.AddIndices(_spare.Indices.Slice(entry.FirstIndex, entry.IndexCount), baseVertex - entry.FirstVertex);
        entry.FirstVertex = baseVertex;
        if (CacheChecks.Enabled)
            CheckCopied(target, kept, entry);
    }

    void CheckCopied(Span<DrawVertex> copied, ReadOnlySpan<DrawVertex> kept, in BatchEntry entry)
    {
        WriteVertices(copied, entry);
        bool same = MemoryMarshal.AsBytes(copied).SequenceEqual(MemoryMarshal.AsBytes(kept));
        var indices = _buffer.Indices[^entry.IndexCount..];
        var meshIndices = entry.Graphic.Mesh.Indices;
        same &= meshIndices.Length == indices.Length;
        for (int i = 0; same && i < indices.Length; i++)
            same = indices[i] == meshIndices[i] + entry.FirstVertex;
        if (!same)
            throw new StaleCacheException(
                $"The vertices of '{entry.Graphic.Name}' kept by canvas '{Name}' no longer match its mesh; a change of what it draws did not record its version.");
    }

    void CloseRun()
    {
        ref var run = ref _run;
        if (run.IndexCount > 0)
            _commands.Add(new DrawCommand(_buffer, run.FirstIndex, run.IndexCount, run.Texture!, run.Blend, run.Clip, false, run.Fog));
        run = default;
    }

    /// <summary>The graphic's vertices in world space with the material's tint and uv transform; loads the material's values first.</summary>
    void WriteVertices(Span<DrawVertex> target, in BatchEntry entry)
    {
        var mesh = entry.Graphic.Mesh;
        LoadMaterialValues(entry.Material);
        ref var m = ref _materialValues;
        var tint = m.Tint;
        tint.A *= entry.Alpha;
        var uvScale = m.UvScale;
        var uvOffset = m.UvOffset;
        bool plainUv = uvScale == Vector2.One && uvOffset == Vector2.Zero;
        bool plainTint = tint == Color.White;

        var source = mesh.Vertices;
        var world = entry.World;
        for (int i = 0; i < source.Length; i++)
        {
            ref readonly var v = ref source[i];
            target[i] = new DrawVertex(
                Vector3.Transform(v.Position, world),
                plainUv ? v.Uv0 : v.Uv0 * uvScale + uvOffset,
                plainTint ? v.Color : Tint(v.Color, tint));
        }
    }

    void LoadMaterialValues(Material material)
    {
        ref var m = ref _materialValues;
        if (ReferenceEquals(m.Material, material) && m.Version == material.Version)
            return;
        m.Material = material;
        m.Version = material.Version;
        m.Tint = material.Color;
        m.UvScale = material.MainTextureScale;
        m.UvOffset = material.MainTextureOffset;
        m.Fog = material.Shader.TakesFog || material.GetFloat("_UseFog") >= 0.5f;
    }

    static Color32 Tint(Color32 c, Color tint) => new(
        Color32.ToByte(c.R / 255f * tint.R), Color32.ToByte(c.G / 255f * tint.G),
        Color32.ToByte(c.B / 255f * tint.B), Color32.ToByte(c.A / 255f * tint.A));
}

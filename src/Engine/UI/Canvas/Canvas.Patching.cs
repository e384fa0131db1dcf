namespace Moonhost.Engine;

public sealed partial class Canvas
{
    // Slots whose graphic moved, faded or was rebuilt with the same mesh shape since the last batch.
    readonly List<int> _patches = [];
    // Graphics of the last collection drawn under a mask: their clip follows the mask's (and the camera's) placement.
    int _clippedCount;
    // Renders finished in the context when this canvas last drew: the marks listed since go with that batch only if it was the last render.
    int _rendersAtSubmit = -1;

    /// <summary>
    /// Whether the kept batch can be patched where it lies: the same materials, screen and camera, every
    /// structure change since it was drawn a mesh mark the render system still lists, and, if transforms
    /// moved, no clipped graphic (a clip is placed by its mask, not by the graphic's own transform).
    /// </summary>
    bool CanPatchInPlace(UiSceneStamp stamp, Camera? camera, RenderSystem system, out bool moved)
    {
        int marks = unchecked(stamp.Structure - _submittedFor.Structure);
        moved = unchecked(stamp.Scene - _submittedFor.Scene) != marks;
        if (_batchInvalid || camera != _batchCamera || stamp.Materials != _submittedFor.Materials
            || stamp.ScreenWidth != _submittedFor.ScreenWidth || stamp.ScreenHeight != _submittedFor.ScreenHeight)
            return false;
        if (marks != 0 && (marks != system.MarksSinceRender || _rendersAtSubmit + 1 != system.RendersDone))
            return false;
        return !moved || _clippedCount == 0;
    }

    /// <summary>
    /// Rewrites, in the kept buffer, the vertices of the marked graphics this canvas draws and, when transforms moved, of the
    /// graphics whose transforms moved since the last collection, without walking the hierarchy. False
    /// (and the batch marked invalid) when a graphic's draw state or mesh shape no longer fits its place,
    /// so the caller collects and batches again.
    /// </summary>
    bool PatchInPlace(RenderSystem system, bool moved)
    {
        var marked = system.MarkedSinceRender;
        // A rebuild here may mark more graphics (listed at the end): the count is read on every turn.
        for (int m = WroteEveryMark(system) ? marked.Count : 0; m < marked.Count; m++)
        {
            int slot = marked[m].Depth;
            // A marked graphic this canvas does not draw (another canvas's, or an inactive one) is not in its slot.
            if ((uint)slot < (uint)_entryCount && ReferenceEquals(_entries[slot].Graphic, marked[m]) && !TryPatch(slot, moved))
                return false;
        }
        if (moved)
            for (int slot = 0; slot < _entryCount; slot++)
                if (_entries[slot].Transform.ChangedSince(_collectedAt) && !TryPatch(slot, anyMoved: true))
                    return false;
        return true;
    }

    /// <summary>Patches one slot; <paramref name="anyMoved"/> false means no transform moved, so none is looked at.</summary>
    bool TryPatch(int slot, bool anyMoved)
    {
        ref var e = ref _entries[slot];
        var graphic = e.Graphic;
        var t = e.Transform;
        bool moved = anyMoved && t.ChangedSince(_collectedAt);
        // Moved about its pivot without a size change, say: build it now, so it is drawn as it is.
        if (graphic.IsDirty || moved && t is RectTransform rt && rt.Rect != graphic.BuiltRect)
            graphic.Rebuild();
        var world = moved ? t.LocalToWorldMatrix : e.World;
        if (e.MeshVersion == graphic.MeshVersion && e.World == world)
            return true;
        if (!DrawsInPlace(e, graphic))
        {
            // Vertices already rewritten do no harm: the whole batch is written again.
            _batchInvalid = true;
            return false;
        }
        e.World = world;
        Rewrite(ref e);
        return true;
    }

    /// <summary>
    /// Right after the canvas update rebuilt <paramref name="graphic"/>, writes its new vertices into the
    /// kept batch while its mesh is at hand, if it still fits its slot there; the frame's patch then
    /// finds it current. Anything else (a new shape, texture or material) is left to the frame.
    /// </summary>
    internal void WriteRebuilt(Graphic graphic)
    {
        int slot = graphic.Depth;
        if (_batchInvalid || (uint)slot >= (uint)_entryCount)
            return;
        ref var e = ref _entries[slot];
        if (!ReferenceEquals(e.Graphic, graphic) || e.MeshVersion == graphic.MeshVersion)
            return;
        if (!DrawsInPlace(e, graphic))
        {
            // The frame's patch would find the same and batch again; say so now, so it need not look.
            _batchInvalid = true;
            return;
        }
        // Placed as recorded: a transform moved since is rewritten again by the frame's patch.
        Rewrite(ref e);
        NoteWritten();
    }

    // Meshes WriteRebuilt wrote in the render being prepared (numbered as the render system counts them).
    int _writesRender = -1, _writes;

    void NoteWritten()
    {
        int render = _system!.RendersDone;
        if (_writesRender != render)
            (_writesRender, _writes) = (render, 0);
        _writes++;
    }

    /// <summary>
    /// Whether every graphic marked since the last render is already current in the kept batch, so the
    /// patch need not visit them: none still waits for its rebuild (a mark made after the canvas update
    /// waits), and every mesh rebuilt since the render was written here (none was rebuilt by another
    /// path or for another canvas; one that did not fit left the batch invalid).
    /// </summary>
    bool WroteEveryMark(RenderSystem system) =>
        _writesRender == system.RendersDone && _writes == system.RebuildsSinceRender && !system.RebuildsWaiting;

    /// <summary>Whether the graphic draws as its entry did (material, texture, mesh shape), so only its vertices differ.</summary>
    bool DrawsInPlace(in BatchEntry e, Graphic graphic)
    {
        var material = graphic.MaterialIn(_system!);
        return ReferenceEquals(e.Material, material) && e.MaterialVersion == material.Version
            && ReferenceEquals(e.Texture, graphic.MainTexture) && FitsInPlace(e, graphic.Mesh);
    }

    /// <summary>Takes the graphic's current mesh into its entry and writes its vertices where they lie.</summary>
    void Rewrite(ref BatchEntry e)
    {
        e.MeshVersion = e.Graphic.MeshVersion;
        if (e.VertexCount > 0)
            WriteVertices(_buffer.RewriteVertices(e.FirstVertex, e.VertexCount), e);
    }

    /// <summary>
    /// Whether the graphic's mesh can take the place of what the entry put into the last batch: as
    /// many vertices and the same triangles, so the draws stay as they are and only vertices change.
    /// </summary>
    bool FitsInPlace(in BatchEntry entry, UiMesh mesh)
    {
        if (mesh.IndexCount != entry.IndexCount)
            return false;
        if (mesh.IndexCount == 0)
            return true;
        bool fits = mesh.VertexCount == entry.VertexCount && mesh.TriangleVersion == entry.Triangles;
        if (fits && CacheChecks.Enabled && !SameTrianglesAsBatched(entry, mesh))
            throw new StaleCacheException(
                $"The triangles of '{entry.Graphic.Name}' batched by canvas '{Name}' no longer match its mesh, though its triangle version did not change.");
        return fits;
    }

    bool SameTrianglesAsBatched(in BatchEntry entry, UiMesh mesh)
    {
        var batched = _buffer.Indices.Slice(entry.FirstIndex, entry.IndexCount);
        var indices = mesh.Indices;
        for (int i = 0; i < batched.Length; i++)
            if (batched[i] != indices[i] + entry.FirstVertex)
                return false;
        return true;
    }

    /// <summary>Rewrites the vertices of the patched slots in the kept batch.</summary>
    void Patch()
    {
        for (int i = 0; i < _patches.Count; i++)
        {
            ref var entry = ref _entries[_patches[i]];
            if (entry.VertexCount > 0)
                WriteVertices(_buffer.RewriteVertices(entry.FirstVertex, entry.VertexCount), entry);
            entry.Written = true;
        }
        _patches.Clear();
    }
}

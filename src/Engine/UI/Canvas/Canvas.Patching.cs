namespace Moonhost.Engine;

public sealed partial class Canvas
{
    // Slots whose graphic moved, faded or was rebuilt with the same mesh shape since the last batch.
    readonly List<int> _patches = [];
    // Graphics of the last collection drawn under a mask: their clip follows the mask's (and the camera's) placement.
    int _clippedCount;

    /// <summary>
    /// Whether only transform placements can have changed since the kept batch: the same structure,
    /// materials, screen and camera, and no clipped graphic (a clip is placed by its mask, not by the
    /// graphic's own transform). Then every difference lies in a transform stamped after the last collection.
    /// </summary>
    bool OnlyPlacementsChanged(UiSceneStamp stamp, Camera? camera) =>
        !_batchInvalid && camera == _batchCamera && _clippedCount == 0 && stamp.SameStructureAs(_submittedFor) && stamp.Materials == _submittedFor.Materials;

    /// <summary>
    /// Rewrites the vertices of the graphics whose transforms moved since the last collection, without
    /// walking the hierarchy. False (and the batch marked invalid) when a moved graphic's mesh no
    /// longer fits its place, so the caller collects and batches again.
    /// </summary>
    bool PatchMoved()
    {
        _patches.Clear();
        for (int i = 0; i < _entryCount; i++)
        {
            ref var e = ref _entries[i];
            var t = e.Transform;
            if (!t.ChangedSince(_collectedAt))
                continue;
            var graphic = e.Graphic;
            // Moved about its pivot without a size change, say: build it now, so it is drawn as it is.
            if (graphic.IsDirty || t is RectTransform rt && rt.Rect != graphic.BuiltRect)
                graphic.Rebuild();
            var world = t.LocalToWorldMatrix;
            if (e.MeshVersion == graphic.MeshVersion && e.World == world)
                continue;
            if (!FitsInPlace(e, graphic.Mesh))
            {
                _patches.Clear();
                _batchInvalid = true;
                return false;
            }
            e.MeshVersion = graphic.MeshVersion;
            e.World = world;
            _patches.Add(i);
        }
        Patch();
        return true;
    }

    /// <summary>
    /// Whether the graphic's mesh can take the place of what the entry put into the last batch: as
    /// many vertices and the same triangles, so the draws stay as they are and only vertices change.
    /// </summary>
    bool FitsInPlace(in BatchEntry entry, UiMesh mesh)
    {
        if (mesh.IndexCount != entry.IndexCount || (mesh.IndexCount > 0 && mesh.Vertices.Length != entry.VertexCount))
            return false;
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
            ref readonly var entry = ref _entries[_patches[i]];
            if (entry.VertexCount > 0)
                WriteVertices(_buffer.RewriteVertices(entry.FirstVertex, entry.VertexCount), entry);
        }
        _patches.Clear();
    }
}

namespace Moonhost.Engine;

public sealed partial class Canvas
{
    // Slots whose graphic moved, faded or was rebuilt with the same mesh shape since the last batch.
    readonly List<int> _patches = [];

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

using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Turns a posed skeleton into one triangle list: every visible attachment in draw order, in skeleton
/// space, tinted by skeleton × slot × attachment colour. The buffers are kept and grown, never shrunk,
/// so building the same character every frame allocates nothing once warm.
/// </summary>
public sealed class SkeletonMeshBuilder
{
    Vector3[] _positions = new Vector3[64];
    Vector2[] _uvs = new Vector2[64];
    Color32[] _colors = new Color32[64];
    int[] _indices = new int[96];
    Vector2[] _scratch = new Vector2[16];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vector2> Uvs => _uvs.AsSpan(0, VertexCount);
    public ReadOnlySpan<Color32> Colors => _colors.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    /// <summary>The texture of the first attachment drawn; none when nothing is drawn or its atlas is not there yet.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>Whether attachments of more than one texture were drawn (only the first texture draws them all).</summary>
    public bool MixedTextures { get; private set; }

    /// <summary>
    /// Builds the mesh. Each slot in draw order sits <paramref name="depthStep"/> nearer the viewer (−z) than
    /// the one before, so depth-tested drawing keeps the draw order.
    /// </summary>
    public void Build(Skeleton skeleton, float depthStep)
    {
        VertexCount = 0;
        IndexCount = 0;
        Texture = null;
        MixedTextures = false;
        var order = skeleton.DrawOrder;
        for (int s = 0; s < order.Count; s++)
        {
            var slot = order[s];
            if (slot.Attachment is not { } attachment)
                continue;
            var tint = skeleton.Color * slot.Color * attachment.Color;
            if (tint.A <= 0f)
                continue;
            var texture = attachment.Sprite.Texture;
            if (Texture == null)
                Texture = texture;
            else if (texture != null && texture != Texture)
                MixedTextures = true;

            int count = attachment.VertexCount;
            int first = VertexCount;
            EnsureVertices(first + count);
            if (_scratch.Length < count)
                _scratch = new Vector2[Math.Max(count, _scratch.Length * 2)];
            var world = _scratch.AsSpan(0, count);
            attachment.WorldVertices(slot.Bone, world);
            attachment.AtlasUvs(_uvs.AsSpan(first, count));
            float z = -s * depthStep;
            Color32 color = tint;
            for (int i = 0; i < count; i++)
            {
                _positions[first + i] = new Vector3(world[i], z);
                _colors[first + i] = color;
            }
            VertexCount += count;

            var triangles = attachment.Triangles;
            EnsureIndices(IndexCount + triangles.Length);
            for (int i = 0; i < triangles.Length; i++)
                _indices[IndexCount + i] = first + triangles[i];
            IndexCount += triangles.Length;
        }
    }

    /// <summary>Writes the last build into <paramref name="mesh"/>.</summary>
    public void WriteTo(Mesh mesh) => mesh.Overwrite(Positions, Uvs, Colors, Indices);

    void EnsureVertices(int needed)
    {
        if (needed <= _positions.Length)
            return;
        int size = Math.Max(needed, _positions.Length * 2);
        Array.Resize(ref _positions, size);
        Array.Resize(ref _uvs, size);
        Array.Resize(ref _colors, size);
    }

    void EnsureIndices(int needed)
    {
        if (needed > _indices.Length)
            Array.Resize(ref _indices, Math.Max(needed, _indices.Length * 2));
    }
}

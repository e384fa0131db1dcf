using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Something a slot shows: a textured polygon placed in its slot's bone space, cut from an atlas sprite.
/// Texture coordinates are given within the sprite's rectangle (0..1, v up) and mapped onto the atlas
/// when the mesh is built, so a sprite whose atlas arrives late still draws right.
/// </summary>
public abstract class Attachment(string name, Sprite sprite)
{
    public string Name { get; } = name;
    public Sprite Sprite { get; } = sprite;
    public Color Color { get; set; } = Color.White;

    public abstract int VertexCount { get; }

    /// <summary>Triangles as indices into this attachment's own vertices.</summary>
    public abstract ReadOnlySpan<int> Triangles { get; }

    /// <summary>Writes the vertices placed by <paramref name="bone"/>'s world transform.</summary>
    public abstract void WorldVertices(Bone bone, Span<Vector2> output);

    /// <summary>Texture coordinates within the sprite's rectangle, one per vertex.</summary>
    protected abstract ReadOnlySpan<Vector2> RegionUvs { get; }

    /// <summary>Writes the atlas texture coordinates, one per vertex.</summary>
    public void AtlasUvs(Span<Vector2> output)
    {
        // Worked out once per texture the sprite has: a late-bound sprite gets its atlas (and place in it) later.
        var texture = Sprite.Texture;
        if (_atlasUvs == null || texture != _uvTexture)
        {
            var outer = Sprite.OuterUv;
            var min = new Vector2(outer.X, outer.Y);
            var size = new Vector2(outer.Z - outer.X, outer.W - outer.Y);
            var region = RegionUvs;
            _atlasUvs ??= new Vector2[region.Length];
            for (int i = 0; i < region.Length; i++)
                _atlasUvs[i] = min + region[i] * size;
            _uvTexture = texture;
        }
        _atlasUvs.CopyTo(output);
    }

    Vector2[]? _atlasUvs;
    Texture? _uvTexture;
}

/// <summary>
/// A rectangle of the sprite, <see cref="Width"/> × <see cref="Height"/> units, centred on an offset
/// from its bone and turned and scaled there. Its vertices run TL, TR, BR, BL:
/// <code>
///   0 ---- 1
///   |   /  |
///   3 ---- 2
/// </code>
/// </summary>
public sealed class RegionAttachment : Attachment
{
    static readonly int[] QuadTriangles = [0, 1, 2, 2, 3, 0];
    static readonly Vector2[] QuadUvs = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];

    readonly Vector2[] _corners = new Vector2[4];

    public RegionAttachment(string name, Sprite sprite, float x, float y, float rotation, float scaleX, float scaleY, float width, float height)
        : base(name, sprite)
    {
        X = x; Y = y; Rotation = rotation; ScaleX = scaleX; ScaleY = scaleY; Width = width; Height = height;
        float cos = MathF.Cos(rotation * MathUtil.Deg2Rad), sin = MathF.Sin(rotation * MathUtil.Deg2Rad);
        float hw = width * scaleX / 2, hh = height * scaleY / 2;
        ReadOnlySpan<Vector2> local = [new(-hw, hh), new(hw, hh), new(hw, -hh), new(-hw, -hh)];
        for (int i = 0; i < 4; i++)
            _corners[i] = new Vector2(x + local[i].X * cos - local[i].Y * sin, y + local[i].X * sin + local[i].Y * cos);
    }

    public float X { get; }
    public float Y { get; }
    public float Rotation { get; }
    public float ScaleX { get; }
    public float ScaleY { get; }
    public float Width { get; }
    public float Height { get; }

    public override int VertexCount => 4;
    public override ReadOnlySpan<int> Triangles => QuadTriangles;
    protected override ReadOnlySpan<Vector2> RegionUvs => QuadUvs;

    public override void WorldVertices(Bone bone, Span<Vector2> output)
    {
        for (int i = 0; i < 4; i++)
            output[i] = bone.LocalToWorld(_corners[i]);
    }
}

/// <summary>A free polygon of the sprite: vertices in its bone's space with their own texture coordinates.</summary>
public sealed class MeshAttachment : Attachment
{
    readonly Vector2[] _vertices;
    readonly Vector2[] _uvs;
    readonly int[] _triangles;

    public MeshAttachment(string name, Sprite sprite, Vector2[] vertices, Vector2[] uvs, int[] triangles) : base(name, sprite)
    {
        if (uvs.Length != vertices.Length)
            throw new ArgumentException($"Mesh attachment '{name}' has {vertices.Length} vertices but {uvs.Length} texture coordinates.", nameof(uvs));
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh attachment '{name}' needs a multiple of 3 triangle indices; it has {triangles.Length}.", nameof(triangles));
        foreach (int t in triangles)
            if ((uint)t >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh attachment '{name}' has the triangle index {t}, outside its {vertices.Length} vertices.", nameof(triangles));
        _vertices = vertices;
        _uvs = uvs;
        _triangles = triangles;
    }

    public override int VertexCount => _vertices.Length;
    public override ReadOnlySpan<int> Triangles => _triangles;
    protected override ReadOnlySpan<Vector2> RegionUvs => _uvs;

    public override void WorldVertices(Bone bone, Span<Vector2> output)
    {
        for (int i = 0; i < _vertices.Length; i++)
            output[i] = bone.LocalToWorld(_vertices[i]);
    }
}

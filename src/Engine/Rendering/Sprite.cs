using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// A rectangle of a texture with a pivot, a nine-patch border and a pixels-per-unit scale.
/// <see cref="Rect"/> is in texture pixels with its origin at the bottom-left; <see cref="Border"/>
/// is (left, bottom, right, top) in pixels. A sprite made from an atlas tag and a sprite name
/// resolves its texture through the late-bound atlas request when first used.
/// </summary>
public sealed class Sprite : EngineObject
{
    Texture? _texture;
    Rect _rect;
    readonly string? _atlasTag;

    Sprite(Texture? texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, string? atlasTag)
    {
        _texture = texture;
        _rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        Border = border;
        _atlasTag = atlasTag;
    }

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.X < 0 || rect.Y < 0 || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rect ({rect.X}, {rect.Y}, {rect.Width}, {rect.Height}) lies outside texture '{texture.Name}' of {texture.Width} x {texture.Height}.");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border, null) { Name = texture.Name };
    }

    /// <summary>The whole texture as one sprite, pivot at the centre.</summary>
    public static Sprite FromTexture(Texture texture) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    /// <summary>A sprite whose atlas is supplied later by whoever answers <see cref="SpriteAtlas.AtlasRequested"/>.</summary>
    public static Sprite LateBound(string atlasTag, string spriteName) =>
        new(null, default, new Vector2(0.5f, 0.5f), 100f, default, atlasTag) { Name = spriteName };

    /// <summary>The texture, or none while a late-bound atlas has not been supplied.</summary>
    public Texture? Texture
    {
        get
        {
            Resolve();
            return _texture;
        }
    }

    public Rect Rect
    {
        get
        {
            Resolve();
            return _rect;
        }
    }

    public Vector2 Pivot { get; private set; }
    public Vector4 Border { get; private set; }
    public float PixelsPerUnit { get; private set; }

    /// <summary>Uv of the rect's corners: (u min, v min, u max, v max).</summary>
    public Vector4 OuterUv => Uvs().Outer;

    /// <summary>Uv of the border's inner corners (where the nine-patch centre begins and ends).</summary>
    public Vector4 InnerUv => Uvs().Inner;

    // Images ask for the uvs on every rebuild; they change only with the texture or its size (the rect
    // and border are fixed once resolved).
    (Vector4 Outer, Vector4 Inner) _uvs;
    Texture? _uvTexture;
    int _uvWidth, _uvHeight;

    internal (Vector4 Outer, Vector4 Inner) Uvs()
    {
        var t = Texture;
        if (t == null)
            return (new Vector4(0, 0, 1, 1), new Vector4(0, 0, 1, 1));
        bool kept = ReferenceEquals(t, _uvTexture) && t.Width == _uvWidth && t.Height == _uvHeight;
        if (kept && !CacheChecks.Enabled)
            return _uvs;
        var fresh = ComputeUvs(t);
        if (kept && fresh != _uvs)
            throw new StaleCacheException($"The uvs kept by sprite '{Name}' no longer match its texture '{t.Name}'.");
        _uvs = fresh;
        _uvTexture = t;
        _uvWidth = t.Width;
        _uvHeight = t.Height;
        return fresh;
    }

    (Vector4 Outer, Vector4 Inner) ComputeUvs(Texture t)
    {
        var r = _rect;
        float w = t.Width, h = t.Height;
        return (new Vector4(r.X / w, r.Y / h, (r.X + r.Width) / w, (r.Y + r.Height) / h),
            new Vector4((r.X + Border.X) / w, (r.Y + Border.Y) / h, (r.X + r.Width - Border.Z) / w, (r.Y + r.Height - Border.W) / h));
    }

    /// <summary>Width and height in pixels.</summary>
    public Vector2 Size => new(Rect.Width, Rect.Height);

    void Resolve()
    {
        if (_texture != null || _atlasTag == null)
            return;
        var atlas = SpriteAtlas.Request(_atlasTag);
        if (atlas?.GetSprite(Name) is { } source && source._atlasTag == null)
        {
            _texture = source._texture;
            _rect = source._rect;
            Pivot = source.Pivot;
            Border = source.Border;
            PixelsPerUnit = source.PixelsPerUnit;
        }
    }
}

using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Shelf-packed glyph bitmaps in one texture (white, coverage in alpha, rows bottom-up). It starts
/// small and doubles when full; at the largest size a full atlas is emptied instead. Either way the
/// owner is told, because every glyph placed before has lost its place.
/// </summary>
internal sealed class GlyphAtlas
{
    const int Padding = 1;
    const int MaxSize = 4096;

    int _shelfX, _shelfY, _shelfHeight;

    public GlyphAtlas(string name, int initialSize = 512)
    {
        Texture = new Texture(initialSize, initialSize, TextureFormat.Alpha8) { Name = name };
        Texture.Apply();
    }

    public Texture Texture { get; }

    /// <summary>
    /// Copies a top-down coverage bitmap into the atlas. Returns false (with the atlas grown or
    /// emptied) when it had no room; the caller then re-adds what it still needs.
    /// </summary>
    public bool TryAdd(ReadOnlySpan<byte> coverage, int width, int height, out Vector2 uvMin, out Vector2 uvMax)
    {
        uvMin = uvMax = Vector2.Zero;
        if (!TryPlace(width + Padding * 2, height + Padding * 2, out int x, out int y))
        {
            Reset(Texture.Width < MaxSize ? Texture.Width * 2 : Texture.Width);
            return false;
        }
        x += Padding;
        y += Padding;
        var pixels = Texture.PixelsForWriting;
        int atlasWidth = Texture.Width;
        for (int row = 0; row < height; row++)
        {
            int dst = (y + height - 1 - row) * atlasWidth + x;
            for (int col = 0; col < width; col++)
                pixels[dst + col] = new Color32(255, 255, 255, coverage[row * width + col]);
        }
        Texture.Apply();
        float w = Texture.Width, h = Texture.Height;
        uvMin = new Vector2(x / w, y / h);
        uvMax = new Vector2((x + width) / w, (y + height) / h);
        return true;
    }

    bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width > Texture.Width || height > Texture.Height)
            throw new FontFormatException($"A glyph of {width} x {height} pixels does not fit the glyph atlas '{Texture.Name}'; use a smaller font size.");
        if (_shelfX + width > Texture.Width)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + height > Texture.Height)
            return false;
        x = _shelfX;
        y = _shelfY;
        _shelfX += width;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return true;
    }

    void Reset(int size)
    {
        if (size != Texture.Width)
            Texture.Resize(size, size);
        else
            Texture.PixelsForWriting.Clear();
        Texture.Apply();
        _shelfX = _shelfY = _shelfHeight = 0;
    }
}

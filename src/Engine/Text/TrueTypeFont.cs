/*
 * Supplies glyph measurements and bitmaps from TrueType data, caching both for the text layout.
 * Measuring reads only the outlines, while GetGlyph also rasterises into a shared scratch buffer
 * and packs the result into the atlas. When the atlas cannot take a glyph, the cached placements
 * are dropped and the glyph is added again. TextLayouter.Generate watches AtlasGeneration for this
 * and repeats its layout.
 */
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Moonhost.Engine;

/// <summary>
/// A TrueType font (or one face of a collection) read through the stb rasteriser. Bold is
/// synthesised by widening the bitmap; italic is a shear applied by the text layout.
/// </summary>
internal sealed unsafe class TrueTypeFont : Font
{
    readonly stbtt_fontinfo _info;
    /// <summary>
    /// Codepoint to glyph index; misses are stored too, as index 0.
    /// </summary>
    readonly Dictionary<int, int> _glyphIndex = [];
    /// <summary>
    /// Holds glyphs placed in the present atlas, so it must be emptied whenever their UVs stop
    /// being valid. The style in the key is only ever the Bold bit.
    /// </summary>
    readonly Dictionary<(int Codepoint, int Size, FontStyle Style), AtlasGlyph> _glyphs = [];
    readonly Dictionary<int, LineMetrics> _lineMetrics = [];
    readonly GlyphAtlas _atlas;
    byte[] _scratch = new byte[4096];
    readonly int _ascent, _descent, _lineGap;

    public TrueTypeFont(byte[] data, string name, int faceIndex)
    {
        Name = name;
        int offset;
        fixed (byte* p = data)
        {
            int faces = stbtt_GetNumberOfFonts(p);
            // Lets face 0 of unrecognised data past the range check, so it is reported below as
            // not being a TrueType font rather than as having 0 faces.
            if (faces <= 0 && faceIndex == 0)
                faces = 1;
            if (faceIndex < 0 || faceIndex >= faces)
                throw new FontFormatException($"The font '{name}' has {Math.Max(faces, 0)} faces; face {faceIndex} does not exist.");
            offset = stbtt_GetFontOffsetForIndex(p, faceIndex);
        }
        _info = offset < 0 ? null! : CreateFont(data, offset);
        if (_info == null)
            throw new FontFormatException($"The font '{name}' is not a TrueType font or collection.");
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        (_ascent, _descent, _lineGap) = (ascent, descent, lineGap);
        _atlas = new GlyphAtlas(name + " atlas");
    }

    public override Texture Texture => _atlas.Texture;

    public override bool HasCharacter(int codepoint) => GlyphIndex(codepoint) != 0;

    public override LineMetrics GetLineMetrics(int size)
    {
        if (_lineMetrics.TryGetValue(size, out var m))
            return m;
        float scale = Scale(size);
        // Descent is normally negative, so subtracting it adds to the line height. With ascent
        // 1900, descent -500 and no gap, size 24 scales by 0.01 and gives 19, -5 and 24.
        m = new LineMetrics(_ascent * scale, _descent * scale, (_ascent - _descent + _lineGap) * scale);
        _lineMetrics[size] = m;
        return m;
    }

    /// <summary>
    /// Works without rasterising, so measuring text leaves the atlas untouched.
    /// </summary>
    public override GlyphMetrics GetGlyphMetrics(int codepoint, int size, FontStyle style)
    {
        if (_glyphs.TryGetValue((codepoint, size, style & FontStyle.Bold), out var placed))
            return placed.Metrics;
        int glyph = GlyphIndex(codepoint);
        float scale = Scale(size);
        int x0, y0, x1, y1, advance, bearing;
        stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
        int bold = BoldWidth(size, style);
        // The rasteriser's y axis points down and the layout's points up, so the y bounds swap and
        // change sign: y0 = -12, y1 = 3 becomes MinY -3, MaxY 12. Bold widens the right edge and
        // the advance equally.
        return new GlyphMetrics(x0, -y1, x1 + bold, -y0, advance * scale + bold);
    }

    public override AtlasGlyph GetGlyph(int codepoint, int size, FontStyle style)
    {
        // Italic is masked out because it shares the upright bitmap; the layout shears the quad
        // instead.
        var key = (codepoint, size, style & FontStyle.Bold);
        if (_glyphs.TryGetValue(key, out var placed))
            return placed;
        var metrics = GetGlyphMetrics(codepoint, size, key.Item3);
        int bold = BoldWidth(size, style);
        int width = (int)(metrics.MaxX - metrics.MinX), height = (int)(metrics.MaxY - metrics.MinY);
        // The metrics already include the bold widening, so it is taken off to get the plain
        // outline's width.
        var coverage = Rasterise(GlyphIndex(codepoint), size, width - bold, height, bold);
        // On failure the old UVs no longer hold. The cache is cleared before the retry so that no
        // stale placement is returned.
        if (!_atlas.TryAdd(coverage, width, height, out var uvMin, out var uvMax))
        {
            _glyphs.Clear();
            OnAtlasRebuilt();
            return GetGlyph(codepoint, size, style);
        }
        placed = new AtlasGlyph(metrics, uvMin, uvMax);
        _glyphs[key] = placed;
        return placed;
    }

    protected override void ReleaseResources()
    {
        _info.Dispose();
        EngineObject.DestroyImmediate(_atlas.Texture);
        base.ReleaseResources();
    }

    /// <summary>
    /// The returned span points into _scratch and is overwritten by the next call, so it must be
    /// consumed at once.
    /// </summary>
    ReadOnlySpan<byte> Rasterise(int glyph, int size, int width, int height, int bold)
    {
        int outWidth = width + bold;
        // Room for the plain bitmap followed by the widened one: 10 by 12 pixels with bold 2 needs
        // 120 + 144 = 264 bytes.
        int needed = Math.Max(1, width * height) + outWidth * height;
        if (_scratch.Length < needed)
            _scratch = new byte[needed];
        var plain = _scratch.AsSpan(0, width * height);
        // The buffer is reused, so coverage left by an earlier glyph has to be wiped.
        plain.Clear();
        if (width > 0 && height > 0)
        {
            float scale = Scale(size);
            fixed (byte* p = _scratch)
                stbtt_MakeGlyphBitmap(_info, p, width, height, width, scale, scale, glyph);
        }
        if (bold == 0)
            return plain;
        // Faux bold: each output pixel takes the strongest coverage of the pixels up to `bold` to its left.
        var wide = _scratch.AsSpan(width * height, outWidth * height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < outWidth; x++)
            {
                byte best = 0;
                // With bold 1, a row of 0, 200, 50 becomes 0, 200, 200, 50. The range test below
                // covers the added columns, which have no source pixel of their own.
                for (int s = 0; s <= bold; s++)
                {
                    int sx = x - s;
                    if (sx >= 0 && sx < width)
                        best = Math.Max(best, plain[y * width + sx]);
                }
                wide[y * outWidth + x] = best;
            }
        return wide;
    }

    /// <summary>
    /// Extra pixels for bold, at least one: size 12 gives 1, size 40 gives 2.
    /// </summary>
    static int BoldWidth(int size, FontStyle style) => (style & FontStyle.Bold) != 0 ? Math.Max(1, size / 16) : 0;

    float Scale(int size) => stbtt_ScaleForPixelHeight(_info, size);

    /// <summary>
    /// Index 0 is the font's missing-glyph shape, which is why HasCharacter compares against it.
    /// </summary>
    int GlyphIndex(int codepoint)
    {
        if (!_glyphIndex.TryGetValue(codepoint, out int index))
            _glyphIndex[codepoint] = index = stbtt_FindGlyphIndex(_info, codepoint);
        return index;
    }
}

using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Everything the text layout needs besides the text: a label's settings plus the extents of the
/// rectangle it lays out in and that rectangle's pivot (vertex positions are relative to the pivot).
/// </summary>
public struct TextSettings
{
    public TextSettings(Font font, int fontSize, Vector2 extents)
    {
        Font = font;
        FontSize = fontSize;
        Extents = extents;
    }

    public Font Font;
    public int FontSize;
    public FontStyle FontStyle;
    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing = 1f;
    public Alignment Alignment;
    public bool RichText = true;
    public Color Color = Color.White;
    public HorizontalOverflow HorizontalOverflow;
    public VerticalOverflow VerticalOverflow;
    public bool BestFit;
    public int BestFitMinSize = 10;
    public int BestFitMaxSize = 40;
    public Vector2 Extents;
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Canvas scale: glyphs are rasterised at size × this so scaled text stays sharp.</summary>
    public float ScaleFactor = 1f;
}

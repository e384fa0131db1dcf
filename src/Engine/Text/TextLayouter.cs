using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Lays out text for a label's settings. Quad rules, which mesh modifiers rely on:
/// exactly one quad (four vertices TL, TR, BR, BL) per drawn character, in text order; none for
/// space, tab, carriage return, line feed, the two characters backslash-n (a line break), recognised
/// markup, or characters past the visible count; exactly one (transparent) quad per &lt;quad/&gt;
/// tag; a character beyond 16 bits draws its quad on the first code unit and a zero-area quad on
/// the second. The result maps every character to its quad and every line to its first quad.
/// </summary>
public static partial class TextLayouter
{
    const float ItalicSlope = 0.2f;

    internal sealed class Scratch
    {
        public readonly List<LayoutItem> Items = [];
        public readonly List<LayoutLine> Lines = [];
        public readonly List<Color32> Colors = [];
        public readonly List<int> Sizes = [];
        public readonly TextLayout Measure = new();
    }

    [ThreadStatic] static Scratch? t_scratch;

    static Scratch Shared => t_scratch ??= new Scratch();

    /// <summary>Lays out <paramref name="text"/> into <paramref name="result"/> (overwritten).</summary>
    public static void Generate(string text, in TextSettings settings, TextLayout result)
    {
        Validate(settings);
        var scratch = Shared;
        result.Reset();
        text ??= "";
        int fontSize = settings.BestFit ? BestFitSize(text, settings, scratch) : settings.FontSize;
        float maxWidth = settings.HorizontalOverflow == HorizontalOverflow.Wrap ? settings.Extents.X : float.PositiveInfinity;

        // Glyph fetches may rebuild the atlas, which moves every glyph placed before: lay out again.
        for (int attempt = 0; ; attempt++)
        {
            int generation = settings.Font.AtlasGeneration;
            result.Reset();
            Tokenise(text, settings, fontSize, scratch);
            BreakLines(settings, fontSize, maxWidth, scratch);
            Emit(text, settings, scratch, result);
            if (settings.Font.AtlasGeneration == generation || attempt == 2)
                break;
        }
        result.FontSizeUsed = fontSize;
        result.Texture = settings.Font.Texture;
        result.PreferredHeight = HeightOfLines(scratch.Lines, scratch.Lines.Count, settings.LineSpacing);
        if (maxWidth == float.PositiveInfinity && fontSize == settings.FontSize)
            result.PreferredWidth = MaxWidth(scratch.Lines);
        else
            result.PreferredWidth = MeasureUnwrappedWidth(text, settings, scratch);
        if (fontSize != settings.FontSize)
            result.PreferredHeight = MeasureHeight(text, settings, maxWidth, scratch);
    }

    /// <summary>Width of the widest line with no wrapping, at the settings' font size.</summary>
    public static float GetPreferredWidth(string text, in TextSettings settings)
    {
        Validate(settings);
        return MeasureUnwrappedWidth(text ?? "", settings, Shared);
    }

    /// <summary>Height of all lines wrapped at the settings' width, none cut off, at the settings' font size.</summary>
    public static float GetPreferredHeight(string text, in TextSettings settings)
    {
        Validate(settings);
        float maxWidth = settings.HorizontalOverflow == HorizontalOverflow.Wrap ? settings.Extents.X : float.PositiveInfinity;
        return MeasureHeight(text ?? "", settings, maxWidth, Shared);
    }

    static float MeasureUnwrappedWidth(string text, in TextSettings s, Scratch scratch)
    {
        Tokenise(text, s, s.FontSize, scratch);
        BreakLines(s, s.FontSize, float.PositiveInfinity, scratch);
        return MaxWidth(scratch.Lines);
    }

    static float MeasureHeight(string text, in TextSettings s, float maxWidth, Scratch scratch)
    {
        Tokenise(text, s, s.FontSize, scratch);
        BreakLines(s, s.FontSize, maxWidth, scratch);
        return HeightOfLines(scratch.Lines, scratch.Lines.Count, s.LineSpacing);
    }

    /// <summary>The largest size in [min, max] whose lines fit the extents; the minimum when none does.</summary>
    static int BestFitSize(string text, in TextSettings s, Scratch scratch)
    {
        int lo = Math.Max(1, Math.Min(s.BestFitMinSize, s.BestFitMaxSize)), hi = Math.Max(lo, s.BestFitMaxSize);
        float maxWidth = s.HorizontalOverflow == HorizontalOverflow.Wrap ? s.Extents.X : float.PositiveInfinity;
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            Tokenise(text, s, mid, scratch);
            BreakLines(s, mid, maxWidth, scratch);
            bool fits = HeightOfLines(scratch.Lines, scratch.Lines.Count, s.LineSpacing) <= s.Extents.Y + FitTolerance
                && MaxWidth(scratch.Lines) <= s.Extents.X + FitTolerance;
            if (fits)
            {
                best = mid;
                lo = mid + 1;
            }
            else
                hi = mid - 1;
        }
        return best;
    }

    /// <summary>Places the fitting lines by the alignment and writes quads, lines and character info.</summary>
    static void Emit(string text, in TextSettings s, Scratch scratch, TextLayout result)
    {
        var items = scratch.Items;
        var lines = scratch.Lines;
        int shown = FittingLineCount(s, lines);
        result.VisibleCharacterCount = shown < lines.Count ? LineStartChar(text, items, lines[shown]) : text.Length;

        float left = -s.Pivot.X * s.Extents.X;
        float top = (1 - s.Pivot.Y) * s.Extents.Y;
        float lineTop = top - (s.Extents.Y - HeightOfLines(lines, shown, s.LineSpacing)) * s.Alignment.Vertical();
        float hAlign = s.Alignment.Horizontal();

        for (int c = 0; c < text.Length; c++)
            result.CharacterList.Add(new TextCharInfo(left, 0, -1, -1));

        for (int k = 0; k < lines.Count; k++)
        {
            var line = lines[k];
            bool visible = k < shown;
            float baseline = lineTop - line.Ascent;
            float x = left + (s.Extents.X - line.Width) * hAlign;
            if (visible)
                result.LineList.Add(new TextLine(LineStartChar(text, items, line), line.NaturalHeight * s.LineSpacing, lineTop, result.QuadCount));
            for (int j = line.FirstItem; j < line.EndItem; j++)
            {
                var item = items[j];
                int quad = -1;
                if (visible)
                {
                    if (item.Kind == ItemKind.Glyph)
                        quad = EmitGlyph(item, x, baseline, s, result);
                    else if (item.Kind == ItemKind.Quad)
                        quad = EmitPlaceholder(item, x, baseline, s, result);
                    else if (item.Kind == ItemKind.LowSurrogate)
                        quad = EmitZeroArea(item, x, baseline, result);
                }
                for (int c = item.CharIndex; c < item.CharIndex + item.CharCount; c++)
                    result.CharacterList[c] = new TextCharInfo(x, c == item.CharIndex ? item.Advance : 0, visible ? k : -1, c == item.CharIndex ? quad : -1);
                x += item.Advance;
            }
            lineTop -= line.NaturalHeight * s.LineSpacing;
        }
    }

    static int LineStartChar(string text, List<LayoutItem> items, in LayoutLine line) =>
        line.FirstItem < items.Count ? items[line.FirstItem].CharIndex : text.Length;

    static int EmitGlyph(in LayoutItem item, float x, float baseline, in TextSettings s, TextLayout result)
    {
        var glyph = s.Font.GetGlyph(item.Codepoint, RasterSize(item.Size, s), item.Style);
        var m = item.Metrics;
        float slope = (item.Style & FontStyle.Italic) != 0 ? ItalicSlope : 0;
        float x0 = x + m.MinX, x1 = x + m.MaxX, y0 = baseline + m.MinY, y1 = baseline + m.MaxY;
        float topShift = m.MaxY * slope, bottomShift = m.MinY * slope;
        var q = result.AddQuad();
        q[0] = UiVertex.At(new Vector3(x0 + topShift, y1, 0), item.Color, new Vector2(glyph.UvMin.X, glyph.UvMax.Y));
        q[1] = UiVertex.At(new Vector3(x1 + topShift, y1, 0), item.Color, glyph.UvMax);
        q[2] = UiVertex.At(new Vector3(x1 + bottomShift, y0, 0), item.Color, new Vector2(glyph.UvMax.X, glyph.UvMin.Y));
        q[3] = UiVertex.At(new Vector3(x0 + bottomShift, y0, 0), item.Color, glyph.UvMin);
        return result.QuadCount - 1;
    }

    /// <summary>A &lt;quad/&gt; sits on the line like a picture as tall as the font: its bottom on the descent.</summary>
    static int EmitPlaceholder(in LayoutItem item, float x, float baseline, in TextSettings s, TextLayout result)
    {
        float bottom = baseline + LineMetricsAt(s, item.Size).Descent;
        float x1 = x + item.Advance, y1 = bottom + item.QuadSize;
        var q = result.AddQuad();
        q[0] = UiVertex.At(new Vector3(x, y1, 0), item.Color, Vector2.Zero);
        q[1] = UiVertex.At(new Vector3(x1, y1, 0), item.Color, Vector2.Zero);
        q[2] = UiVertex.At(new Vector3(x1, bottom, 0), item.Color, Vector2.Zero);
        q[3] = UiVertex.At(new Vector3(x, bottom, 0), item.Color, Vector2.Zero);
        return result.QuadCount - 1;
    }

    static int EmitZeroArea(in LayoutItem item, float x, float baseline, TextLayout result)
    {
        var v = UiVertex.At(new Vector3(x, baseline, 0), item.Color, Vector2.Zero);
        var q = result.AddQuad();
        q[0] = q[1] = q[2] = q[3] = v;
        return result.QuadCount - 1;
    }

    static void Validate(in TextSettings s)
    {
        if (s.Font == null)
            throw new ArgumentException("Text settings need a font; set TextSettings.Font (Font.Default is the system font).");
        if (s.FontSize <= 0)
            throw new ArgumentOutOfRangeException(nameof(s), $"Font size {s.FontSize} is not positive; text needs a size of at least 1.");
        if (!(s.ScaleFactor > 0))
            throw new ArgumentOutOfRangeException(nameof(s), $"Scale factor {s.ScaleFactor} is not positive.");
    }
}

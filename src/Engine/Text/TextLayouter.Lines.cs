/*
 * BreakLines walks the tokenised items once, greedily, and cuts them into contiguous ranges, each
 * measured by CloseLine and added to the Scratch's line list. The remaining helpers read those
 * finished lines for total height, widest line and the number that fit, so they need BreakLines to
 * have run on the current items. Widths and heights are in local units.
 */
namespace Moonhost.Engine;

public static partial class TextLayouter
{
    /// <summary>
    /// Absorbs float rounding, so text does not wrap or lose a line in a rectangle of exactly its
    /// measured size.
    /// </summary>
    const float FitTolerance = 0.01f;

    /// <summary>
    /// Splits the items into lines. With a finite <paramref name="maxWidth"/> a line breaks after
    /// blanks, between wide (CJK) characters, or, when one word is wider than the line, inside it.
    /// Blanks may hang past the edge; trailing blanks do not count towards a line's width.
    /// </summary>
    static void BreakLines(in TextSettings s, int fontSize, float maxWidth, Scratch scratch)
    {
        var items = scratch.Items;
        var lines = scratch.Lines;
        lines.Clear();
        // breakBefore is the item that would start the next line, −1 when there is no break point;
        // previousVisible is the last glyph or quad with no blank since.
        int lineStart = 0, breakBefore = -1, previousVisible = -1;
        float x = 0;
        for (int j = 0; j < items.Count; j++)
        {
            var item = items[j];
            switch (item.Kind)
            {
                case ItemKind.Break:
                    CloseLine(s, fontSize, lineStart, j + 1, scratch);
                    lineStart = j + 1;
                    breakBefore = previousVisible = -1;
                    x = 0;
                    continue;
                case ItemKind.Space:
                    x += item.Advance;
                    breakBefore = j + 1;
                    previousVisible = -1;
                    continue;
                case ItemKind.Glyph or ItemKind.Quad:
                    bool wideBreak = previousVisible >= 0 && CjkRules.CanBreakBetween(items[previousVisible].Codepoint, item.Codepoint);
                    if (wideBreak)
                        breakBefore = j;
                    // Requiring something visible earlier on the line keeps a too-wide first glyph
                    // where it is, instead of leaving a line of only blanks or tags.
                    if (x + item.Advance > maxWidth + FitTolerance && j > lineStart && HasVisibleBefore(items, lineStart, j))
                    {
                        // With advances of 10 and width 50, "aaa bbb" overflows at item 5; the
                        // break point is 4, so "aaa " closes and x restarts at 10 for the first b.
                        int at = breakBefore > lineStart ? breakBefore : j;
                        CloseLine(s, fontSize, lineStart, at, scratch);
                        lineStart = at;
                        breakBefore = -1;
                        x = 0;
                        for (int k = at; k < j; k++)
                            x += items[k].Advance;
                    }
                    x += item.Advance;
                    previousVisible = j;
                    continue;
                // Tags and low surrogates leave previousVisible alone, so a tag between two wide
                // characters does not prevent a break there.
                default:
                    x += item.Advance;
                    continue;
            }
        }
        // Runs even with nothing left, so empty text has one line and a final line break adds an
        // empty one.
        CloseLine(s, fontSize, lineStart, items.Count, scratch);
    }

    static bool HasVisibleBefore(List<LayoutItem> items, int from, int to)
    {
        for (int k = from; k < to; k++)
            if (items[k].Kind is ItemKind.Glyph or ItemKind.Quad)
                return true;
        return false;
    }

    /// <summary>Measures items [first, end) as one line: width without trailing blanks, ascent, descent.</summary>
    static void CloseLine(in TextSettings s, int fontSize, int first, int end, Scratch scratch)
    {
        var items = scratch.Items;
        float x = 0, width = 0;
        // A line with nothing visible takes its height from its first item's size, or from the
        // layout size at the end of the text.
        int sizeForEmpty = first < items.Count ? items[first].Size : fontSize;
        var baseMetrics = LineMetricsAt(s, sizeForEmpty);
        float ascent = 0, descent = 0, natural = 0;
        bool any = false;
        for (int k = first; k < end; k++)
        {
            var item = items[k];
            x += item.Advance;
            if (item.Kind is ItemKind.Glyph or ItemKind.Quad)
            {
                // Advancing only at visible items leaves out trailing blanks: "ab  " at 10 each
                // has width 20, not 40.
                width = x;
                var m = LineMetricsAt(s, item.Size);
                // A quad stands on the descent line: size 20 with descent −4 rises 16 above the
                // baseline.
                float itemAscent = item.Kind == ItemKind.Quad ? item.QuadSize + m.Descent : m.Ascent;
                ascent = any ? Math.Max(ascent, itemAscent) : Math.Max(itemAscent, m.Ascent);
                descent = any ? Math.Min(descent, m.Descent) : m.Descent;
                natural = Math.Max(natural, m.LineHeight);
                any = true;
            }
        }
        if (!any)
            (ascent, descent, natural) = (baseMetrics.Ascent, baseMetrics.Descent, baseMetrics.LineHeight);
        // A tall quad can exceed the font's line height, so the line grows to hold it.
        natural = Math.Max(natural, ascent - descent);
        scratch.Lines.Add(new LayoutLine { FirstItem = first, EndItem = end, Width = width, Ascent = ascent, Descent = descent, NaturalHeight = natural });
    }

    static LineMetrics LineMetricsAt(in TextSettings s, int size)
    {
        var m = s.Font.GetLineMetrics(RasterSize(size, s));
        float k = 1f / s.ScaleFactor;
        return new LineMetrics(m.Ascent * k, m.Descent * k, m.LineHeight * k);
    }

    /// <summary>Height of lines [0, count): spacing between lines, the last line at its natural height.</summary>
    static float HeightOfLines(List<LayoutLine> lines, int count, float lineSpacing)
    {
        float h = 0;
        // Three lines of 20 at spacing 1.5 give 30 + 30 + 20 = 80.
        for (int k = 0; k < count; k++)
            h += k < count - 1 ? lines[k].NaturalHeight * lineSpacing : lines[k].NaturalHeight;
        return h;
    }

    /// <summary>How many lines fit the height (all of them when the text may overflow).</summary>
    static int FittingLineCount(in TextSettings s, List<LayoutLine> lines)
    {
        if (s.VerticalOverflow == VerticalOverflow.Overflow)
            return lines.Count;
        // The first count that is too tall ends the search, so the result is 0 when even the first
        // line does not fit.
        for (int k = 0; k < lines.Count; k++)
            if (HeightOfLines(lines, k + 1, s.LineSpacing) > s.Extents.Y + FitTolerance)
                return k;
        return lines.Count;
    }

    static float MaxWidth(List<LayoutLine> lines)
    {
        float w = 0;
        foreach (var line in lines)
            w = Math.Max(w, line.Width);
        return w;
    }
}

/*
 * Tokenise turns a string into the flat item list that line breaking measures, resolving markup,
 * line breaks, surrogate pairs and style on the way. It walks the text once, keeping open tags as
 * depth counters for bold and italic and as stacks in the shared Scratch for colour and size.
 * Apply updates these for each parsed tag, and the items that follow read them. Font metrics are
 * asked for at the scaled raster size and scaled back, so stored advances and boxes are in local
 * units.
 */
namespace Moonhost.Engine;

internal enum ItemKind : byte
{
    Glyph,
    /// <summary>Second code unit of a character beyond 16 bits: a zero-area quad.</summary>
    LowSurrogate,
    Quad,
    Space,
    Break,
    /// <summary>Markup, a carriage return, or the 'n' of a backslash-n: no quad, no advance.</summary>
    Silent,
}

/// <summary>One UTF-16 code unit (or a whole tag) as the layout sees it, in local units.</summary>
internal struct LayoutItem
{
    public int CharIndex;
    /// <summary>
    /// More than 1 for a tag or a typed backslash-n, so CharIndex + CharCount is where the next
    /// item starts.
    /// </summary>
    public int CharCount;
    public ItemKind Kind;
    /// <summary>
    /// Set for glyphs and their low surrogates; 0 for the other kinds, which the break rules take
    /// as not wide.
    /// </summary>
    public int Codepoint;
    public int Size;
    public FontStyle Style;
    public Color32 Color;
    public float Advance;
    public GlyphMetrics Metrics;
    public float QuadSize;
}

/// <summary>A line as a range of items with its measured width and vertical extent.</summary>
internal struct LayoutLine
{
    public int FirstItem;
    public int EndItem;
    public float Width;
    public float Ascent;
    public float Descent;
    public float NaturalHeight;
}

public static partial class TextLayouter
{
    /// <summary>Turns the text into items at one font size; tag sizes scale by size ÷ the settings' size.</summary>
    static void Tokenise(string text, in TextSettings s, int fontSize, Scratch scratch)
    {
        scratch.Items.Clear();
        scratch.Colors.Clear();
        scratch.Sizes.Clear();
        int bold = 0, italic = 0;
        // With a settings size of 20 and a layout size of 10 the scale is 0.5, so a size tag of 30
        // gives 15.
        float tagScale = s.FontSize > 0 ? (float)fontSize / s.FontSize : 1f;
        float inverseScale = 1f / s.ScaleFactor;
        Color32 baseColor = s.Color;

        for (int i = 0; i < text.Length;)
        {
            // Built before the tag is applied, so a tag's own item carries the style in force
            // before it.
            var item = new LayoutItem
            {
                CharIndex = i,
                CharCount = 1,
                Size = scratch.Sizes.Count > 0 ? scratch.Sizes[^1] : fontSize,
                Style = s.FontStyle | (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0),
                Color = scratch.Colors.Count > 0 ? scratch.Colors[^1] : baseColor,
            };
            char c = text[i];
            // Apply comes last because it changes the stacks; when it refuses a stray closing tag,
            // the '<' falls through and is laid out as an ordinary glyph.
            if (s.RichText && c == '<' && TextMarkup.TryParse(text, i, out var tag) && Apply(tag, ref bold, ref italic, scratch, s, tagScale))
            {
                item.CharCount = tag.Length;
                if (tag.Kind == MarkupKind.Quad)
                {
                    item.Kind = ItemKind.Quad;
                    item.QuadSize = tag.Size > 0 ? tag.Size * tagScale : item.Size;
                    item.Advance = item.QuadSize * tag.Width;
                    item.Color = new Color32(item.Color.R, item.Color.G, item.Color.B, 0);
                }
                else
                    item.Kind = ItemKind.Silent;
                scratch.Items.Add(item);
                i += tag.Length;
                continue;
            }
            // A typed backslash followed by n breaks the line whether or not RichText is on.
            if (c == '\\' && i + 1 < text.Length && text[i + 1] == 'n')
            {
                item.Kind = ItemKind.Break;
                item.CharCount = 2;
                scratch.Items.Add(item);
                i += 2;
                continue;
            }
            switch (c)
            {
                case '\n':
                    item.Kind = ItemKind.Break;
                    break;
                case '\r':
                    item.Kind = ItemKind.Silent;
                    break;
                case ' ' or '\t':
                    item.Kind = ItemKind.Space;
                    item.Advance = s.Font.GetGlyphMetrics(' ', RasterSize(item.Size, s), item.Style).Advance * inverseScale * (c == '\t' ? 4 : 1);
                    break;
                default:
                    item.Kind = ItemKind.Glyph;
                    item.Codepoint = c;
                    // A surrogate without its partner is measured as U+FFFD, the replacement
                    // character.
                    if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                        item.Codepoint = char.ConvertToUtf32(c, text[i + 1]);
                    else if (char.IsSurrogate(c))
                        item.Codepoint = 0xFFFD;
                    item.Metrics = Scaled(s.Font.GetGlyphMetrics(item.Codepoint, RasterSize(item.Size, s), item.Style), inverseScale);
                    item.Advance = item.Metrics.Advance;
                    break;
            }
            scratch.Items.Add(item);
            i++;
            // Only a valid pair exceeds 0xFFFF. A pair at index 3 gives items 3 and 4, the second
            // with no advance so that the width counts once.
            if (item.Codepoint > 0xFFFF)
            {
                scratch.Items.Add(item with { CharIndex = i, Kind = ItemKind.LowSurrogate, Advance = 0 });
                i++;
            }
        }
    }

    /// <summary>Applies a tag to the style stacks; a closing tag with nothing open is not markup.</summary>
    static bool Apply(in MarkupTag tag, ref int bold, ref int italic, Scratch scratch, in TextSettings s, float tagScale)
    {
        switch (tag.Kind)
        {
            case MarkupKind.ColorOpen:
                var c = tag.Color;
                // The base colour's alpha multiplies the tag's, so fading the whole text also
                // fades its coloured parts.
                scratch.Colors.Add(new Color(c.R, c.G, c.B, c.A * s.Color.A));
                return true;
            case MarkupKind.ColorClose:
                return Pop(scratch.Colors);
            case MarkupKind.SizeOpen:
                // Stored already scaled, so items use it unchanged; the minimum of 1 covers tags
                // that round to 0.
                scratch.Sizes.Add(Math.Max(1, (int)MathF.Round(tag.Size * tagScale)));
                return true;
            case MarkupKind.SizeClose:
                return Pop(scratch.Sizes);
            case MarkupKind.BoldOpen:
                bold++;
                return true;
            case MarkupKind.BoldClose:
                return Close(ref bold);
            case MarkupKind.ItalicOpen:
                italic++;
                return true;
            case MarkupKind.ItalicClose:
                return Close(ref italic);
            default:
                return true;
        }
    }

    static bool Close(ref int depth)
    {
        if (depth == 0)
            return false;
        depth--;
        return true;
    }

    static bool Pop<T>(List<T> stack)
    {
        if (stack.Count == 0)
            return false;
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    /// <summary>
    /// Size 14 at scale factor 1.5 is measured at 21 pixels; callers multiply the result by 1/1.5
    /// to return to local units.
    /// </summary>
    static int RasterSize(int size, in TextSettings s) => Math.Max(1, (int)MathF.Round(size * s.ScaleFactor));

    static GlyphMetrics Scaled(GlyphMetrics m, float k) =>
        k == 1f ? m : new GlyphMetrics(m.MinX * k, m.MinY * k, m.MaxX * k, m.MaxY * k, m.Advance * k);
}

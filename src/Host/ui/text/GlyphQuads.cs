using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// Finds the glyph quads of characters for the text components. The layout draws no quad for
/// blanks, line breaks and markup, one for a whole &lt;quad/&gt; tag, and one (of zero area) for the
/// second half of a surrogate pair, so a character index is never a quad index: every lookup goes
/// through the layout's character-to-quad map. Quad q owns vertices 4q … 4q + 3 (TL, TR, BR, BL) of
/// the label's mesh; nothing here reads or writes past the vertices it is given.
/// </summary>
internal static class GlyphQuads
{
    public const int VerticesPerQuad = 4;

    /// <summary>The quad character <paramref name="charIndex"/> drew, or −1.</summary>
    public static int QuadOf(TextLayout layout, int charIndex) => layout.QuadIndexOfChar(charIndex);

    /// <summary>Whether all four vertices of quad <paramref name="quad"/> lie in a mesh of <paramref name="vertexCount"/> vertices.</summary>
    public static bool InMesh(int quad, int vertexCount) =>
        quad >= 0 && (long)quad * VerticesPerQuad + VerticesPerQuad <= vertexCount;

    /// <summary>First and last quad drawn by characters [start, end), both −1 when none drew one.</summary>
    public static (int First, int Last) QuadRange(TextLayout layout, int start, int end)
    {
        int first = -1, last = -1;
        end = Math.Min(end, layout.Characters.Count);
        for (int c = Math.Max(0, start); c < end; c++)
        {
            int q = layout.Characters[c].QuadIndex;
            if (q < 0)
                continue;
            if (first < 0)
                first = q;
            last = q;
        }
        return (first, last);
    }

    /// <summary>Characters [start, end) of visible line <paramref name="line"/>: up to the next line's start, the last line up to the visible count.</summary>
    public static (int Start, int End) LineRange(TextLayout layout, int line)
    {
        int start = layout.Lines[line].StartCharIndex;
        int end = line + 1 < layout.Lines.Count ? layout.Lines[line + 1].StartCharIndex : layout.VisibleCharacterCount;
        return (start, Math.Max(start, end));
    }

    /// <summary>
    /// The characters of [start, end) that take a place in the line: drawn glyphs, pictures, blanks and
    /// tabs, but not markup, line breaks or carriage returns. The second half of a surrogate pair shares
    /// the place of the first, so both its quads move together.
    /// </summary>
    public static SlotEnumerator Slots(string text, TextLayout layout, int start, int end) => new(text, layout, start, end);

    /// <summary>Adds <paramref name="delta"/> to the positions of quad <paramref name="quad"/>, if it lies in the vertices.</summary>
    public static void MoveQuad(Span<UiVertex> vertices, int quad, Vector3 delta)
    {
        if (!InMesh(quad, vertices.Length))
            return;
        for (int k = 0; k < VerticesPerQuad; k++)
            vertices[quad * VerticesPerQuad + k].Position += delta;
    }

    /// <summary>
    /// The hit boxes of characters [start, end): one rectangle per line they occupy, the bounds of the
    /// vertex positions of their quads in <paramref name="vertices"/> (the label's mesh, as modified so
    /// far). Characters without a quad add nothing, so a range of blanks has no box.
    /// </summary>
    public static void HitBoxes(TextLayout layout, ReadOnlySpan<UiVertex> vertices, int start, int end, List<Rect> boxes)
    {
        boxes.Clear();
        end = Math.Min(end, layout.Characters.Count);
        int boxLine = -1;
        Vector2 min = default, max = default;
        for (int c = Math.Max(0, start); c < end; c++)
        {
            var info = layout.Characters[c];
            if (!InMesh(info.QuadIndex, vertices.Length))
                continue;
            if (info.Line != boxLine)
            {
                if (boxLine >= 0)
                    boxes.Add(Rect.MinMax(min.X, min.Y, max.X, max.Y));
                boxLine = info.Line;
                min = new Vector2(float.PositiveInfinity);
                max = new Vector2(float.NegativeInfinity);
            }
            for (int k = 0; k < VerticesPerQuad; k++)
            {
                var p = vertices[info.QuadIndex * VerticesPerQuad + k].Position;
                var xy = new Vector2(p.X, p.Y);
                min = Vector2.Min(min, xy);
                max = Vector2.Max(max, xy);
            }
        }
        if (boxLine >= 0)
            boxes.Add(Rect.MinMax(min.X, min.Y, max.X, max.Y));
    }

    /// <summary>One character of a line with its place among the line's characters and the quad it drew (−1 for blanks).</summary>
    public readonly record struct Slot(int CharIndex, int Place, int Quad);

    public struct SlotEnumerator
    {
        readonly string _text;
        readonly TextLayout _layout;
        readonly int _end;
        int _char;
        int _place;

        internal SlotEnumerator(string text, TextLayout layout, int start, int end)
        {
            _text = text;
            _layout = layout;
            _end = Math.Min(end, Math.Min(text.Length, layout.Characters.Count));
            _char = Math.Max(0, start) - 1;
            _place = -1;
            Current = default;
        }

        public Slot Current { get; private set; }

        public readonly SlotEnumerator GetEnumerator() => this;

        public bool MoveNext()
        {
            while (++_char < _end)
            {
                var info = _layout.Characters[_char];
                bool secondHalf = _char > 0 && char.IsLowSurrogate(_text[_char]) && char.IsHighSurrogate(_text[_char - 1]);
                if (secondHalf)
                {
                    if (info.QuadIndex < 0 || _place < 0)
                        continue;
                    Current = new Slot(_char, _place, info.QuadIndex);
                    return true;
                }
                if (info.Advance <= 0 && info.QuadIndex < 0)
                    continue;
                _place++;
                Current = new Slot(_char, _place, info.QuadIndex);
                return true;
            }
            return false;
        }
    }
}

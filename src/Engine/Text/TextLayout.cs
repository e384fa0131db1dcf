namespace Moonhost.Engine;

/// <summary>One laid-out line: its first character, height, top edge (local y) and first quad.</summary>
public readonly record struct TextLine(int StartCharIndex, float Height, float Top, int FirstQuadIndex);

/// <summary>
/// Layout of one UTF-16 code unit: pen position (local x) and advance, its line, and the quad it
/// drew (−1 for blanks, markup, line breaks and characters past the visible count).
/// </summary>
public readonly record struct TextCharInfo(float CursorX, float Advance, int Line, int QuadIndex);

/// <summary>
/// The result of laying out a text: exactly four vertices (TL, TR, BR, BL) per quad, the lines,
/// per-character information, the visible character count and the preferred size. One instance is
/// reused by its owner; every generation overwrites it.
/// </summary>
public sealed class TextLayout
{
    internal UiVertex[] VertexArray = new UiVertex[64];
    internal readonly List<TextLine> LineList = [];
    internal readonly List<TextCharInfo> CharacterList = [];

    public int QuadCount { get; internal set; }
    public ReadOnlySpan<UiVertex> Vertices => VertexArray.AsSpan(0, QuadCount * 4);
    public IReadOnlyList<TextLine> Lines => LineList;
    public IReadOnlyList<TextCharInfo> Characters => CharacterList;

    /// <summary>The start index of the first line cut off by truncation, or the text length.</summary>
    public int VisibleCharacterCount { get; internal set; }

    /// <summary>Width of the widest line with no wrapping.</summary>
    public float PreferredWidth { get; internal set; }

    /// <summary>Height of all lines at the current width, none cut off.</summary>
    public float PreferredHeight { get; internal set; }

    /// <summary>The font size used (differs from the settings under best fit).</summary>
    public int FontSizeUsed { get; internal set; }

    /// <summary>The texture the quads sample (the font's atlas).</summary>
    public Texture? Texture { get; internal set; }

    /// <summary>The quad drawn for character <paramref name="charIndex"/>, or −1 when it drew none.</summary>
    public int QuadIndexOfChar(int charIndex) =>
        (uint)charIndex < (uint)CharacterList.Count ? CharacterList[charIndex].QuadIndex : -1;

    internal void Reset()
    {
        QuadCount = 0;
        LineList.Clear();
        CharacterList.Clear();
        VisibleCharacterCount = 0;
    }

    internal Span<UiVertex> AddQuad()
    {
        int needed = (QuadCount + 1) * 4;
        if (needed > VertexArray.Length)
            Array.Resize(ref VertexArray, Math.Max(needed, VertexArray.Length * 2));
        var span = VertexArray.AsSpan(QuadCount * 4, 4);
        QuadCount++;
        return span;
    }

    /// <summary>Copies the quads into a UI mesh.</summary>
    public void WriteTo(UiMesh mesh)
    {
        var v = Vertices;
        for (int q = 0; q < QuadCount; q++)
            mesh.AddQuad(v[q * 4], v[q * 4 + 1], v[q * 4 + 2], v[q * 4 + 3]);
    }
}

/*
 * Recognises rich-text tags in label text and turns each into a small value holding its kind,
 * length and argument. TryParse examines one '<', takes the text up to the next '>' and tries the
 * fixed tags first, then colour, size and quad. A false result means the '<' is ordinary text. No
 * state is kept between calls, and opening tags are not matched with closing ones here.
 */
using System.Globalization;

namespace Moonhost.Engine;

/// <summary>
/// The kind decides which MarkupTag values carry meaning: Color for ColorOpen, Size for SizeOpen,
/// Size and Width for Quad.
/// </summary>
internal enum MarkupKind
{
    ColorOpen,
    ColorClose,
    SizeOpen,
    SizeClose,
    BoldOpen,
    BoldClose,
    ItalicOpen,
    ItalicClose,
    Quad,
}

/// <summary>A recognised tag: its kind, length in code units and value (colour, size, quad size and width).</summary>
internal readonly record struct MarkupTag(MarkupKind Kind, int Length, Color Color = default, float Size = 0, float Width = 1);

/// <summary>
/// Rich-text tags: &lt;color=#rrggbb[aa]&gt;, &lt;color=name&gt;, &lt;size=n&gt;, &lt;b&gt;, &lt;i&gt;, their
/// closing forms, and the self-closing &lt;quad size=n [width=w] .../&gt;. Anything else is text.
/// </summary>
internal static class TextMarkup
{
    /// <summary>
    /// Lookup ignores case, unlike the tag words themselves. Green is half intensity while lime is
    /// full.
    /// </summary>
    static readonly Dictionary<string, Color> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new Color(0, 0, 0, 1),
        ["white"] = new Color(1, 1, 1, 1),
        ["red"] = new Color(1, 0, 0, 1),
        ["green"] = new Color(0, 0.5f, 0, 1),
        ["lime"] = new Color(0, 1, 0, 1),
        ["blue"] = new Color(0, 0, 1, 1),
        ["yellow"] = new Color(1, 1, 0, 1),
        ["cyan"] = new Color(0, 1, 1, 1),
        ["aqua"] = new Color(0, 1, 1, 1),
        ["magenta"] = new Color(1, 0, 1, 1),
        ["fuchsia"] = new Color(1, 0, 1, 1),
        ["grey"] = new Color(0.5f, 0.5f, 0.5f, 1),
        ["gray"] = new Color(0.5f, 0.5f, 0.5f, 1),
        ["silver"] = new Color(0.75f, 0.75f, 0.75f, 1),
        ["orange"] = new Color(1, 0.647f, 0, 1),
        ["purple"] = new Color(0.5f, 0, 0.5f, 1),
        ["brown"] = new Color(0.647f, 0.165f, 0.165f, 1),
        ["maroon"] = new Color(0.5f, 0, 0, 1),
        ["navy"] = new Color(0, 0, 0.5f, 1),
        ["olive"] = new Color(0.5f, 0.5f, 0, 1),
        ["teal"] = new Color(0, 0.5f, 0.5f, 1),
    };

    /// <summary>Recognises a tag starting at <paramref name="start"/> (which holds '&lt;').</summary>
    public static bool TryParse(string text, int start, out MarkupTag tag)
    {
        tag = default;
        // The first '>' ends the tag even inside quotes, so an attribute value cannot contain one.
        int end = text.IndexOf('>', start + 1);
        if (end < 0)
            return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        // Counts both angle brackets, so "<b>" gives 3 and a caller can skip the whole tag by
        // adding it to start.
        int length = end - start + 1;
        // These match exactly: "<B>" or "<b >" falls through and ends up as text.
        switch (body)
        {
            case "b": tag = new MarkupTag(MarkupKind.BoldOpen, length); return true;
            case "/b": tag = new MarkupTag(MarkupKind.BoldClose, length); return true;
            case "i": tag = new MarkupTag(MarkupKind.ItalicOpen, length); return true;
            case "/i": tag = new MarkupTag(MarkupKind.ItalicClose, length); return true;
            case "/color": tag = new MarkupTag(MarkupKind.ColorClose, length); return true;
            case "/size": tag = new MarkupTag(MarkupKind.SizeClose, length); return true;
        }
        if (body.StartsWith("color=") && TryParseColor(Unquote(body[6..]), out var color))
        {
            tag = new MarkupTag(MarkupKind.ColorOpen, length, color);
            return true;
        }
        // Only whole positive sizes count; "<size=12.5>" and "<size=0>" stay visible as text.
        if (body.StartsWith("size=") && int.TryParse(Unquote(body[5..]), NumberStyles.Integer, CultureInfo.InvariantCulture, out int size) && size > 0)
        {
            tag = new MarkupTag(MarkupKind.SizeOpen, length, Size: size);
            return true;
        }
        // The character after "quad" must be a space or slash, which keeps "<quadrant/>" from
        // matching. The closing slash is required, so "<quad size=20>" is text.
        if (body.StartsWith("quad") && body.Length > 4 && (body[4] == ' ' || body[4] == '/') && body[^1] == '/')
        {
            tag = ParseQuad(body[4..^1], length);
            return true;
        }
        return false;
    }

    /// <summary>#rrggbb, #rrggbbaa or a colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
                return false;
            // Six digits get an opaque alpha appended so both forms unpack alike: #ff8000 becomes
            // 0xFF8000FF, giving red 1, green 128/255, blue 0, alpha 1.
            if (hex.Length == 6)
                bits = (bits << 8) | 0xFF;
            color = new Color((bits >> 24) / 255f, ((bits >> 16) & 0xFF) / 255f, ((bits >> 8) & 0xFF) / 255f, (bits & 0xFF) / 255f);
            return true;
        }
        return s_names.TryGetValue(value.ToString(), out color);
    }

    /// <summary>
    /// Never fails: unknown, malformed or out-of-range attributes are skipped, leaving size 0 and
    /// width 1 unless a valid value replaces them. When an attribute repeats, the last valid one
    /// wins.
    /// </summary>
    static MarkupTag ParseQuad(ReadOnlySpan<char> attributes, int length)
    {
        float size = 0, width = 1;
        foreach (var range in attributes.Split(' '))
        {
            var pair = attributes[range];
            int eq = pair.IndexOf('=');
            // Skips the empty pieces that repeated spaces produce, as well as words with no '=' or
            // no key before it.
            if (eq <= 0)
                continue;
            var key = pair[..eq];
            var value = Unquote(pair[(eq + 1)..]);
            if (key.SequenceEqual("size") && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0)
                size = s;
            else if (key.SequenceEqual("width") && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float w) && w >= 0)
                width = w;
        }
        return new MarkupTag(MarkupKind.Quad, length, Size: size, Width: width);
    }

    /// <summary>
    /// Strips one pair of quotes only when both ends hold the same mark; a lone or mismatched quote
    /// stays and makes the later number or name lookup fail.
    /// </summary>
    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;
}

using System.Runtime.CompilerServices;
using System.Text;

namespace Moonhost.Scripting;

/// <summary>
/// Host strings for the short Lua strings that scripts hand to the host, found again by their content, so
/// that a text a script hands over again (a label's value the round before, a component name, a repeated
/// log line) costs no new string. A hit compares the whole decoded text, never a pointer: Lua frees and
/// reuses string memory. Memory stays bounded: strings longer than <see cref="MaxBytes"/> are not kept,
/// and the strings live in two generations of at most <see cref="GenerationSize"/> each; when the current
/// one is full the older one is dropped, so a string in steady use (found again within a generation) stays
/// while one-off strings age out. Main thread only, like the state it belongs to.
/// </summary>
internal sealed class LuaStringCache
{
    /// <summary>Longest kept string, in UTF-8 bytes; its decoded text fits a stack buffer.</summary>
    internal const int MaxBytes = 128;

    internal const int GenerationSize = 1024;

    private Generation _current = new();
    private Generation _previous = new();

    /// <summary>The host string with the text of the UTF-8 bytes, decoded as <see cref="Encoding.UTF8"/> does
    /// (invalid sequences become U+FFFD).</summary>
    [SkipLocalsInit]
    public string Get(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > MaxBytes)
            return Encoding.UTF8.GetString(utf8);
        // UTF-8 never decodes to more UTF-16 units than it has bytes.
        Span<char> buffer = stackalloc char[MaxBytes];
        ReadOnlySpan<char> text = buffer[..Encoding.UTF8.GetChars(utf8, buffer)];
        if (_current.Lookup.TryGetValue(text, out string? known))
            return known;
        if (!_previous.Lookup.TryGetValue(text, out known))
            known = new string(text);
        if (_current.Strings.Count == GenerationSize)
        {
            _previous.Strings.Clear();
            (_current, _previous) = (_previous, _current);
        }
        _current.Strings.Add(known);
        return known;
    }

    /// <summary>Number of strings kept (both generations).</summary>
    internal int Count => _current.Strings.Count + _previous.Strings.Count;

    /// <summary>One generation's strings, with the lookup by a decoded text kept at hand.</summary>
    private sealed class Generation
    {
        public readonly HashSet<string> Strings;
        public readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> Lookup;

        public Generation()
        {
            Strings = new(GenerationSize, StringComparer.Ordinal);
            Lookup = Strings.GetAlternateLookup<ReadOnlySpan<char>>();
        }
    }
}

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
        int hash = string.GetHashCode(text);
        if (_current.Find(text, hash) is { } known)
            return known;
        known = _previous.Find(text, hash) ?? new string(text);
        if (_current.Count == GenerationSize)
        {
            _previous.Clear();
            (_current, _previous) = (_previous, _current);
        }
        _current.Add(known, hash);
        return known;
    }

    /// <summary>Number of strings kept (both generations).</summary>
    internal int Count => _current.Count + _previous.Count;

    /// <summary>
    /// One generation: an open-addressing table at most half full, so a probe run always ends at an empty
    /// entry; the hash of each string is kept beside it, so only an equal hash leads to comparing the texts.
    /// </summary>
    private sealed class Generation
    {
        private const int Size = 2 * GenerationSize;
        private readonly int[] _hashes = new int[Size];
        private readonly string?[] _strings = new string?[Size];

        public int Count { get; private set; }

        public string? Find(ReadOnlySpan<char> text, int hash)
        {
            for (int i = hash & (Size - 1); _strings[i] is { } s; i = (i + 1) & (Size - 1))
            {
                if (_hashes[i] == hash && text.SequenceEqual(s))
                    return s;
            }
            return null;
        }

        /// <summary>Adds a string that is not in the generation; the caller keeps the count under <see cref="GenerationSize"/>.</summary>
        public void Add(string s, int hash)
        {
            int i = hash & (Size - 1);
            while (_strings[i] != null)
                i = (i + 1) & (Size - 1);
            _hashes[i] = hash;
            _strings[i] = s;
            Count++;
        }

        public void Clear()
        {
            Array.Clear(_strings);
            Count = 0;
        }
    }
}

using System.Text;

namespace Moonhost.Engine;

/// <summary>A text asset: the bytes exactly as they were packed, and their UTF-8 reading.</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        _bytes = bytes;
    }

    /// <summary>The stored bytes, unchanged. Callers must not modify the array.</summary>
    public byte[] Bytes => _bytes;

    /// <summary>The bytes decoded as UTF-8, with a leading byte-order mark dropped.</summary>
    public string Text => _text ??= new UTF8Encoding(false).GetString(
        _bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? _bytes.AsSpan(3) : _bytes);
}

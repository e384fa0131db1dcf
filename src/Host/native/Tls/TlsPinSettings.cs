using System.Globalization;
using System.Security.Cryptography;

namespace Moonhost.Host;

/// <summary>
/// The server key pin of the scripts' TLS channel: the MD5 digest (32 lowercase hex digits) of the server's
/// public key bytes, each followed by a byte derived from it as <c>(key ^ Xor) + Add</c> (mod 256).
/// It comes from the game's settings; with no pin set every server is refused.
/// </summary>
public sealed record TlsPinSettings(string? Pin, byte Xor = 0, byte Add = 0)
{
    public static TlsPinSettings None { get; } = new(Pin: null);

    public bool Accepts(ReadOnlySpan<byte> publicKey) =>
        Pin != null && string.Equals(DigestOf(publicKey), Pin, StringComparison.Ordinal);

    /// <summary>The pin text this setting expects for a key; used to make the pin for a new server key.</summary>
    public string DigestOf(ReadOnlySpan<byte> publicKey)
    {
        var buffer = new byte[publicKey.Length * 2];
        for (int i = 0; i < publicKey.Length; i++)
        {
            buffer[2 * i] = publicKey[i];
            buffer[2 * i + 1] = unchecked((byte)((publicKey[i] ^ Xor) + Add));
        }
        return Convert.ToHexStringLower(MD5.HashData(buffer));
    }

    /// <summary>Reads the pin setting; the byte values accept decimal or 0x-prefixed hex text or numbers.</summary>
    public static TlsPinSettings Parse(string? pin, string? xor, string? add)
    {
        if (pin != null && (pin.Length != 32 || !pin.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f')))
            throw new FormatException($"The TLS pin \"{pin}\" is not 32 lowercase hexadecimal digits.");
        return new TlsPinSettings(pin, ParseByte(xor, "xor"), ParseByte(add, "add"));
    }

    private static byte ParseByte(string? text, string what)
    {
        if (string.IsNullOrEmpty(text))
            return 0;
        bool hex = text.StartsWith("0x", StringComparison.OrdinalIgnoreCase);
        if (byte.TryParse(hex ? text[2..] : text, hex ? NumberStyles.HexNumber : NumberStyles.Integer, CultureInfo.InvariantCulture, out byte value))
            return value;
        throw new FormatException($"The TLS pin transform value {what} = \"{text}\" is not a byte (0-255 or 0x00-0xff).");
    }
}

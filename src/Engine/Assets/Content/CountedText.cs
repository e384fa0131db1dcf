using System.Buffers.Binary;
using System.Text;

namespace Moonhost.Engine;

/// <summary>
/// Text fields whose 32-bit little-endian length prefix counts UTF-16 code units while the text
/// itself is stored as UTF-8 (the set file and the script packs use them). For text outside ASCII
/// the prefix is therefore not the byte length; readers decode until they hold that many units.
/// </summary>
public static class CountedText
{
    public static void Write(Stream output, string text)
    {
        WriteInt32(output, text.Length);
        output.Write(Encoding.UTF8.GetBytes(text));
    }

    public static void WriteInt32(Stream output, int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        output.Write(b);
    }

    /// <summary>Reads a 32-bit little-endian integer; false when fewer than 4 bytes remain.</summary>
    public static bool TryReadInt32(ReadOnlySpan<byte> data, ref int position, out int value)
    {
        if (data.Length - position < 4)
        {
            value = 0;
            return false;
        }
        value = BinaryPrimitives.ReadInt32LittleEndian(data[position..]);
        position += 4;
        return true;
    }

    /// <summary>
    /// Decodes UTF-8 at <paramref name="position"/> until <paramref name="units"/> UTF-16 code units
    /// are produced. False when the data ends first; <paramref name="text"/> then holds what was there.
    /// </summary>
    public static bool TryReadText(ReadOnlySpan<byte> data, ref int position, int units, out string text)
    {
        // Every UTF-16 unit takes at least one byte, so a count beyond the bytes left cannot be met;
        // a damaged count of two billion must not reserve that much memory first.
        var builder = new StringBuilder(Math.Min(units, data.Length - position));
        while (builder.Length < units)
        {
            if (position >= data.Length)
            {
                text = builder.ToString();
                return false;
            }
            Rune.DecodeFromUtf8(data[position..], out Rune rune, out int consumed);
            builder.Append(rune.ToString());
            position += consumed;
        }
        text = builder.ToString();
        return true;
    }
}

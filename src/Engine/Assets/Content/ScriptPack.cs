namespace Moonhost.Engine;

/// <summary>
/// The script pack the packer writes and the host reads: records of (name length in UTF-16 units,
/// UTF-8 name, body length, body) with 32-bit little-endian lengths, back to back until the end of
/// the blob. The bodies are opaque here; the host's script reader gives them meaning.
/// </summary>
public static class ScriptPack
{
    public const string MainPack = "sctexture_d";
    public const string ModPack = "sctexture_m";

    /// <summary>
    /// The game source folder each pack is made from. A chunk's key is its path below that folder, so
    /// the folder, "/" and the key give the file as its author knows it ("scripts/demo/menu.lua").
    /// </summary>
    public static IReadOnlyDictionary<string, string> SourceFolders { get; } =
        new Dictionary<string, string>(StringComparer.Ordinal) { [MainPack] = "scripts", [ModPack] = "scripts_m" };

    public static byte[] Write(IEnumerable<(string Key, byte[] Body)> chunks)
    {
        using var output = new MemoryStream();
        foreach (var (key, body) in chunks)
        {
            CountedText.Write(output, key);
            CountedText.WriteInt32(output, body.Length);
            output.Write(body);
        }
        return output.ToArray();
    }

    /// <summary>
    /// Stores every record of <paramref name="pack"/> into <paramref name="store"/>, a later key
    /// replacing an earlier one. Fewer than four bytes where a length belongs end the pack cleanly; a
    /// truncated name or body is used as far as it goes.
    /// </summary>
    /// <exception cref="ScriptPackFormatException">A length field is negative.</exception>
    public static void ReadInto(ReadOnlySpan<byte> pack, string packName, IDictionary<string, byte[]> store)
    {
        int offset = 0;
        while (TryReadLength(pack, ref offset, packName, out int nameUnits))
        {
            CountedText.TryReadText(pack, ref offset, nameUnits, out string name);
            if (!TryReadLength(pack, ref offset, packName, out int bodyLength))
                return;
            int take = Math.Min(bodyLength, pack.Length - offset);
            store[name] = pack.Slice(offset, take).ToArray();
            offset += take;
        }
    }

    private static bool TryReadLength(ReadOnlySpan<byte> pack, ref int offset, string packName, out int length)
    {
        int at = offset;
        if (!CountedText.TryReadInt32(pack, ref offset, out length))
            return false;
        if (length < 0)
            throw new ScriptPackFormatException(
                $"The script pack \"{packName}\" has a negative length ({length}) at byte {at}; rebuild the pack with the packer.");
        return true;
    }
}

/// <summary>A script pack whose bytes do not follow the record format.</summary>
public sealed class ScriptPackFormatException(string message) : Exception(message);

using System.Buffers.Binary;
using System.Text;

namespace Moonhost.Pack;

/// <summary>
/// Writes a zip whose entries are all stored (not compressed), with fixed time stamps, so the host
/// reads bundles in place and the same entries always give the same bytes.
/// </summary>
public static class StoredZipWriter
{
    // 1980-01-01 00:00, the earliest zip time stamp.
    private const ushort DosTime = 0;
    private const ushort DosDate = (0 << 9) | (1 << 5) | 1;
    private const ushort Utf8NamesFlag = 1 << 11;

    public static byte[] Write(IEnumerable<(string Name, byte[] Data)> entries)
    {
        using var output = new MemoryStream();
        using var directory = new MemoryStream();
        int count = 0;
        Span<byte> local = stackalloc byte[30];
        Span<byte> central = stackalloc byte[46];
        foreach (var (name, data) in entries)
        {
            byte[] nameBytes = Encoding.UTF8.GetBytes(name);
            uint crc = Crc32.Compute(data);
            long localOffset = output.Position;
            if (localOffset + data.Length > uint.MaxValue)
                throw new PackException($"The package would exceed 4 GiB at entry '{name}'; split the content.");

            BinaryPrimitives.WriteUInt32LittleEndian(local, 0x04034b50);
            WriteCommon(local[4..], crc, data.Length, nameBytes.Length);
            output.Write(local);
            output.Write(nameBytes);
            output.Write(data);

            central.Clear();
            BinaryPrimitives.WriteUInt32LittleEndian(central, 0x02014b50);
            BinaryPrimitives.WriteUInt16LittleEndian(central[4..], 20);
            WriteCommon(central[6..], crc, data.Length, nameBytes.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(central[42..], (uint)localOffset);
            directory.Write(central);
            directory.Write(nameBytes);
            count++;
        }
        long directoryOffset = output.Position;
        directory.Position = 0;
        directory.CopyTo(output);
        Span<byte> end = stackalloc byte[22];
        end.Clear();
        BinaryPrimitives.WriteUInt32LittleEndian(end, 0x06054b50);
        BinaryPrimitives.WriteUInt16LittleEndian(end[8..], (ushort)count);
        BinaryPrimitives.WriteUInt16LittleEndian(end[10..], (ushort)count);
        BinaryPrimitives.WriteUInt32LittleEndian(end[12..], (uint)directory.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(end[16..], (uint)directoryOffset);
        output.Write(end);
        return output.ToArray();
    }

    /// <summary>The fields local and central headers share, from "version needed" to the extra length.</summary>
    private static void WriteCommon(Span<byte> at, uint crc, int length, int nameLength)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(at, 20);
        BinaryPrimitives.WriteUInt16LittleEndian(at[2..], Utf8NamesFlag);
        BinaryPrimitives.WriteUInt16LittleEndian(at[4..], 0);
        BinaryPrimitives.WriteUInt16LittleEndian(at[6..], DosTime);
        BinaryPrimitives.WriteUInt16LittleEndian(at[8..], DosDate);
        BinaryPrimitives.WriteUInt32LittleEndian(at[10..], crc);
        BinaryPrimitives.WriteUInt32LittleEndian(at[14..], (uint)length);
        BinaryPrimitives.WriteUInt32LittleEndian(at[18..], (uint)length);
        BinaryPrimitives.WriteUInt16LittleEndian(at[22..], (ushort)nameLength);
        BinaryPrimitives.WriteUInt16LittleEndian(at[24..], 0);
    }

    /// <summary>The CRC-32 zip entries carry.</summary>
    private static class Crc32
    {
        private static readonly uint[] Table = Enumerable.Range(0, 256).Select(i =>
        {
            uint c = (uint)i;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            return c;
        }).ToArray();

        public static uint Compute(ReadOnlySpan<byte> data)
        {
            uint crc = 0xFFFFFFFFu;
            foreach (byte b in data)
                crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return ~crc;
        }
    }
}

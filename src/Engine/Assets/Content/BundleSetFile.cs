namespace Moonhost.Engine;

/// <summary>One record of a bundle set file: a bundle's name, digest text and size.</summary>
public readonly record struct BundleSetRecord(string Name, string Md5, int Size);

/// <summary>
/// The binary set file "_AssetBundleSet.txt": records of (name, digest, size) up to the end of the
/// file, with no header, count or terminator.
/// </summary>
public static class BundleSetFile
{
    public const string FileName = "_AssetBundleSet.txt";

    public static byte[] Write(IEnumerable<BundleSetRecord> records)
    {
        using var output = new MemoryStream();
        foreach (var record in records)
        {
            CountedText.Write(output, record.Name);
            CountedText.Write(output, record.Md5);
            CountedText.WriteInt32(output, record.Size);
        }
        return output.ToArray();
    }

    /// <summary>
    /// Reads the records in file order. A name seen again overwrites the earlier record's values in
    /// place. Running out of data, also inside a record, ends reading and drops the incomplete record.
    /// </summary>
    /// <exception cref="AssetFormatException">A length is negative.</exception>
    public static List<BundleSetRecord> Read(ReadOnlySpan<byte> data, string file) => Read(data, file, out _);

    /// <summary>
    /// Reads the records as <see cref="Read(ReadOnlySpan{byte}, string)"/> does, but refuses a file that
    /// ends inside a record: a downloaded set cut short must not pass for a smaller set.
    /// </summary>
    /// <exception cref="AssetFormatException">A length is negative, or the file ends inside a record.</exception>
    public static List<BundleSetRecord> ReadComplete(ReadOnlySpan<byte> data, string file)
    {
        var records = Read(data, file, out int end);
        if (end != data.Length)
            throw new AssetFormatException(file, $"it ends inside the record that starts at byte {end}.");
        return records;
    }

    private static List<BundleSetRecord> Read(ReadOnlySpan<byte> data, string file, out int end)
    {
        var records = new List<BundleSetRecord>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        int position = 0;
        while (true)
        {
            end = position;
            if (!CountedText.TryReadInt32(data, ref position, out int nameLength)
                || !TryReadText(data, ref position, nameLength, file, out string name)
                || !CountedText.TryReadInt32(data, ref position, out int md5Length)
                || !TryReadText(data, ref position, md5Length, file, out string md5)
                || !CountedText.TryReadInt32(data, ref position, out int size))
            {
                return records;
            }
            var record = new BundleSetRecord(name, md5, size);
            if (index.TryGetValue(name, out int at))
                records[at] = record;
            else
            {
                index[name] = records.Count;
                records.Add(record);
            }
        }
    }

    private static bool TryReadText(ReadOnlySpan<byte> data, ref int position, int units, string file, out string text)
    {
        if (units < 0)
            throw new AssetFormatException(file, $"a record at byte {position - 4} has the negative length {units}.");
        return CountedText.TryReadText(data, ref position, units, out text);
    }
}

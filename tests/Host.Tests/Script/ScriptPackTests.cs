/*
 * Checks how ScriptPack.ReadInto turns a byte pack into named script bodies, including packs that
 * are cut short or malformed. Pack and AddInt build the bytes, and Read feeds one or more packs
 * into a single store, in order, then decodes the bodies for comparison. The negative length test
 * calls ReadInto itself, because it needs the exception and its own pack name.
 */
using System.Buffers.Binary;
using System.Text;
using Moonhost.Engine;
using Moonhost.Host;

namespace Moonhost.Tests.Script;

public class ScriptPackTests
{
    /// <summary>Writes records in the pack format: name length in UTF-16 units, UTF-8 name, body length, body.</summary>
    internal static byte[] Pack(params (string Name, string Body)[] records)
    {
        var bytes = new List<byte>();
        foreach (var (name, body) in records)
        {
            // Counts UTF-16 units although the name is written as UTF-8, so the reader can't use
            // this number as a byte count. The body length below is in bytes.
            AddInt(bytes, name.Length);
            bytes.AddRange(Encoding.UTF8.GetBytes(name));
            byte[] bodyBytes = Encoding.UTF8.GetBytes(body);
            AddInt(bytes, bodyBytes.Length);
            bytes.AddRange(bodyBytes);
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Four bytes, little-endian. Negative values are written as they are, which the format error
    /// test relies on.
    /// </summary>
    internal static void AddInt(List<byte> bytes, int value)
    {
        var field = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(field, value);
        bytes.AddRange(field);
    }

    private static Dictionary<string, string> Read(params byte[][] packs)
    {
        // One store serves all the packs, so a later pack can overwrite entries of an earlier one.
        var store = new Dictionary<string, byte[]>();
        foreach (var pack in packs)
            ScriptPack.ReadInto(pack, "test_pack", store);
        return store.ToDictionary(kv => kv.Key, kv => Encoding.UTF8.GetString(kv.Value));
    }

    [Fact]
    public void EmptyPackAddsNothing()
    {
        Assert.Empty(Read([]));
    }

    /// <summary>
    /// One to three bytes are too few for a four-byte length field, so no further record can begin.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void StrayBytesAfterTheLastRecordAreIgnored(int stray)
    {
        var pack = Pack(("GameEntry.lua", "print(1)"), ("net/socket.lua", "return {}")).Concat(new byte[stray]).ToArray();

        var store = Read(pack);

        Assert.Equal(2, store.Count);
        Assert.Equal("print(1)", store["GameEntry.lua"]);
        Assert.Equal("return {}", store["net/socket.lua"]);
    }

    /// <summary>
    /// a.lua goes from d1 to d2 to m, while b.lua, absent from the second pack, keeps its value.
    /// </summary>
    [Fact]
    public void LaterRecordsReplaceEarlierOnesWithinAndAcrossPacks()
    {
        var first = Pack(("a.lua", "d1"), ("b.lua", "d"), ("a.lua", "d2"));
        var second = Pack(("a.lua", "m"), ("c.lua", "m"));

        var store = Read(first, second);

        Assert.Equal("m", store["a.lua"]);
        Assert.Equal("d", store["b.lua"]);
        Assert.Equal("m", store["c.lua"]);
    }

    /// <summary>
    /// The first name has 8 units in 14 bytes, the second 6 units in 8 bytes. A miscount would
    /// shift each record after it, so z.lua checks that the reader is still in step.
    /// </summary>
    [Fact]
    public void NameLengthCountsUtf16UnitsNotBytes()
    {
        // Three-byte characters and a surrogate pair (two units, four bytes) in the names.
        var store = Read(Pack(("数据/表.lua", "x"), ("😀.lua", "y"), ("z.lua", "z")));

        Assert.Equal("x", store["数据/表.lua"]);
        Assert.Equal("y", store["😀.lua"]);
        Assert.Equal("z", store["z.lua"]);
    }

    [Fact]
    public void TruncatedLastBodyIsStoredAsFarAsItGoes()
    {
        var pack = Pack(("a.lua", "complete"), ("b.lua", "0123456789"));
        // Takes 4 of the last body's 10 bytes while its length field still says 10.
        var truncated = pack[..^4];

        var store = Read(truncated);

        Assert.Equal("complete", store["a.lua"]);
        Assert.Equal("012345", store["b.lua"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NegativeLengthIsAFormatErrorNamingThePack(bool inName)
    {
        // A valid record comes first, so the bad length is met in the middle of a pack.
        var bytes = new List<byte>(Pack(("ok.lua", "1")));
        if (inName)
        {
            AddInt(bytes, -1);
        }
        else
        {
            // A well-formed one-character name, so that the body length is the field that fails.
            AddInt(bytes, 1);
            bytes.Add((byte)'x');
            AddInt(bytes, -5);
        }
        var store = new Dictionary<string, byte[]>();

        var error = Assert.Throws<ScriptPackFormatException>(() => ScriptPack.ReadInto(bytes.ToArray(), "sctexture_m", store));

        Assert.Contains("\"sctexture_m\"", error.Message);
        Assert.Contains("negative length", error.Message);
    }
}

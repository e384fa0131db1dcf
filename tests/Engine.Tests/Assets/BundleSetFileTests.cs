/*
 * Checks two small files that describe a set of bundles: a binary list of name, hash and size
 * records, and a text file with version, hash and time on three lines. Tests write with the real
 * writer, then cut, repeat or flip bytes before reading back. The list reader is lenient about a
 * missing end but strict about impossible lengths, and the version parser is lenient about line
 * ends and missing later lines but strict about the number on the first.
 */
using System.Text;
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Assets;

public class BundleSetFileTests
{
    /// <summary>
    /// The records cover a plain name, a name whose character and byte counts differ, and an empty
    /// hash with size 0.
    /// </summary>
    private static readonly BundleSetRecord[] Records =
    [
        new("ui.login.abd", "0123456789abcdef0123456789abcdef", 1234),
        new("uireslanguage.abd.日本語", "ffff", 7),
        new("Linux", "", 0),
    ];

    [Fact]
    public void Records_round_trip_in_order_with_character_counted_names()
    {
        byte[] bytes = BundleSetFile.Write(Records);
        Assert.Equal(Records, BundleSetFile.Read(bytes, "set"));
        // The second name's prefix counts its 21 UTF-16 units, not its 27 UTF-8 bytes.
        int secondRecord = 4 + 12 + 4 + 32 + 4;
        // The first record takes 56 bytes: a 4-byte prefix and 12 characters of name, a 4-byte
        // prefix and 32 characters of hash, then a 4-byte size. The second name's prefix starts
        // right after it.
        Assert.Equal(21, BitConverter.ToInt32(bytes, secondRecord));
        Assert.Equal(27, Encoding.UTF8.GetByteCount(Records[1].Name));
    }

    [Fact]
    public void Empty_data_gives_no_records()
    {
        Assert.Empty(BundleSetFile.Read([], "set"));
    }

    [Fact]
    public void Truncation_anywhere_keeps_the_complete_records_before_it()
    {
        byte[] bytes = BundleSetFile.Write(Records);
        // Writing fewer records gives the exact end of each one, because the file has no leading
        // count and a record doesn't depend on those after it.
        int firstEnd = BundleSetFile.Write(Records[..1]).Length;
        int secondEnd = BundleSetFile.Write(Records[..2]).Length;
        for (int length = 0; length < bytes.Length; length++)
        {
            var read = BundleSetFile.Read(bytes.AsSpan(0, length), "set");
            // A record cut anywhere is dropped without an error. The third is never expected,
            // since the loop stops one byte short of the whole file.
            int expected = length >= secondEnd ? 2 : length >= firstEnd ? 1 : 0;
            Assert.Equal(Records[..expected], read);
        }
    }

    [Fact]
    public void A_repeated_name_overwrites_in_place()
    {
        byte[] bytes = BundleSetFile.Write([Records[0], Records[1], Records[0] with { Md5 = "new", Size = 9 }]);
        // The third record reuses the first name, so its values replace the old ones but keep the
        // first position, leaving two records.
        Assert.Equal([Records[0] with { Md5 = "new", Size = 9 }, Records[1]], BundleSetFile.Read(bytes, "set"));
    }

    [Fact]
    public void A_negative_length_is_a_format_error_naming_the_file()
    {
        // The first four bytes are read as a name length. A length of -1 can't come from a cut
        // file, so it is an error, unlike a missing end.
        byte[] bytes = [.. BitConverter.GetBytes(-1), 1, 2, 3, 4];
        var e = Assert.Throws<AssetFormatException>(() => BundleSetFile.Read(bytes, "/data/Linux/_AssetBundleSet.txt"));
        Assert.Contains("/data/Linux/_AssetBundleSet.txt", e.Message);
    }

    [Fact]
    public void Random_byte_flips_give_records_or_a_format_error_never_a_crash()
    {
        byte[] whole = BundleSetFile.Write(Records);
        var random = new Random(99);
        for (int round = 0; round < 500; round++)
        {
            byte[] damaged = (byte[])whole.Clone();
            // XOR with 1 to 255 always changes the byte, so every round reads a damaged file.
            damaged[random.Next(damaged.Length)] ^= (byte)(1 + random.Next(255));
            try
            {
                var read = BundleSetFile.Read(damaged, "set");
                // A changed length shifts where later records begin, so the contents can't be
                // predicted; the test only bounds the count at 4 and accepts a format error
                // instead.
                Assert.True(read.Count <= Records.Length + 1);
            }
            catch (AssetFormatException)
            {
            }
        }
    }

    /// <summary>
    /// The second case has a byte order mark, spaces around the number and CRLF line ends; the
    /// third ends its line with a lone CR. Lines that are missing come back as empty strings.
    /// </summary>
    [Theory]
    [InlineData("12\nabc\n2026-01-01\n", 12, "abc", "2026-01-01")]
    [InlineData("\uFEFF 7 \r\nx\r\ny", 7, "x", "y")]
    [InlineData("-3\rm", -3, "m", "")]
    [InlineData("+4", 4, "", "")]
    public void Version_files_parse_their_three_lines(string text, int version, string md5, string time)
    {
        Assert.Equal(new BundleSetVersion(version, md5, time), BundleSetVersionFile.Parse(Encoding.UTF8.GetBytes(text)));
    }

    [Fact]
    public void Version_files_are_written_with_line_feeds_and_read_back_identically()
    {
        var version = new BundleSetVersion(42, "d41d8cd98f00b204e9800998ecf8427e", "2026-12-23 12:00:00");
        byte[] bytes = BundleSetVersionFile.Write(version);
        Assert.Equal("42\nd41d8cd98f00b204e9800998ecf8427e\n2026-12-23 12:00:00\n", Encoding.UTF8.GetString(bytes));
        // 0xEF would be the first byte of a UTF-8 byte order mark, which the parser accepts but
        // the writer must not produce.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal(version, BundleSetVersionFile.Parse(bytes));
    }

    /// <summary>
    /// The last case is a number, but larger than the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc\n")]
    [InlineData("99999999999\n")]
    public void A_first_line_that_is_not_an_integer_is_a_format_error(string text)
    {
        // Assert.Throws wants exactly this type, so an OverflowException for the large number
        // would fail the test.
        Assert.Throws<FormatException>(() => BundleSetVersionFile.Parse(Encoding.UTF8.GetBytes(text)));
    }
}

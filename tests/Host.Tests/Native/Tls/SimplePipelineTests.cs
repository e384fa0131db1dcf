/*
 * Tests a byte queue that stores its data in fixed-size chunks and lets one thread wait for bytes
 * that another writes. Single-threaded tests check order, chunk growth and release, and argument
 * errors through Snapshot and GetReadLength. The threaded ones start a reader on an empty pipe,
 * confirm that it blocks, and then release it with a write or with Destroy.
 */
using Moonhost.Host;

namespace Moonhost.Tests.Host.Native.Tls;

public class SimplePipelineTests
{
    [Fact]
    public void Chunks_grow_on_write_and_shrink_after_read()
    {
        var pipe = new SimplePipeline(4096);
        var data = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();
        pipe.WriteBytes(data, 0, data.Length);
        // 5000 bytes do not fit in one chunk of 4096, so two are held with room for 8192. After
        // the first 4096 bytes are read that chunk is released, leaving 904 bytes in one chunk.
        Assert.Equal((0, 5000, 8192, 2), pipe.Snapshot());

        var read = new byte[4096];
        Assert.Equal(4096, pipe.ReadBytes(read, 0, read.Length));
        Assert.Equal(data.AsSpan(0, 4096).ToArray(), read);
        Assert.Equal((0, 904, 4096, 1), pipe.Snapshot());

        var rest = new byte[2000];
        // A read asks for up to the given count: 2000 are wanted, 904 are queued, and it returns
        // those without waiting for more.
        Assert.Equal(904, pipe.ReadBytes(rest, 0, rest.Length));
        Assert.Equal(data.AsSpan(4096).ToArray(), rest.AsSpan(0, 904).ToArray());
    }

    [Fact]
    public void Bytes_come_out_in_order_across_many_chunk_boundaries()
    {
        var pipe = new SimplePipeline(7);
        var expected = new List<byte>();
        var actual = new List<byte>();
        var buffer = new byte[5];
        for (int round = 0; round < 50; round++)
        {
            // Pieces of 0 to 10 bytes, chunks of 7 and reads of 5 do not line up, so reads and
            // writes cross chunk edges at changing positions. The factor 3 makes neighbouring
            // values differ by more than one.
            var piece = Enumerable.Range(round, round % 11).Select(i => (byte)(i * 3)).ToArray();
            pipe.WriteBytes(piece, 0, piece.Length);
            expected.AddRange(piece);
            // Up to 3 bytes stay queued between rounds, so later writes start in the middle of a
            // chunk. Rounds 1 to 3 write 1, 2 and 3 bytes; the six trigger one read of 5 and leave
            // one. The length check also keeps the read from blocking.
            while (pipe.GetReadLength() > 3)
            {
                int n = pipe.ReadBytes(buffer, 0, buffer.Length);
                actual.AddRange(buffer.Take(n));
            }
        }
        while (pipe.GetReadLength() > 0)
            actual.AddRange(buffer.Take(pipe.ReadBytes(buffer, 0, buffer.Length)));
        Assert.Equal(expected, actual);
        // An emptied pipe keeps one chunk and does not drop to none.
        Assert.Equal(1, pipe.Snapshot().Chunks);
    }

    [Fact]
    public void A_blocked_reader_is_woken_by_a_write()
    {
        var pipe = new SimplePipeline(16);
        byte[]? read = null;
        var reader = new Thread(() =>
        {
            var buffer = new byte[8];
            int n = pipe.ReadBytes(buffer, 0, 8);
            read = buffer.Take(n).ToArray();
        });
        reader.Start();
        // A join that times out shows that the reader is still waiting inside ReadBytes. The later
        // write of 2 bytes must release it although it asked for 8.
        Assert.False(reader.Join(100));
        pipe.WriteBytes("hi"u8.ToArray(), 0, 2);
        Assert.True(reader.Join(5000));
        Assert.Equal("hi"u8.ToArray(), read);
    }

    [Fact]
    public void Destroy_wakes_a_blocked_reader_and_later_reads_return_zero_even_with_bytes_queued()
    {
        var pipe = new SimplePipeline(16);
        // Starts at -1, so the 0 checked below can have come just from ReadBytes returning.
        int read = -1;
        var reader = new Thread(() => read = pipe.ReadBytes(new byte[8], 0, 8));
        reader.Start();
        Assert.False(reader.Join(100));
        pipe.Destroy();
        Assert.True(reader.Join(5000));
        Assert.Equal(0, read);

        // After Destroy a write is still accepted and counted, but reads return 0 and leave the
        // bytes where they are.
        pipe.WriteBytes(new byte[3], 0, 3);
        Assert.Equal(3, pipe.GetReadLength());
        Assert.Equal(0, pipe.ReadBytes(new byte[3], 0, 3));
    }

    [Fact]
    public void A_zero_count_read_of_a_queued_pipe_returns_zero_without_blocking()
    {
        var pipe = new SimplePipeline(16);
        // An empty write is allowed and adds nothing, as the length of 4 at the end confirms.
        pipe.WriteBytes(new byte[0], 0, 0);
        pipe.WriteBytes(new byte[4], 0, 4);
        Assert.Equal(0, pipe.ReadBytes(new byte[4], 0, 0));
        Assert.Equal(4, pipe.GetReadLength());
    }

    /// <summary>
    /// Each row breaks one rule. The null row has a count of 0, so null is refused even when no
    /// byte would be touched; in the last row 3 + 2 is 5, beyond the 4 bytes available.
    /// </summary>
    public static TheoryData<byte[]?, int, int, string> BadArguments => new()
    {
        { null, 0, 0, "bytes is null" },
        { new byte[4], -1, 1, "offset < 0" },
        { new byte[4], 0, -1, "count < 0" },
        { new byte[4], 3, 2, "The sum of offset and count is greater than the buffer length" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_fail_with_their_message_for_both_directions(byte[]? bytes, int offset, int count, string message)
    {
        var pipe = new SimplePipeline(16);
        // Just the start is compared, because ArgumentException can append the parameter name to
        // its message. ThrowsAny also accepts derived exception types.
        Assert.StartsWith(message, Assert.ThrowsAny<ArgumentException>(() => pipe.WriteBytes(bytes!, offset, count)).Message);
        // The pipe is empty, so the arguments have to be checked before any waiting, or this call
        // would hang.
        Assert.StartsWith(message, Assert.ThrowsAny<ArgumentException>(() => pipe.ReadBytes(bytes!, offset, count)).Message);
        Assert.Equal(0, pipe.GetReadLength());
    }
}

namespace Moonhost.Host;

/// <summary>
/// A first-in first-out byte queue stored in equal chunks, with one blocking reader.
/// Readers block until data arrives or the pipe is destroyed and return as soon as any data is there.
/// </summary>
public sealed class SimplePipeline
{
    private readonly int buffer_length;
    private readonly List<byte[]> buffer_list = new();
    private int read_pos;
    private int write_pos;
    private int capacity;
    private bool is_quit;

    // The pipe sits between the script thread and a TLS worker thread: the lock serialises the fields,
    // the auto-reset event wakes a reader that found the pipe empty. Writers signal after releasing the
    // lock; a signal given between a reader's empty check and its wait stays set until that wait.
    private readonly object _locker = new();
    private readonly AutoResetEvent _event = new(false);

    public SimplePipeline(int chunkLength)
    {
        if (chunkLength <= 0)
            throw new ArgumentOutOfRangeException(nameof(chunkLength), chunkLength, "A pipe needs a positive chunk length.");
        buffer_length = chunkLength;
        AddChunk();
    }

    public int ChunkLength => buffer_length;

    public void WriteBytes(byte[] bytes, int offset, int count)
    {
        CheckArguments(bytes, offset, count);
        if (count == 0)
            return;
        lock (_locker)
        {
            while (capacity - write_pos < count)
                AddChunk();
            while (count > 0)
            {
                int start = write_pos % buffer_length;
                int piece = Math.Min(count, buffer_length - start);
                Buffer.BlockCopy(bytes, offset, buffer_list[write_pos / buffer_length], start, piece);
                write_pos += piece;
                offset += piece;
                count -= piece;
            }
        }
        _event.Set();
    }

    /// <summary>Blocks until at least one byte is queued or the pipe is destroyed; returns the bytes copied (0 once destroyed).</summary>
    public int ReadBytes(byte[] buffer, int offset, int count)
    {
        CheckArguments(buffer, offset, count);
        while (true)
        {
            lock (_locker)
            {
                if (is_quit)
                    return 0;
                if (read_pos < write_pos)
                {
                    int total = Math.Min(count, write_pos - read_pos);
                    int left = total;
                    while (left > 0)
                    {
                        int start = read_pos % buffer_length;
                        int piece = Math.Min(left, buffer_length - start);
                        Buffer.BlockCopy(buffer_list[read_pos / buffer_length], start, buffer, offset, piece);
                        read_pos += piece;
                        offset += piece;
                        left -= piece;
                    }
                    Shrink();
                    return total;
                }
            }
            _event.WaitOne();
        }
    }

    public int GetReadLength()
    {
        lock (_locker)
            return write_pos - read_pos;
    }

    public void Destroy()
    {
        lock (_locker)
            is_quit = true;
        _event.Set();
    }

    /// <summary>Positions and capacity, read together under the lock (for diagnostics and tests).</summary>
    public (int ReadPos, int WritePos, int Capacity, int Chunks) Snapshot()
    {
        lock (_locker)
            return (read_pos, write_pos, capacity, buffer_list.Count);
    }

    private void AddChunk()
    {
        buffer_list.Add(new byte[buffer_length]);
        capacity += buffer_length;
    }

    // Drops fully read chunks from the front; the pipe always keeps one.
    private void Shrink()
    {
        while (read_pos >= buffer_length && buffer_list.Count > 1)
        {
            buffer_list.RemoveAt(0);
            read_pos -= buffer_length;
            write_pos -= buffer_length;
            capacity -= buffer_length;
        }
    }

    private static void CheckArguments(byte[]? bytes, int offset, int count)
    {
        if (bytes == null)
            throw new ArgumentNullException(nameof(bytes), "bytes is null");
        if (offset < 0)
            throw new ArgumentOutOfRangeException(nameof(offset), "offset < 0");
        if (count < 0)
            throw new ArgumentOutOfRangeException(nameof(count), "count < 0");
        if ((long)offset + count > bytes.Length)
            throw new ArgumentException("The sum of offset and count is greater than the buffer length");
    }
}

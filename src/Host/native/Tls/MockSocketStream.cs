namespace Moonhost.Host;

/// <summary>
/// The transport under the scripts' TLS client: what the TLS layer writes waits in the outgoing pipe for
/// the scripts to send, and what the scripts received from the network waits in the incoming pipe.
/// </summary>
public sealed class MockSocketStream : Stream
{
    private readonly SimplePipeline _out_stream = new(1024);
    private readonly SimplePipeline _in_stream = new(4096);

    public override bool CanRead => true;
    public override bool CanWrite => true;
    public override bool CanSeek => false;
    public override bool CanTimeout => false;

    public override int Read(byte[] buffer, int offset, int count) => _in_stream.ReadBytes(buffer, offset, count);

    public override void Write(byte[] buffer, int offset, int count) => _out_stream.WriteBytes(buffer, offset, count);

    public override void Flush()
    {
    }

    /// <summary>Bytes that arrived from the network for the TLS layer.</summary>
    public void MockServerSend(byte[] bytes, int offset, int count) => _in_stream.WriteBytes(bytes, offset, count);

    /// <summary>Everything the TLS layer has written so far, or null when nothing waits.</summary>
    public byte[]? MockServerRecv()
    {
        int length = _out_stream.GetReadLength();
        if (length == 0)
            return null;
        var bytes = new byte[length];
        // The bytes are already queued and this is the pipe's only reader, so this read cannot block.
        _out_stream.ReadBytes(bytes, 0, length);
        return bytes;
    }

    /// <summary>Destroys both pipes, waking a TLS worker blocked on the incoming one; it then sees the end of the stream.</summary>
    public void Destroy()
    {
        _in_stream.Destroy();
        _out_stream.Destroy();
    }

    public override long Length => throw new NotSupportedException("MockSocketStream has no length.");

    public override long Position
    {
        get => throw new NotSupportedException("MockSocketStream has no position.");
        set => throw new NotSupportedException("MockSocketStream has no position.");
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException("MockSocketStream cannot seek.");

    public override void SetLength(long value) => throw new NotSupportedException("MockSocketStream has no length.");
}

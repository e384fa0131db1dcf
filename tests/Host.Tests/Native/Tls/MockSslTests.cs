/*
 * Tests the TLS channel directly from C#, with the test carrying the bytes between the channel and
 * a TCP socket. A channel must have Init called first; after that Pump and PumpOnce repeat Update,
 * move encrypted bytes both ways and collect plaintext with Recv. The handshake runs on a worker,
 * so results show up after some polling, and each wait is bounded by Limit. The remaining tests
 * cover a wrong pin, calls made in the wrong state and the first message the client produces.
 */
using Moonhost.Host;
using System.Net.Sockets;
using System.Text;
using Moonhost.Engine;

namespace Moonhost.Tests.Host.Native.Tls;

// MockSsl.PinSettings is process-wide, so the tests that set it run one after another.
[Collection(Moonhost.Tests.Host.ProcessWideStateCollection.Name)]
public class MockSslTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(15);

    [Fact]
    public void The_pinned_self_signed_server_is_accepted_and_text_sent_before_the_handshake_arrives_first()
    {
        using var peer = new OpenSslPeer();
        var pin = new TlsPinSettings(null, Xor: 0x5a, Add: 3);
        MockSsl.PinSettings = pin with { Pin = pin.DigestOf(peer.PublicKey) };
        using var socket = new TcpClient("127.0.0.1", peer.Port);
        var ssl = new MockSsl();
        // The host name does not fit the server and the certificate is self-signed, so acceptance
        // here rests on the pin of the public key.
        ssl.Init("wrong-name.example");
        ssl.Send("ab"u8.ToArray(), 0, 2);
        // Offset 1 and count 3 skip the "x" and send "cd\n". If the offset were ignored, the "x"
        // would show up in the reversed reply.
        ssl.Send("xcd\n"u8.ToArray(), 1, 3);
        // With no plaintext yet, Recv returns null at once instead of waiting.
        Assert.Null(ssl.Recv());

        string reply = Pump(ssl, socket, until: text => text.Contains('\n'));
        Assert.Equal("dcba\n", reply);
        ssl.Destroy();
    }

    [Fact]
    public void A_server_whose_key_misses_the_pin_fails_the_handshake_once_in_Update()
    {
        using var peer = new OpenSslPeer();
        MockSsl.PinSettings = new TlsPinSettings(new string('0', 32));
        using var socket = new TcpClient("127.0.0.1", peer.Port);
        var ssl = new MockSsl();
        ssl.Init("moonhost.test");

        // The certificate callback runs on the handshake worker, so its line reaches the sinks, not the game log.
        var certificateErrors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        LogMessageHandler sink = (text, _, _) =>
        {
            if (text.StartsWith("Certificate error: ", StringComparison.Ordinal))
                certificateErrors.Enqueue(text);
        };
        // Added before the first bytes are pumped, since the server's certificate cannot arrive
        // earlier and its error line would otherwise be missed.
        Log.AddSink(sink);
        Exception? failure = null;
        try
        {
            var deadline = DateTime.UtcNow + Limit;
            // The handshake needs bytes from both sides, so the failure appears after some turns.
            // The loop stops at the first exception or at the time limit, and the null check below
            // tells the two apart.
            while (failure == null && DateTime.UtcNow < deadline)
            {
                try
                {
                    ssl.Update();
                    PumpOnce(ssl, socket.GetStream());
                }
                catch (Exception e)
                {
                    failure = e;
                }
            }
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        Assert.NotNull(failure);
        Assert.Single(certificateErrors);
        ssl.Update(); // the failure is raised once; the object then counts as authenticated
        // A failed handshake does not make the object reusable: a second Init is refused, so a new
        // attempt needs a new channel.
        Assert.Equal("already is authenticating", Assert.Throws<InvalidOperationException>(() => ssl.Init("x")).Message);
        ssl.Destroy();
    }

    [Fact]
    public void Calls_before_Init_and_bad_send_ranges_fail_with_clear_errors()
    {
        var ssl = new MockSsl();
        Assert.Throws<InvalidOperationException>(() => ssl.MockServerRecv());
        // Destroy needs Init too and throws without it, while after Init it may be called twice,
        // as the end of this test shows.
        Assert.Throws<InvalidOperationException>(() => ssl.Destroy());
        Assert.Throws<InvalidOperationException>(() => ssl.MockServerSend(new byte[1], 0, 1));
        Assert.Equal("isnot authenticating", Assert.Throws<InvalidOperationException>(() => ssl.Update()).Message);

        ssl.Init("moonhost.test");
        // Offset 1 plus count 2 is 3, one more than the array's length.
        var e = Assert.Throws<ArgumentException>(() => ssl.Send(new byte[2], 1, 2));
        Assert.Equal("The sum of offset and count is greater than the bytes length", e.Message);
        ssl.Destroy();
        ssl.Destroy();
    }

    [Fact]
    public void MockServerRecv_returns_the_client_hello_once_then_nil()
    {
        MockSsl.PinSettings = TlsPinSettings.None;
        var ssl = new MockSsl();
        ssl.Init("moonhost.test");
        byte[]? hello = null;
        var deadline = DateTime.UtcNow + Limit;
        // The hello is made by a worker after Init returns, so early calls may give null and the
        // test polls.
        while (hello == null && DateTime.UtcNow < deadline)
            hello = ssl.MockServerRecv();
        Assert.NotNull(hello);
        Assert.Equal(0x16, hello![0]); // a TLS handshake record
        // The hello was handed over whole in one call. Nothing has been fed back from a server, so
        // the client has no more to send.
        Assert.Null(ssl.MockServerRecv());
        ssl.Destroy();
    }

    /// <summary>
    /// Runs the channel until the text received so far satisfies the condition, and fails with that
    /// partial text once the limit has passed. Each chunk is decoded on its own, so replies should
    /// stay ASCII: a character split between two chunks would be garbled.
    /// </summary>
    private static string Pump(MockSsl ssl, TcpClient socket, Func<string, bool> until)
    {
        var received = new StringBuilder();
        var deadline = DateTime.UtcNow + Limit;
        while (!until(received.ToString()))
        {
            Assert.True(DateTime.UtcNow < deadline, $"no full reply within {Limit}; got \"{received}\"");
            ssl.Update();
            PumpOnce(ssl, socket.GetStream());
            var plain = ssl.Recv();
            if (plain != null)
                received.Append(Encoding.UTF8.GetString(plain));
            Thread.Sleep(1);
        }
        return received.ToString();
    }

    /// <summary>
    /// Moves what is ready in each direction and does not wait for more from the server:
    /// DataAvailable is checked before each Read, which would otherwise block and keep the caller
    /// from its next Update.
    /// </summary>
    private static void PumpOnce(MockSsl ssl, NetworkStream network)
    {
        var outgoing = ssl.MockServerRecv();
        if (outgoing != null)
            network.Write(outgoing);
        var buffer = new byte[16384];
        while (network.DataAvailable)
        {
            int n = network.Read(buffer);
            // Read may fill just part of the buffer, so the count n goes along; the rest is left
            // over from earlier reads or zero.
            ssl.MockServerSend(buffer, 0, n);
        }
    }
}

using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// A TLS client whose transport is two in-memory pipes that the scripts pump over their own sockets.
/// The handshake and each background read run on worker threads that block on the incoming pipe and never
/// touch Lua, so no script call blocks. The server is accepted when its public key matches the pin alone.
/// Disposing destroys the channel, which ends its workers.
/// </summary>
public sealed class MockSsl : IDisposable
{
    private const int recv_buff_size = 102400;

    private static TlsPinSettings? sPinSettings;

    /// <summary>The pin every channel checks: the game's setting unless set explicitly.</summary>
    public static TlsPinSettings PinSettings
    {
        get => sPinSettings ??= GameSettings.Current.TlsPin;
        set => sPinSettings = value;
    }

    private MockSocketStream? sock;
    private SslStream? ssl;
    private Task? auth_caller;
    private bool auth_complete;
    private byte[]? cached_send;
    private readonly byte[] recv_buffer = new byte[recv_buff_size];
    private Task<int>? recv_caller;
    private Exception? recv_failure;
    private bool destroyed;

    public void Init(string host) => BeginAuthenticate(host);

    public void BeginAuthenticate(string host)
    {
        if (auth_caller != null)
            throw new InvalidOperationException("already is authenticating");
        // Read here, on the main thread: the handshake worker has no engine context to read the game's settings with.
        var pin = CurrentPin();
        sock = new MockSocketStream();
        ssl = new SslStream(sock, leaveInnerStreamOpen: true, (_, certificate, _, errors) => Validate(pin, certificate, errors));
        cached_send = null;
        var options = new SslClientAuthenticationOptions
        {
            TargetHost = host,
            // The pin alone decides: no revocation lookups or certificate downloads leave the machine.
            CertificateRevocationCheckMode = X509RevocationMode.NoCheck,
            CertificateChainPolicy = new X509ChainPolicy
            {
                DisableCertificateDownloads = true,
                RevocationMode = X509RevocationMode.NoCheck,
            },
        };
        var stream = ssl;
        auth_caller = Task.Factory.StartNew(() => stream.AuthenticateAsClient(options),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    public bool CheckAuthenticate()
    {
        if (auth_complete)
            return true;
        if (auth_caller == null)
            throw new InvalidOperationException("isnot authenticating");
        if (!auth_caller.IsCompleted)
            return false;
        auth_complete = true;
        // A failed handshake raises here, once; the object then counts as authenticated.
        auth_caller.GetAwaiter().GetResult();
        auth_caller.Dispose();
        auth_caller = null;
        var pending = cached_send;
        cached_send = null;
        if (pending is { Length: > 0 })
            Send(pending, 0, pending.Length);
        return true;
    }

    public void Update() => CheckAuthenticate();

    public void Send(byte[] bytes, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (offset < 0 || count < 0 || (long)offset + count > bytes.Length)
            throw new ArgumentException("The sum of offset and count is greater than the bytes length");
        if (auth_complete)
        {
            Transport().Write(bytes, offset, count);
            return;
        }
        var old = cached_send ?? Array.Empty<byte>();
        var joined = new byte[old.Length + count];
        Buffer.BlockCopy(old, 0, joined, 0, old.Length);
        Buffer.BlockCopy(bytes, offset, joined, old.Length, count);
        cached_send = joined;
    }

    public byte[]? Recv()
    {
        if (!auth_complete)
            return null;
        if (recv_failure != null)
            throw new IOException("The TLS channel stopped receiving after an earlier failure.", recv_failure);
        recv_caller ??= StartRead();
        List<byte>? collected = null;
        while (recv_caller.IsCompleted)
        {
            int count;
            try
            {
                count = recv_caller.GetAwaiter().GetResult();
                if (count <= 0)
                    throw new IOException("The server closed the TLS connection.");
            }
            catch (Exception e)
            {
                recv_failure = e;
                throw;
            }
            collected ??= new List<byte>(count);
            collected.AddRange(new ReadOnlySpan<byte>(recv_buffer, 0, count));
            recv_caller = StartRead();
        }
        return collected?.ToArray();
    }

    public void MockServerSend(byte[] bytes, int offset, int count) => Socket().MockServerSend(bytes, offset, count);

    public byte[]? MockServerRecv() => Socket().MockServerRecv();

    public void Destroy()
    {
        var transport = Socket();
        if (destroyed)
            return;
        destroyed = true;
        transport.Destroy();
        ssl?.Dispose();
    }

    public static bool check_(X509Certificate certificate) => PinSettings.Accepts(certificate.GetPublicKey());

    public static bool ValidateServerCertificate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors) =>
        Validate(PinSettings, certificate, errors);

    private static bool Validate(TlsPinSettings pin, X509Certificate? certificate, SslPolicyErrors errors)
    {
        if (certificate != null && pin.Accepts(certificate.GetPublicKey()))
            return true;
        Log.Info(string.Format("Certificate error: {0}", errors));
        return false;
    }

    /// <summary>The pin now; a channel started where the game's settings cannot be read (no engine context) refuses every server.</summary>
    private static TlsPinSettings CurrentPin()
    {
        try
        {
            return PinSettings;
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"The TLS channel cannot read the game's pin ({e.Message}); it refuses every server.");
            return TlsPinSettings.None;
        }
    }

    /// <summary>Whether a handshake or read worker is still running (tests check that they end).</summary>
    internal bool WorkersRunning => auth_caller is { IsCompleted: false } || recv_caller is { IsCompleted: false };

    /// <summary>Destroys a channel that was started; one never started has nothing to end.</summary>
    public void Dispose()
    {
        if (sock != null)
            Destroy();
    }

    // Only one read is ever outstanding, so recv_buffer is touched by that read alone.
    private Task<int> StartRead()
    {
        var stream = Transport();
        return Task.Factory.StartNew(() => stream.Read(recv_buffer, 0, recv_buff_size),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    private MockSocketStream Socket() =>
        sock ?? throw new InvalidOperationException("MockSsl has no transport yet: call Init(host) first.");

    private SslStream Transport() =>
        ssl ?? throw new InvalidOperationException("MockSsl has no transport yet: call Init(host) first.");
}

/*
 * Starts an openssl child process as a TLS server for a test to connect to, and removes it again
 * on Dispose. The constructor works in a fixed order: certificate and key files, public key, free
 * port, server process, then a wait until the port listens. Once it returns, Port can be connected
 * to at once. It needs the openssl program on the path.
 */
using Moonhost.Host;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;

namespace Moonhost.Tests.Host.Native.Tls;

/// <summary>
/// A real TLS server on loopback: `openssl s_server -rev` with a self-signed certificate made for the test.
/// It answers every line of text with the same line reversed.
/// </summary>
internal sealed class OpenSslPeer : IDisposable
{
    private readonly Process server;
    private readonly string folder;

    public int Port { get; }
    public byte[] PublicKey { get; }

    public OpenSslPeer(string commonName = "moonhost.test")
    {
        folder = Directory.CreateTempSubdirectory("moonhost-tls-").FullName;
        string cert = Path.Combine(folder, "cert.pem"), key = Path.Combine(folder, "key.pem");
        Run("openssl", "req", "-x509", "-newkey", "rsa:2048", "-nodes", "-keyout", key, "-out", cert,
            "-days", "2", "-subj", "/CN=" + commonName);
        // GetPublicKey returns the bare key bytes, without the algorithm header that a
        // SubjectPublicKeyInfo has.
        PublicKey = X509Certificate2.CreateFromPemFile(cert, key).GetPublicKey();

        Port = FreeLoopbackPort();
        var start = new ProcessStartInfo("openssl")
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        // With -naccept 1 the server ends after one connection, so each test connection needs its
        // own peer.
        foreach (var a in new[] { "s_server", "-accept", $"127.0.0.1:{Port}", "-cert", cert, "-key", key, "-rev", "-quiet", "-naccept", "1" })
            start.ArgumentList.Add(a);
        server = Process.Start(start)!;
        // The empty handlers go with the two Begin calls to drain the redirected pipes; a full
        // pipe would block the server.
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        WaitUntilListening();
    }

    private void WaitUntilListening()
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            // An early exit, such as one for a rejected option, is reported at once with its code
            // instead of after 10 seconds.
            if (server.HasExited)
                throw new InvalidOperationException($"openssl s_server exited with {server.ExitCode} before listening.");
            if (IPGlobalPropertiesListening())
                return;
            Thread.Sleep(20);
        }
        throw new TimeoutException($"openssl s_server did not listen on 127.0.0.1:{Port} within 10 s.");
    }

    /// <summary>
    /// Looks in the system's listener table instead of connecting, because a trial connection would
    /// use up the single one the server accepts.
    /// </summary>
    private bool IPGlobalPropertiesListening() =>
        System.Net.NetworkInformation.IPGlobalProperties.GetIPGlobalProperties().GetActiveTcpListeners()
            .Any(e => e.Port == Port);

    private static int FreeLoopbackPort()
    {
        // Port 0 lets the system choose a free port; the listener is stopped so that openssl can
        // bind it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static void Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {err}");
    }

    public void Dispose()
    {
        // The server may end between the HasExited check and Kill, which then throws
        // InvalidOperationException; the process is gone either way.
        try
        {
            if (!server.HasExited)
                server.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}

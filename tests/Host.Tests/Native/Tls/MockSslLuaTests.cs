/*
 * Drives the TLS channel from Lua, where the script owns the socket and the channel just turns
 * plaintext into TLS bytes and back. One test runs the Pump script against a local server and
 * checks the reply; the other runs without a server and looks at binary strings and at errors
 * raised before Init. The pin that decides whether a server is accepted is static, so it is set
 * before the script runs and restored in Dispose.
 */
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Script;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Host.Native.Tls;

/// <summary>
/// The channel as a game uses it: a script pumps bytes between "MockSsl" and a LuaSocket TCP socket to
/// a real TLS server, sending plaintext before the handshake has ended.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class MockSslLuaTests : IDisposable
{
    /// <summary>
    /// PORT is replaced with the server's port before the script runs. Each turn updates the
    /// channel, sends what it has for the server, feeds back what arrived and collects plaintext;
    /// leaving out a step stalls the handshake. The socket does not block, so a receive that gets
    /// fewer than 16384 bytes returns them in "partial", and dropping those would corrupt the TLS
    /// stream.
    /// </summary>
    internal const string Pump = """
        local socket = require "socket.core"
        local tcp = assert(socket.tcp())
        assert(tcp:connect("127.0.0.1", PORT))
        tcp:settimeout(0)
        local ssl = MockSsl()
        ssl:Init("moonhost.test")
        ssl:Send("ab")
        ssl:Send("cd\n")
        early = ssl:Recv()
        local reply = ""
        local deadline = socket.gettime() + 15
        while not reply:find("\n", 1, true) do
          assert(socket.gettime() < deadline, "no reply within 15 s: " .. reply)
          ssl:Update()
          local out = ssl:MockServerRecv()
          if out then assert(tcp:send(out)) end
          local data, err, partial = tcp:receive(16384)
          local got = data or partial
          if got and #got > 0 then ssl:MockServerSend(got) end
          local plain = ssl:Recv()
          if plain then reply = reply .. plain end
          socket.sleep(0.001)
        end
        ssl:Destroy()
        tcp:close()
        result = reply
        """;

    private readonly HostEngine _engine = new();
    private readonly TlsPinSettings _previousPin = MockSsl.PinSettings;
    private ScriptRun? _run;

    public void Dispose()
    {
        // The script state ends before the engine it was started under.
        _run?.Dispose();
        MockSsl.PinSettings = _previousPin;
        _engine.Dispose();
    }

    [Fact]
    public void A_script_carries_the_channel_over_its_own_socket_and_reads_the_servers_reply()
    {
        using var peer = new OpenSslPeer();
        var pin = new TlsPinSettings(null, Xor: 0x21);
        // The digest is computed by the settings object that holds the Xor value, so that object
        // is made first without a pin and then copied with the pin filled in.
        MockSsl.PinSettings = pin with { Pin = pin.DigestOf(peer.PublicKey) };

        _run = new ScriptRun(Pump.Replace("PORT", peer.Port.ToString()));

        Assert.Empty(_engine.Errors);
        Assert.Null(_run.Global("early"));
        // The server sends each line back reversed. "ab" and "cd\n" must therefore have arrived
        // joined and in order, as "abcd\n".
        Assert.Equal("dcba\n", _run.Global("result"));
    }

    [Fact]
    public void Binary_strings_cross_unchanged_and_calls_before_Init_raise_lua_errors()
    {
        // No server is involved, so the script polls until the channel has produced its first
        // bytes. The call with a dot passes no object and must fail as a Lua error that pcall can
        // catch.
        _run = new ScriptRun("""
            local ssl = MockSsl()
            ok_before, err_before = pcall(function() return ssl:MockServerRecv() end)
            dot_ok = pcall(function() return ssl.Update() end)
            ssl:Init("moonhost.test")
            local hello
            local deadline = os.time() + 15
            repeat hello = ssl:MockServerRecv() until hello or os.time() > deadline
            first_byte = hello and hello:byte(1)
            has_zero = hello ~= nil and hello:find("\0", 1, true) ~= nil
            ssl:MockServerSend("\0\1\2\255")
            ssl:Destroy()
            """);
        Assert.Equal(false, _run.Global("ok_before"));
        Assert.Contains("call Init(host) first", (string)_run.Global("err_before")!);
        Assert.Equal(false, _run.Global("dot_ok"));
        // 0x16 marks a TLS handshake record. Lua integers arrive as long, so the expected value
        // needs the L suffix for the types to match.
        Assert.Equal(0x16L, _run.Global("first_byte"));
        Assert.Equal(true, _run.Global("has_zero")); // the record's length fields hold zero bytes
    }
}

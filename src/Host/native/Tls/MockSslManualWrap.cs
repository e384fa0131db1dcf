using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// The scripts' "MockSsl" class table. Byte arrays cross as Lua strings, binary-safe both ways: the
/// sending calls take a whole string, the receiving calls return a string or nil.
/// </summary>
[ManualLuaClass("BindCustom")]
public static unsafe class MockSslManualWrap
{
    /// <summary>The Lua API reference of the class table.</summary>
    public const string LuaApi = """
        ---Starts the handshake with the server named host, on a worker thread.
        ---@param host string
        function MockSsl:Init(host) end

        ---Moves the bytes between the pipes and the TLS stream; call it each frame.
        function MockSsl:Update() end

        ---Encrypts the whole string for the server.
        ---@param data string
        function MockSsl:Send(data) end

        ---The decrypted bytes received so far, or nil when none are waiting.
        ---@return string?
        function MockSsl:Recv() end

        ---Hands encrypted bytes that arrived on the script's socket to the channel.
        ---@param data string
        function MockSsl:MockServerSend(data) end

        ---The encrypted bytes the channel wants sent on the script's socket, or nil.
        ---@return string?
        function MockSsl:MockServerRecv() end

        ---Ends the channel and its workers.
        function MockSsl:Destroy() end
        """;

    public static void reg(nint l)
    {
        var b = LuaClassBuilder.Begin(l, "MockSsl", typeof(MockSsl), null);
        b.Constructor(&New);
        b.Method("Init", &Init);
        b.Method("Update", &Update);
        b.Method("Send", &Send);
        b.Method("Recv", &Recv);
        b.Method("MockServerSend", &MockServerSend);
        b.Method("MockServerRecv", &MockServerRecv);
        b.Method("Destroy", &Destroy);
        b.End();
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static int New(nint l) => Call(l, static L =>
    {
        var ssl = new MockSsl();
        // A channel the script drops without Destroy must not keep its workers after the state closes.
        LuaContext.FromState(L).Own(ssl);
        LuaConvert.PushObject(L, ssl);
        return 1;
    });

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static int Init(nint l) => Call(l, static L =>
    {
        LuaConvert.Self<MockSsl>(L).Init(LuaConvert.CheckString(L, 2) ?? throw new ArgumentNullException("host", "MockSsl:Init needs the server's host name."));
        return 0;
    });

    // Returns nothing: the scripts do not see whether the handshake has ended.
    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static int Update(nint l) => Call(l, static L =>
    {
        LuaConvert.Self<MockSsl>(L).Update();
        return 0;
    });

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static int Send(nint l) => Call(l, static L =>
    {
        var data = Bytes(L, "Send");
        LuaConvert.Self<MockSsl>(L).Send(data, 0, data.Length);
        return 0;
    });

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static int Recv(nint l) => Call(l, static L => PushBytesOrNil(L, LuaConvert.Self<MockSsl>(L).Recv()));

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static int MockServerSend(nint l) => Call(l, static L =>
    {
        var data = Bytes(L, "MockServerSend");
        LuaConvert.Self<MockSsl>(L).MockServerSend(data, 0, data.Length);
        return 0;
    });

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static int MockServerRecv(nint l) => Call(l, static L => PushBytesOrNil(L, LuaConvert.Self<MockSsl>(L).MockServerRecv()));

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static int Destroy(nint l) => Call(l, static L =>
    {
        var ssl = LuaConvert.Self<MockSsl>(L);
        ssl.Destroy();
        LuaContext.FromState(L).Disown(ssl);
        return 0;
    });

    /// <summary>
    /// The wrapper calling convention: true and then the results, or false and the failure's text (a Lua
    /// function returns its top values, so a failure after the success flag still returns just those two).
    /// </summary>
    private static int Call(nint l, Func<LuaState, int> body)
    {
        var L = new LuaState(l);
        try
        {
            L.PushSuccess();
            return body(L) + 1;
        }
        catch (Exception e)
        {
            return LuaWrap.Fail(L, e);
        }
    }

    private static byte[] Bytes(LuaState L, string call) =>
        LuaConvert.CheckBytes(L, 2) ?? throw new ArgumentNullException("data", $"MockSsl:{call} needs a string of bytes.");

    private static int PushBytesOrNil(LuaState L, byte[]? bytes)
    {
        if (bytes == null) L.PushNil();
        else L.PushBytes(bytes);
        return 1;
    }
}

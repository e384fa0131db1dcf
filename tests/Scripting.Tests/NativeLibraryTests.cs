/*
 * Tests the native script library through a live Lua state: breaking a running script, its
 * exported entry points, and the modules that require can load from it. The break tests pair
 * RequestBreak with a watched call (DoFile, ProtectedCall or Run) and look for "interrupted" in
 * the fixture's log. The module tests run Lua code whose own asserts fail the Run. Modules come
 * from the fixture's ModuleOpener, from package.preload, or from the Chunks dictionary.
 */
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Moonhost.Scripting;

namespace Moonhost.Tests.Scripting;

public unsafe class NativeLibraryTests
{
    /// <summary>
    /// Static because an unmanaged callback cannot capture a test's locals, and concurrent because
    /// native code may call it from any thread that runs scripts.
    /// </summary>
    private static readonly ConcurrentQueue<string> s_debugLines = new();

    [UnmanagedCallersOnly]
    private static int OnDebugLine(byte* text)
    {
        // The native text is copied into a managed string here, so the queue never holds the
        // pointer.
        s_debugLines.Enqueue(Marshal.PtrToStringUTF8((nint)text) ?? "");
        return 0;
    }

    [Fact]
    public void AnEndlessLoopInAWatchedCallIsBrokenFromAnotherThreadAndTheStateWorksAfterwards()
    {
        using var lua = new LuaFixture();
        LuaNativeLibrary.SetDebugPrintFunc(&OnDebugLine);
        lua.Chunks["spin"] = "while true do end"u8.ToArray();
        bool done = false;
        // Like the host's watchdog, it keeps asking until the call is over: a request that arrives
        // before the watched call starts is ignored by design.
        var watchdog = new Thread(() =>
        {
            while (!Volatile.Read(ref done))
            {
                Thread.Sleep(20);
                lua.Context.RequestBreak();
            }
        });
        watchdog.Start();
        Assert.False(lua.Context.DoFile("spin"));
        Volatile.Write(ref done, true);
        // The watchdog must have ended before the next script runs, or a late request could break
        // the Eval below.
        watchdog.Join();
        Assert.Contains(lua.Log, line => line.Contains("interrupted"));
        Assert.Contains(s_debugLines, line => line.Contains("breaking the running script call"));
        // The sum of 1 to 999 is 999 * 1000 / 2 = 499500, compared as a long because Lua integers
        // arrive as long.
        Assert.Equal(499500L, lua.Eval("(function() local s = 0 for i = 1, 999 do s = s + i end return s end)()"));
    }

    [UnmanagedCallersOnly]
    private static int RequestBreakAndReturn(nint l)
    {
        // The context is found from the raw state pointer, since this function has no other link
        // to the test.
        LuaContext.FromState(l).RequestBreak();
        new LuaState(l).PushSuccess();
        return 1;
    }

    [Fact]
    public void ABreakArmedWhenAWatchedCallEndsIsDisarmedBeforeTheNextCall()
    {
        using var lua = new LuaFixture();
        // A native function runs no Lua instruction after arming, so the hook never fires inside
        // the call that armed it; the end of that watched call must take it down.
        lua.L.PushFunction(&RequestBreakAndReturn);
        // Calls the function just pushed, with no arguments and no results kept.
        Assert.True(lua.Context.ProtectedCall(0, 0));
        // The long loop gives a break hook that was left armed plenty of instructions to fire on.
        lua.Run("local s = 0 for i = 1, 100000 do s = s + i end");
        Assert.DoesNotContain(lua.Log, line => line.Contains("interrupted"));
    }

    [Fact]
    public void ABreakRequestedBetweenCallsDoesNotBreakALaterCall()
    {
        using var lua = new LuaFixture();
        // No script is running here, so the request must have no effect; Run itself asserts that
        // the loop completes.
        lua.Context.RequestBreak();
        lua.Run("local s = 0 for i = 1, 100000 do s = s + i end");
    }

    [Theory]
    [InlineData("luaopen_lpeg")]
    [InlineData("luaopen_socket_core")]
    [InlineData("luaopen_mime_core")]
    [InlineData("luaopen_utf8")]
    [InlineData("luaopen_enet")]
    [InlineData("luaopen_sproto_core")]
    [InlineData("luaS_SetBreakSig")]
    [InlineData("luaS_openextlibs")]
    [InlineData("SetDebugPrintFunc")]
    public void TheLibraryExposesItsEntryPoints(string name) => Assert.NotEqual(0, LuaNativeLibrary.FindExport(name));

    [Fact]
    public void OpenExtLibsMakesTheExtraModulesRequirableWithoutTheOpener()
    {
        using var lua = new LuaFixture();
        // Fills package.preload, which is checked directly so that the fixture's module opener
        // plays no part.
        LuaNativeLibrary.OpenExtLibs(lua.Context.RawState);
        Assert.Equal("function", lua.Eval("type(package.preload['socket.core'])"));
        Assert.Equal("function", lua.Eval("type(package.preload['lpeg'])"));
    }

    /// <summary>
    /// The pattern captures two words, and the comparison uses only the first. The second check has
    /// 3 bytes but 2 code points, so a byte count would fail it.
    /// </summary>
    [Fact]
    public void LpegAndUtf8LoadThroughTheModuleOpener()
    {
        using var lua = new LuaFixture();
        lua.Run("""
            local lpeg = require 'lpeg'
            local word = lpeg.C(lpeg.R('az') ^ 1)
            assert(lpeg.match(word * ' ' * word, 'hello world') == 'hello')
            assert(require('utf8').len('h\u{e9}') == 2)
            """);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, which getsockname then reports. The client can
    /// connect before accept is called because the listening socket queues the connection, and one
    /// thread can therefore play both ends. The timeouts keep a lost message from blocking a
    /// receive for good.
    /// </summary>
    [Fact]
    public void SocketCoreDoesATcpRoundTripOnLoopback()
    {
        using var lua = new LuaFixture();
        lua.Run("""
            local socket = require 'socket.core'
            local server = assert(socket.tcp())
            assert(server:bind('127.0.0.1', 0))
            assert(server:listen(1))
            local _, port = server:getsockname()
            local client = assert(socket.tcp())
            client:settimeout(5)
            assert(client:connect('127.0.0.1', port))
            local conn = assert(server:accept())
            conn:settimeout(5)
            assert(client:send('ping\n'))
            assert(conn:receive('*l') == 'ping')
            assert(conn:send('pong\n'))
            assert(client:receive('*l') == 'pong')
            client:close(); conn:close(); server:close()
            assert(require('mime.core').b64('abc') == 'YWJj')
            """);
    }

    /// <summary>
    /// Dots become underscores in the export name, so sproto.core resolves to luaopen_sproto_core.
    /// </summary>
    [Theory]
    [InlineData("enet", "host_create")]
    [InlineData("sproto.core", "newproto")]
    public void LinkedInModulesLoadByName(string module, string function)
    {
        using var lua = new LuaFixture();
        Assert.Equal("function", lua.Eval($"type(require('{module}').{function})"));
    }

    /// <summary>
    /// Neither the opener nor the empty Chunks dictionary knows the name, so both answer "nothing"
    /// and require must report its usual error.
    /// </summary>
    [Fact]
    public void AnUnknownModuleFailsWithTheNormalNotFoundError()
    {
        using var lua = new LuaFixture();
        Assert.Contains("module 'no.such.module' not found", lua.RunError("require 'no.such.module'"));
    }

    [Fact]
    public void RequireFallsBackToTheChunkLoader()
    {
        using var lua = new LuaFixture();
        // Lua passes the module name to the chunk as its first argument, so the result shows that
        // the dotted name arrives unchanged.
        lua.Chunks["net.socket"] = "return { name = ... }"u8.ToArray();
        Assert.Equal("net.socket", lua.Eval("require('net.socket').name"));
    }
}

/*
 * Checks which Lua module names are served by the native library, how their open functions are
 * named and found, and that debug lines printed by the library reach the engine log. The first
 * class asks LibLuaDLL about names; the second calls the library directly from a worker thread.
 */
using System.Runtime.InteropServices;
using Moonhost.Host;

namespace Moonhost.Tests.Script;

public class LibLuaDLLTests
{
    /// <summary>
    /// Dotted names match with a dot or an underscore, and case counts, so "UTF8" is refused. A
    /// bare "socket", an empty name and null are ordinary negatives, not errors.
    /// </summary>
    [Theory]
    [InlineData("lpeg", true)]
    [InlineData("sproto.core", true)]
    [InlineData("sproto_core", true)]
    [InlineData("enet", true)]
    [InlineData("socket.core", true)]
    [InlineData("socket_core", true)]
    [InlineData("mime.core", true)]
    [InlineData("utf8", true)]
    [InlineData("socket", false)]
    [InlineData("lpeg.re", false)]
    [InlineData("UTF8", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyTheSixNativeModuleNamesOpenNatively(string? name, bool native)
    {
        Assert.Equal(native, LibLuaDLL.IsNativeModule(name));
    }

    [Theory]
    [InlineData("socket")]
    [InlineData("net.socket")]
    [InlineData("")]
    [InlineData(null)]
    public void OtherNamesHaveNoOpenFunction(string? name)
    {
        Assert.Equal(0, LibLuaDLL.OpenLuaLib(name));
    }

    [Theory]
    [InlineData("lpeg")]
    [InlineData("sproto.core")]
    [InlineData("enet")]
    [InlineData("socket_core")]
    [InlineData("mime.core")]
    [InlineData("utf8")]
    public void EachNativeModuleHasAnOpenFunctionInTheLibrary(string name)
    {
        Assert.NotEqual(0, LibLuaDLL.OpenLuaLib(name));
    }

    /// <summary>
    /// Lua's own naming: luaopen_ plus the module name with underscores for dots.
    /// </summary>
    [Fact]
    public void OpenFunctionNameReplacesEveryDot()
    {
        Assert.Equal("luaopen_a_b_c", LibLuaDLL.OpenFunctionName("a.b.c"));
    }
}

public class DebugPrintHookTests
{
    [DllImport("moonlua")]
    private static extern void luaS_DebugPrint(string format);

    [Fact]
    public void TheLibrarysDebugLinesFromAnyThreadBecomeLogLines()
    {
        // The sink is called on the printing thread, so the collection has to accept writes from a
        // thread other than the test's.
        var seen = new System.Collections.Concurrent.ConcurrentQueue<(string, Moonhost.Engine.LogKind)>();
        Moonhost.Engine.LogMessageHandler sink = (text, _, kind) => seen.Enqueue((text, kind));
        Moonhost.Engine.Log.AddSink(sink);
        try
        {
            LibLuaDLL.InitLuaDllLogFunc();
            var worker = new Thread(() => luaS_DebugPrint("debug line from a worker"));
            worker.Start();
            // Waiting for the worker ensures the line has been printed before the assertion looks
            // for it.
            worker.Join();
        }
        finally
        {
            // Sinks are registered globally, so this one must come off even when the test fails.
            Moonhost.Engine.Log.RemoveSink(sink);
        }

        Assert.Contains(("debug line from a worker", Moonhost.Engine.LogKind.Info), seen);
        Assert.True(LibLuaDLL.IsInitedLuaLog);
    }
}

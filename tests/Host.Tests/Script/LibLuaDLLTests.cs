using Moonhost.Host;

namespace Moonhost.Tests.Script;

public class LibLuaDLLTests
{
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

    [Fact]
    public void OpenFunctionNameReplacesEveryDot()
    {
        Assert.Equal("luaopen_a_b_c", LibLuaDLL.OpenFunctionName("a.b.c"));
    }
}

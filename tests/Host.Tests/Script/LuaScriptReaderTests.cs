/*
 * Pins how loader names become store keys: each dot turns into a slash and .lua is appended, so
 * "a.lua" gives "a/lua.lua".
 */
using Moonhost.Host;

namespace Moonhost.Tests.Script;

public class LuaScriptReaderTests
{
    [Theory]
    [InlineData("GameEntry", "GameEntry.lua")]
    [InlineData("net.socket", "net/socket.lua")]
    [InlineData("socket", "socket.lua")]
    [InlineData("a.lua", "a/lua.lua")]
    [InlineData("Data.LUA", "Data/LUA.lua")]
    [InlineData("ui/Login/Panel", "ui/Login/Panel.lua")]
    public void LoaderNamesMapToStoreKeys(string name, string key)
    {
        Assert.Equal(key, LuaScriptReader.ToStoreKey(name));
    }
}

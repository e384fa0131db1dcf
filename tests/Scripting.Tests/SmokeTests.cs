/*
 * Evaluates an integer sum and a vector's tostring in Lua, then requires an empty Lua stack.
 */
namespace Moonhost.Tests.Scripting;

public class SmokeTests
{
    [Fact]
    public void RunsLuaAndReadsValues()
    {
        using var lua = new LuaFixture();
        Assert.Equal(3L, lua.Eval("1 + 2"));
        Assert.Equal("Vector3(1.000, 2.000, 3.000)", lua.Eval("tostring(Vector3(1, 2, 3))"));
        Assert.Equal(0, lua.L.GetTop());
    }
}

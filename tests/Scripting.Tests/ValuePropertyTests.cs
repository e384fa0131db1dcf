/*
 * Drives Vector2, Vector3, Vector4 and Quaternion properties from Lua scripts and from C#, and
 * compares what the other side sees. The tests build a fixture, run a script that leaves its
 * object in a Lua global, then fetch that object with GetObject to inspect it. Further cases cover
 * static, read-only and value-type owners, the identity of the tables a read returns, the table
 * forms a write accepts, and the error texts. Several tests end by requiring stack top 0, so a
 * conversion that leaves a value behind fails even when its result is right.
 */
using System.Numerics;

namespace Moonhost.Tests.Scripting;

/// <summary>
/// Vector and quaternion properties: their accessors hand the numbers across and the native side
/// builds or reads the table. Every case runs its access twice, the second through the lookup cache.
/// </summary>
public class ValuePropertyTests
{
    // A value set by the script, then another set by the host, each with distinct components, so a
    // field landing in the wrong component shows in either direction.
    public static TheoryData<string, string, object, string, object> Kinds => new()
    {
        { "Offset", "Vector2(1.5, -2)", new Vector2(1.5f, -2), "Vector2(-4, 8)", new Vector2(-4, 8) },
        { "Position", "Vector3(1, 2.25, -3)", new Vector3(1, 2.25f, -3), "Vector3(6, -7, 0.5)", new Vector3(6, -7, 0.5f) },
        { "Bounds", "Vector4(1, 2, 3, 4.5)", new Vector4(1, 2, 3, 4.5f), "Vector4(-1, -2, -3, -4)", new Vector4(-1, -2, -3, -4) },
        { "Turn", "Quaternion(0, 0, 0.6, 0.8)", new Quaternion(0, 0, 0.6f, 0.8f), "Quaternion(0.5, -0.5, 0.5, -0.5)", new Quaternion(0.5f, -0.5f, 0.5f, -0.5f) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindCrossesFieldByFieldBothWays(string property, string fromScript, object scriptValue, string fromHost, object hostValue)
    {
        using var lua = new LuaFixture();
        // No local here: p has to be a global, so that GetObject can find it and the second script
        // can read it.
        lua.Run($"p = Placement.Make() for i = 1, 2 do p.{property} = {fromScript} end");
        var placement = (Placement)lua.Context.GetObject("p")!;
        var info = typeof(Placement).GetProperty(property)!;
        // The script's numbers are narrowed to float on the way in, so 0.6 from Lua has to equal
        // 0.6f here.
        Assert.Equal(scriptValue, info.GetValue(placement));

        // This changes the very object p refers to, so the next script must see the new value.
        // Host values are exact in binary, such as 0.5 or -4, because the script compares them
        // with ==; 0.6f widened to a double is about 0.60000002 and would not equal Lua's 0.6.
        info.SetValue(placement, hostValue);
        // rawget skips metamethods, so each component must be stored in the returned table itself
        // and not be answered by its metatable.
        lua.Run($$"""
            local expected = {{fromHost}}
            for i = 1, 2 do
              local v = p.{{property}}
              for k, x in pairs(expected) do assert(rawget(v, k) == x, k .. ' = ' .. tostring(rawget(v, k))) end
            end
            """);
        Assert.Equal(0, lua.L.GetTop());
    }

    [Fact]
    public void StaticReadOnlyAndValueTypeOwnersCross()
    {
        using var lua = new LuaFixture();
        // The loop counter goes into a component so that the two passes write different values. A
        // second write that was lost would leave 1 where 2 is expected.
        lua.Run("""
            for i = 1, 2 do
              World.Gravity = Vector3(0, -9.75, i)
              assert(World.Gravity == Vector3(0, -9.75, i), tostring(World.Gravity))
              assert(Placement.Make().Fixed == Vector3(7, 8, 9))
            end
            pose = Pose.Make()
            for i = 1, 2 do pose.At = Vector3(i, 2, 3) end
            assert(pose.At == Vector3(2, 2, 3), tostring(pose.At))
            """);
        Assert.Equal(new Vector3(0, -9.75f, 2), World.Gravity);
        // The write must reach the instance the script holds; one made to a temporary copy would
        // leave At unchanged.
        Assert.Equal(new Vector3(2, 2, 3), ((Pose)lua.Context.GetObject("pose")!).At);
    }

    // What a script holds after a read is a plain table of its own: the same form a script-made vector has.
    [Fact]
    public void AReadGivesAFreshPlainTableWithTheSharedMetatable()
    {
        using var lua = new LuaFixture();
        // Keys are sorted because pairs has no fixed order, and x=1.0 shows that an integer 1
        // comes back as a float. Setting a.x to 5 leaves p and b at 1; only assigning a back makes
        // the position (5, 2, 3).
        lua.Run("""
            local p = Placement.Make()
            p.Position = Vector3(1, 2, 3)
            local a, b = p.Position, p.Position
            assert(type(a) == 'table' and rawequal(a, b) == false)
            assert(getmetatable(a) == getmetatable(Vector3(0, 0, 0)))
            local keys = {}
            for k, v in pairs(a) do keys[#keys + 1] = k .. '=' .. v end
            table.sort(keys)
            assert(table.concat(keys, ' ') == 'x=1.0 y=2.0 z=3.0', table.concat(keys, ' '))
            a.x = 5
            assert(p.Position.x == 1 and b.x == 1, 'changing a copy reached the object or another copy')
            p.Position = a
            assert(p.Position == Vector3(5, 2, 3))
            assert((p.Position + Vector3(1, 1, 1)):Magnitude() > 0)
            """);
    }

    // Tables a script builds by hand, and ones whose fields only a metamethod answers (the full read).
    [Theory]
    [InlineData("{ x = 1, y = 2, z = 3 }")]
    [InlineData("{ 1, 2, 3 }")]
    [InlineData("setmetatable({}, { __index = function(_, k) return ({ x = 1, y = 2, z = 3 })[k] end })")]
    [InlineData("setmetatable({ x = 1 }, { __index = { y = 2, z = 3 } })")]
    public void EveryTableFormAScriptMaySetIsRead(string table)
    {
        using var lua = new LuaFixture();
        // The four forms are named fields, array slots, fields answered by an __index function,
        // and a raw x with y and z from an __index table. All must yield (1, 2, 3).
        lua.Run($"p = Placement.Make() for i = 1, 2 do p.Position = {table} end");
        Assert.Equal(new Vector3(1, 2, 3), ((Placement)lua.Context.GetObject("p")!).Position);
        Assert.Equal(0, lua.L.GetTop());
    }

    /// <summary>
    /// Each message is a fragment looked for with Contains, so a row states only the part that
    /// matters to it.
    /// </summary>
    [Theory]
    [InlineData("p.Position = 5", "Argument 2: expected a Vector3 table, got number")]
    [InlineData("p.Position = 'up'", "Argument 2: expected a Vector3 table, got string")]
    [InlineData("p.Position = nil", "Argument 2: expected a Vector3 table, got nil")]
    [InlineData("p.Position = { x = 1, y = 2 }", "Argument 2: expected a Vector3 table, got table")]
    [InlineData("p.Turn = Vector3(1, 2, 3)", "Argument 2: expected a Quaternion table, got table")]
    [InlineData("p.Position = setmetatable({}, { __index = function() error('no field here') end })", "reading the Vector3 table raised an error")]
    [InlineData("p.Faulty = Vector3(1, 2, 3)", "faulty setter")]
    [InlineData("local v = p.Faulty", "faulty getter")]
    [InlineData("p.Fixed = Vector3(1, 2, 3)", "Property 'Fixed' of Placement is read-only")]
    [InlineData("World.Gravity = true", "expected a Vector3 table, got boolean")]
    public void MismatchesAndFailuresBecomeScriptErrors(string code, string message)
    {
        using var lua = new LuaFixture();
        Assert.All(lua.ErrorsOfTwoRuns("p = Placement.Make()", code), error => Assert.Contains(message, error));
        // A refused write must leave Position at its initial zero. With { x = 1, y = 2 } the
        // missing z rejects the whole value, so x and y must not be stored either.
        Assert.Equal(new Vector3(0, 0, 0), ((Placement)lua.Context.GetObject("p")!).Position);
        // Error paths have to restore the stack as well.
        Assert.Equal(0, lua.L.GetTop());
    }
}

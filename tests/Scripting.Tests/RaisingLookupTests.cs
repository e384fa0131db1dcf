namespace Moonhost.Tests.Scripting;

/// <summary>
/// Look-ups the host makes may run script metamethods that raise. Such an error must come back as a
/// script error or a logged warning: unwinding through the host's own frames kills the process.
/// </summary>
public class RaisingLookupTests
{
    private const string Raising = "setmetatable({}, { __index = function(_, k) error('no field ' .. tostring(k), 2) end })";

    // Every argument conversion that reads fields of a script table: each must turn the raise into a
    // script error of the call, with the script's own message.
    [Theory]
    [InlineData("Calc.Scale(" + Raising + ", 2)", "Vector3")]
    [InlineData("Calc.Swap(" + Raising + ")", "Vector2")]
    [InlineData("Calc.Same4(" + Raising + ")", "Vector4")]
    [InlineData("Calc.Same(" + Raising + ")", "Quaternion")]
    [InlineData("Widget.Make().Position = " + Raising, "Vector3")]
    public void A_raising_value_table_becomes_a_script_error_of_the_call(string call, string kind)
    {
        using var lua = new LuaFixture();
        lua.Run($"ok, err = pcall(function() {call} end)");
        Assert.Equal(false, lua.Context.GetObject("ok"));
        string err = Assert.IsType<string>(lua.Context.GetObject("err"));
        Assert.Contains($"reading the {kind} table raised an error", err);
        Assert.Contains("no field x", err);
        Assert.Equal(0, lua.L.GetTop());
    }

    [Fact]
    public void A_value_table_whose_metatable_answers_fields_still_reads()
    {
        using var lua = new LuaFixture();
        Assert.Equal(6.0, lua.Eval("Calc.Scale(setmetatable({}, { __index = function() return 3 end }), 2).x"));
    }

    private const string StrictGlobals = """
        setmetatable(_G, {
          __index = function(_, name) error("undeclared global '" .. tostring(name) .. "'", 2) end,
          __newindex = function(_, name) error("assignment to undeclared global '" .. tostring(name) .. "'", 2) end,
        })
        """;

    // The entry functions and the values the host reads by name, with a strict-globals metatable in place.
    [Theory]
    [InlineData("GameFixedUpdate")]
    [InlineData("Missing.Nested.Name")]
    public void A_strict_global_table_makes_an_absent_name_absent_with_a_warning(string name)
    {
        using var lua = new LuaFixture();
        lua.Run(StrictGlobals);
        lua.Log.Clear();
        Assert.Null(lua.Context.GetFunction(name));
        Assert.Null(lua.Context.GetObject(name));
        Assert.Contains(lua.Log, line => line.StartsWith("Warning: Looking up '" + name + "' raised a script error") && line.Contains("undeclared global"));
        Assert.Equal(0, lua.L.GetTop());
    }

    [Fact]
    public void A_strict_global_table_still_serves_names_that_exist()
    {
        using var lua = new LuaFixture();
        lua.Run("function GameUpdate() end\n" + StrictGlobals);
        using var f = lua.Context.GetFunction("GameUpdate");
        Assert.NotNull(f);
        Assert.True(f!.Call());
    }

    // A table that only looks like a class table: its metatable has a raising metatable of its own.
    [Fact]
    public void A_table_with_a_raising_metatable_chain_is_not_taken_for_a_class_table()
    {
        using var lua = new LuaFixture();
        lua.Run("t = setmetatable({}, setmetatable({}, { __index = function() error('boom') end }))");
        Assert.IsType<Moonhost.Scripting.LuaTableRef>(lua.Context.GetObject("t"));
    }
}

using System.Numerics;
using Moonhost.Scripting;

namespace Moonhost.Tests.Scripting;

/// <summary>
/// Values whose host type the conversion learns only at run time: the inner arrays of an array of
/// arrays, the result of a callback, a callback as a result. They are read without instantiating a
/// generic method at run time, which a natively compiled player cannot do for value types.
/// </summary>
public class RunTimeTypeTests
{
    [Theory]
    [InlineData("Calc.IntRows({{1, 2}, {}, {3}})", "1,2;;3")]
    [InlineData("Calc.PointRows({{{x=1, y=2, z=3}}, {{x=0, y=0, z=-1}, {x=4, y=5, z=6}}})", "<1, 2, 3>;<0, 0, -1>,<4, 5, 6>")]
    [InlineData("Calc.MoodRows({{0, 2}, {1}})", "Calm,Angry;Happy")]
    [InlineData("Calc.WordRows({{'a', 'b'}, {'c'}})", "a,b;c")]
    [InlineData("Calc.ByteRows({'AB', {67}})", "65,66;67")]
    [InlineData("Calc.IntLayers({{{1}, {2, 3}}, {{4}}})", "1;2,3|4")]
    public void Arrays_of_arrays_read_every_element_kind(string call, string expected)
    {
        using var lua = new LuaFixture();
        lua.Run("result = " + call);
        Assert.Equal(expected, lua.Context.GetObject("result"));
    }

    [Theory]
    [InlineData("Calc.IntRows({{1}, {'x'}})", "Argument -1: expected a number, got string.")]
    [InlineData("Calc.PointRows({{{x=1, y=2, z=3}}, {5}})", "expected a Vector3 table, got number")]
    [InlineData("Calc.IntRows({{1}, 7})", "expected an array table, got number")]
    public void A_wrong_inner_element_is_a_Lua_error_naming_what_was_expected(string call, string expected)
    {
        using var lua = new LuaFixture();
        lua.Run($"ok, err = pcall(function() return {call} end)");
        Assert.Equal(false, lua.Context.GetObject("ok"));
        Assert.Contains(expected, (string)lua.Context.GetObject("err")!);
    }

    [Fact]
    public void A_callback_result_of_arrays_of_points_crosses_back()
    {
        using var lua = new LuaFixture();
        lua.Run("""
            w = Widget.Make()
            w.Path = function() return {{{x=1, y=2, z=3}}, {}} end
            walked = w:Walk()
            """);
        Assert.Equal("<1, 2, 3>;", lua.Context.GetObject("walked"));
    }

    [Fact]
    public void A_callback_returned_to_the_host_is_the_one_bound_callback_of_that_function()
    {
        using var lua = new LuaFixture();
        lua.Run("clicks = 0; function f() clicks = clicks + 1 end; w = Widget.Make(); w.OnClick = f");
        var widget = (Widget)lua.Context.GetObject("w")!;
        lua.Run("function give() return f end; function giveMany() return {f, f} end");

        var given = lua.Context.GetFunction("give")!.Invoke<NoParamCallBack>();
        var many = lua.Context.GetFunction("giveMany")!.Invoke<NoParamCallBack[]>();

        Assert.Same(widget.OnClick, given);
        Assert.Equal([widget.OnClick, widget.OnClick], many);
        given!();
        Assert.Equal(1L, lua.Context.GetObject("clicks"));
    }

    [Fact]
    public void A_callback_type_without_binding_is_refused_by_name()
    {
        using var lua = new LuaFixture();
        lua.Run("function give() return function() end end");

        var given = lua.Context.GetFunction("give")!.Invoke<Action<Vector2>>();

        Assert.Null(given);
        Assert.Contains(lua.Log, line => line.Contains("no Lua conversion is bound for the callback type Action`1"));
    }
}

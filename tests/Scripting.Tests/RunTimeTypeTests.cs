/*
 * Feeds the shared case tables of RunTimeTypeCases to xUnit theories, with a new LuaFixture for
 * each row. The checking is done by the case class: its methods hand back null for a pass, and any
 * other result fails Assert.Null, which prints it. A new case therefore belongs in the tables, not
 * here.
 */
namespace Moonhost.Tests.Scripting;

/// <summary>The run-time-typed conversions of <see cref="RunTimeTypeCases"/>, under the JIT; <c>NativeProbeTests</c> runs the same natively compiled.</summary>
public class RunTimeTypeTests
{
    public static TheoryData<string, string> Reads => Rows(RunTimeTypeCases.Reads);

    public static TheoryData<string, string> Errors => Rows(RunTimeTypeCases.Errors);

    /// <summary>
    /// Rows carry just the name, and the theory finds the case again by it. Names must be unique,
    /// since Single throws on a duplicate.
    /// </summary>
    public static TheoryData<string> Callbacks => new(RunTimeTypeCases.Callbacks.Select(c => c.Name));

    private static TheoryData<string, string> Rows((string Call, string Expected)[] cases)
    {
        var rows = new TheoryData<string, string>();
        foreach (var (call, expected) in cases) rows.Add(call, expected);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Reads))]
    public void Arrays_of_arrays_read_every_element_kind(string call, string expected)
    {
        using var lua = new LuaFixture();
        Assert.Null(RunTimeTypeCases.Read(lua.Context, call, expected));
    }

    [Theory]
    [MemberData(nameof(Errors))]
    public void A_wrong_inner_element_is_a_Lua_error_naming_what_was_expected(string call, string expected)
    {
        using var lua = new LuaFixture();
        Assert.Null(RunTimeTypeCases.Error(lua.Context, call, expected));
    }

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void Callbacks_cross_with_types_known_at_run_time(string name)
    {
        using var lua = new LuaFixture();
        Assert.Null(RunTimeTypeCases.Callbacks.Single(c => c.Name == name).Check(lua.Context, lua.Log));
    }
}

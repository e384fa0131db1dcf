using Moonhost.Scripting;

namespace Moonhost.Tests.Scripting;

/// <summary>
/// Values whose host type the conversion learns only at run time: the inner arrays of an array of
/// arrays, the result of a callback, a callback as a result. Shared by <c>RunTimeTypeTests</c> and the
/// natively compiled probe (tests/Scripting.NativeProbe), where no generic method can be made at run time.
/// Each check returns null when it holds, else what went wrong.
/// </summary>
public static class RunTimeTypeCases
{
    /// <summary>A call of a bound method taking an array of arrays, and the text it returns.</summary>
    public static readonly (string Call, string Expected)[] Reads =
    [
        ("Calc.IntRows({{1, 2}, {}, {3}})", "1,2;;3"),
        ("Calc.PointRows({{{x=1, y=2, z=3}}, {{x=0, y=0, z=-1}, {x=4, y=5, z=6}}})", "<1, 2, 3>;<0, 0, -1>,<4, 5, 6>"),
        ("Calc.MoodRows({{0, 2}, {1}})", "Calm,Angry;Happy"),
        ("Calc.WordRows({{'a', 'b'}, {'c'}})", "a,b;c"),
        ("Calc.ByteRows({'AB', {67}})", "65,66;67"),
        ("Calc.IntLayers({{{1}, {2, 3}}, {{4}}})", "1;2,3|4"),
    ];

    /// <summary>A call with a wrong inner element, and a part of the Lua error it raises.</summary>
    public static readonly (string Call, string Expected)[] Errors =
    [
        ("Calc.IntRows({{1}, {'x'}})", "Argument -1: expected a number, got string."),
        ("Calc.PointRows({{{x=1, y=2, z=3}}, {5}})", "expected a Vector3 table, got number"),
        ("Calc.IntRows({{1}, 7})", "expected an array table, got number"),
    ];

    public static readonly (string Name, Func<LuaContext, List<string>, string?> Check)[] Callbacks =
    [
        ("a callback's result of arrays of points", CallbackResultOfPoints),
        ("a callback as a result is the one bound callback of its function", CallbackAsResult),
        ("a callback type without binding is refused by name", UnboundCallbackType),
    ];

    public static string? Read(LuaContext context, string call, string expected) =>
        Run(context, "result = " + call) ?? Differs(expected, context.GetObject("result"));

    public static string? Error(LuaContext context, string call, string expected)
    {
        if (Run(context, $"ok, err = pcall(function() return {call} end)") is { } failed) return failed;
        if (!Equals(context.GetObject("ok"), false)) return "the call succeeded";
        return context.GetObject("err") is string err && err.Contains(expected, StringComparison.Ordinal) ? null : $"the error was '{context.GetObject("err")}'";
    }

    private static string? CallbackResultOfPoints(LuaContext context, List<string> log) =>
        Run(context, """
            w = Widget.Make()
            w.Path = function() return {{{x=1, y=2, z=3}}, {}} end
            walked = w:Walk()
            """) ?? Differs("<1, 2, 3>;", context.GetObject("walked"));

    private static string? CallbackAsResult(LuaContext context, List<string> log)
    {
        if (Run(context, "clicks = 0; function f() clicks = clicks + 1 end; w = Widget.Make(); w.OnClick = f; "
                + "function give() return f end; function giveMany() return {f, f} end") is { } failed)
            return failed;
        var widget = (Widget)context.GetObject("w")!;
        var given = context.GetFunction("give")!.Invoke<NoParamCallBack>();
        var many = context.GetFunction("giveMany")!.Invoke<NoParamCallBack[]>();
        if (given is null || !ReferenceEquals(given, widget.OnClick)) return "the callback given back is not the bound one";
        if (many is not { Length: 2 } || !ReferenceEquals(many[0], given) || !ReferenceEquals(many[1], given)) return "the array of callbacks is not two of the bound one";
        given();
        return Differs(1L, context.GetObject("clicks"));
    }

    private static string? UnboundCallbackType(LuaContext context, List<string> log)
    {
        if (Run(context, "function give() return function() end end") is { } failed) return failed;
        var given = context.GetFunction("give")!.Invoke<Action<System.Numerics.Vector2>>();
        if (given is not null) return "a callback of an unbound type was made";
        return log.Any(line => line.Contains("no Lua conversion is bound for the callback type Action`1", StringComparison.Ordinal))
            ? null : "the log does not name the callback type: " + string.Join(" | ", log);
    }

    private static string? Run(LuaContext context, string code) => context.DoString(code) ? null : "the script failed: " + code;

    private static string? Differs(object expected, object? actual) => Equals(expected, actual) ? null : $"expected {expected}, got {actual ?? "nil"}";
}

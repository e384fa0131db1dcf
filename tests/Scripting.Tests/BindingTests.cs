/*
 * Runs Lua snippets against the bound Animal, Dog, Calc, Widget and Mood types and checks the
 * value, error text or object identity that comes back. Tests that need a script open a LuaFixture
 * and dispose it on leaving, so Lua globals do not pass from one test to the next, while static
 * members of the host classes do. Some tests compare results in C# through Eval, RunError or
 * Context.GetObject; others keep their asserts inside the Lua chunk.
 */
namespace Moonhost.Tests.Scripting;

public class BindingTests
{
    /// <summary>
    /// Lua integers come back as long and floats as double, hence 6L beside 3.5. An out parameter
    /// becomes an extra result after the return value: TryHalf(8, LuaOut) gives true and 4, and
    /// select(2, ...) picks the 4. Animal('cat').Fetch is nil because Fetch is declared on Dog,
    /// while legs_ is reached on a Dog through its base class.
    /// </summary>
    [Theory]
    [InlineData("Calc.Add(1.5, 2)", 3.5)]
    [InlineData("Calc.Sum(1, 2, 3)", 6L)]
    [InlineData("Calc.Sum()", 0L)]
    [InlineData("Calc.Pick()", "none")]
    [InlineData("Calc.Pick(7)", "int")]
    [InlineData("Calc.Pick('x')", "string")]
    [InlineData("Calc.Pick(1, 2)", "two")]
    [InlineData("Calc.Twice(4)", 8L)]
    [InlineData("Calc.Twice('ab')", "abab")]
    [InlineData("Calc.Join(',', 'a', 'b', 'c')", "a,b,c")]
    [InlineData("select(2, Calc.TryHalf(8, LuaOut))", 4L)]
    [InlineData("Calc.TryHalf(7, LuaOut)", false)]
    [InlineData("Mood.Angry", 2L)]
    [InlineData("Calc.Next(Mood.Calm)", 1L)]
    [InlineData("table.concat(Calc.Reverse({1, 2, 3}), ' ')", "3 2 1")]
    [InlineData("Dog():Speak()", "dog speaks")]
    [InlineData("Dog():Kind()", "dog")]
    [InlineData("Dog().legs_", 4L)]
    [InlineData("Animal('cat').Fetch", null)]
    [InlineData("Dog():Wag()", "dog wags")]
    [InlineData("Dog():Meet(Animal('cat'))", "dog meets cat")]
    // A parameter declared nullable takes nil as null.
    [InlineData("Dog():MeetAnyone(nil)", "dog meets nobody")]
    [InlineData("Manual.Thing.Answer()", 42L)]
    [InlineData("Dog.Count == Animal.Count", true)]
    public void CallsReachHostMembers(string expression, object? expected)
    {
        using var lua = new LuaFixture();
        Assert.Equal(expected, lua.Eval(expression));
        // A value left on the Lua stack by the call or by its conversion shows up here as a top
        // other than 0.
        Assert.Equal(0, lua.L.GetTop());
    }

    /// <summary>
    /// Argument numbers count the receiver of an instance method, so the nil in Dog():Meet(nil) is
    /// argument 2, while the 'x' in the static Calc.Add('x', 1) is argument 1. Calling with '.'
    /// shifts the values by one: in Dog().Fetch(Animal(), 'ball') the Animal lands in the
    /// receiver's place.
    /// </summary>
    [Theory]
    [InlineData("Calc.Pick(1, 2, 3)", "No matched override function to call")]
    [InlineData("Calc.Twice()", "No matched override function to call")]
    [InlineData("Calc.Twice(true)", "No matched override function to call")]
    [InlineData("Calc.Join()", "No matched override function to call")]
    [InlineData("local d = Dog(); d.Fetch('ball')", "call the method with ':'")]
    [InlineData("Dog().Fetch(Animal(), 'ball')", "Argument 1 must be the Dog object but is a Animal")]
    [InlineData("Calc.Add('x', 1)", "Argument 1: expected a number, got string")]
    // nil for a host object the method declares not null is a wrong argument, not a null handed to the host.
    [InlineData("Dog():Meet(nil)", "Argument 2: expected a Animal, got nil")]
    [InlineData("Dog():Meet()", "Argument 2: expected a Animal, got no value")]
    [InlineData("Widget.Make().OnClick = 5", "expect valid Delegate")]
    [InlineData("Widget.Make().OnClick = {'+=', 5}", "expect valid Delegate")]
    [InlineData("Dog().nothing_here = 1", "Dog has no writable property 'nothing_here'")]
    public void MisuseRaisesAScriptError(string code, string message)
    {
        using var lua = new LuaFixture();
        Assert.Contains(message, lua.RunError(code));
        // The error path has to unwind the stack as fully as the success path does.
        Assert.Equal(0, lua.L.GetTop());
    }

    [Fact]
    public void HostExceptionReachesTheScriptStartingWithItsTypeName()
    {
        using var lua = new LuaFixture();
        lua.Run("""
            local ok, err = pcall(Calc.Fail, 'broken on purpose')
            assert(not ok)
            message = err
            """);
        // The script assigns message without local, which makes it a global that GetObject can
        // find by name.
        var message = (string)lua.Context.GetObject("message")!;
        Assert.StartsWith("System.InvalidOperationException: broken on purpose", message);
    }

    [Fact]
    public void ObjectsKeepTheirIdentityAcrossCalls()
    {
        using var lua = new LuaFixture();
        // rawequal skips metamethods, so it proves that both results are the very same Lua value,
        // where == alone could be satisfied by an equality metamethod.
        lua.Run("""
            w = Widget.Make()
            assert(w:Self() == w and rawequal(w:Self(), w))
            """);
        // The global w keeps the handle reachable through the full collection, so the lookup
        // afterwards must still lead to that handle and not to a new one.
        lua.Run("assert(rawequal(w:Self(), w)); collectgarbage(); assert(rawequal(w:Self(), w))");
        var w = (Widget)lua.Context.GetObject("w")!;
        Assert.Same(w, lua.Context.GetObject("w"));
    }

    [Fact]
    public void HandlesKeepIdentityAndTargetUnderCollectorStressWithSlotReuse()
    {
        using var lua = new LuaFixture();
        // A pause of 100 starts the next collection cycle without waiting for memory to grow. The
        // handles for other and for the shared widget become garbage on each pass, so collection
        // and creation overlap over 50000 rounds; a stale entry would make IsShared or Self answer
        // for the wrong object.
        lua.Run("""
            collectgarbage('setpause', 100)
            collectgarbage('setstepmul', 1000)
            for i = 1, 50000 do
              assert(Widget.Shared():IsShared(), 'the shared widget resolved to another object')
              local other = Widget.Make()
              assert(not other:IsShared() and other:Self() == other)
              local garbage = { i, i + 1, tostring(i) }
            end
            """);
    }

    [Fact]
    public void ValueTablesRoundTripAndDoArithmetic()
    {
        using var lua = new LuaFixture();
        // Scale turns (1, 2, 3) times 2 into (2, 4, 6). The metatable check shows that a vector
        // returned by the host is the same kind of value as one built in Lua, and Same4 shows that
        // a plain four-element table is accepted as a Vector4. Animal.Count is a static property,
        // so the 3 stays after the fixture is disposed.
        lua.Run("""
            local v = Calc.Scale(Vector3(1, 2, 3), 2)
            assert(v == Vector3(2, 4, 6), tostring(v))
            assert(v + Vector3(1, 1, 1) == Vector3(3, 5, 7))
            assert(getmetatable(v) == getmetatable(Vector3(0, 0, 0)))
            local q = Calc.Same(Quaternion(0, 0, 0, 1))
            assert(q == Quaternion.Identity() and q * Vector3(1, 2, 3) == Vector3(1, 2, 3))
            assert(Calc.Swap(Vector2(1, 2)) == Vector2(2, 1))
            assert(Calc.Same4({1, 2, 3, 4}) == Vector4(1, 2, 3, 4))
            local w = Widget.Make()
            w.Position = Vector3(4, 5, 6)
            assert(w.Position == Vector3(4, 5, 6))
            Animal.Count = 3
            assert(Animal.Count == 3)
            """);
    }

    [Fact]
    public void ByteStringsKeepZeros()
    {
        using var lua = new LuaFixture();
        // The raw C# literal leaves the \0 escapes for Lua to decode, so real zero bytes reach the
        // byte[] parameters. Code that stopped at the first zero would return 'a' from Echo and 0
        // from Length.
        lua.Run("""
            local s = 'a\0b\0\0c'
            assert(Calc.Echo(s) == s)
            assert(Calc.Length('\0\0\0') == 3)
            assert(#Calc.Echo('') == 0)
            """);
    }

    /// <summary>
    /// FindType is static and needs no open context. An unknown name gives null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("Moonhost.Tests.Dog", typeof(Dog))]
    [InlineData("System.String", typeof(string))]
    [InlineData("Moonhost.Scripting.LuaOut", typeof(Moonhost.Scripting.LuaOut))]
    [InlineData("No.Such.Type", null)]
    public void TypeLookupByFullNameSearchesLoadedAssemblies(string name, Type? expected) =>
        Assert.Equal(expected, Moonhost.Scripting.LuaContext.FindType(name));

    [Fact]
    public void ClassTablesStandForTheirHostTypes()
    {
        using var lua = new LuaFixture();
        lua.Run("t = Dog");
        // A class table converts to its Type object and not to a general table value, which lets a
        // script pass Dog where the host wants a Type.
        Assert.Equal(typeof(Dog), lua.Context.GetObject("t"));
        Assert.Equal(typeof(Animal), lua.Context.GetObject("Animal"));
    }
}

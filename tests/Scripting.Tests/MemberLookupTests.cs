/*
 * Exercises bound properties, methods and vector arguments from scripts, on both the first access
 * and the repeated ones. Each test builds its own LuaFixture, and most checks are Lua asserts, so
 * a wrong value surfaces as a failed Run. The registration test also calls the class builder from
 * the host, with Bark as the native function that replaces a method.
 */
using System.Runtime.InteropServices;
using Moonhost.Scripting;

namespace Moonhost.Tests.Scripting;

/// <summary>
/// Member access goes through a lookup cache per type; these cases run each access twice, so the
/// second one takes the cached path, and check that a later registration is seen.
/// </summary>
public unsafe class MemberLookupTests
{
    [Theory]
    [InlineData("return w.Broken", "broken getter")]
    [InlineData("w.Position = 5", "expected a Vector3 table, got number")]
    [InlineData("w.Broken = 1", "Property 'Broken' of Widget is read-only")]
    [InlineData("w.Nope = 1", "Widget has no writable property 'Nope'")]
    public void AccessorErrorsReachTheScriptOnEveryAccess(string code, string message)
    {
        using var lua = new LuaFixture();
        Assert.All(lua.ErrorsOfTwoRuns("w = Widget.Make()", code), error => Assert.Contains(message, error));
        // An empty stack shows that the failing accesses left no value behind.
        Assert.Equal(0, lua.L.GetTop());
    }

    /// <summary>
    /// The two objects are used in turn with different values, (2, 0, 0) and (0, 2, 0) in round 2,
    /// so a cached accessor tied to the first object would mix them up.
    /// </summary>
    [Fact]
    public void CachedAccessorsKeepReadingAndWritingTheirOwnObject()
    {
        using var lua = new LuaFixture();
        lua.Run("""
            local a, b = Widget.Make(), Widget.Make()
            for i = 1, 3 do
              a.Position = Vector3(i, 0, 0)
              b.Position = Vector3(0, i, 0)
              assert(a.Position == Vector3(i, 0, 0) and b.Position == Vector3(0, i, 0))
              assert(Dog():Speak() == 'dog speaks' and Dog().legs_ == 4)
            end
            """);
    }

    [Fact]
    public void ARegistrationAfterALookupIsSeenByTheNextLookup()
    {
        using var lua = new LuaFixture();
        // The calls before the registration put the old method in the cache; without them a stale
        // entry could not show.
        lua.Run("d = Dog(); assert(d:Speak() == 'dog speaks'); assert(d:Speak() == 'dog speaks')");
        var b = LuaClassBuilder.Begin(lua.Context.RawState, "Dog", typeof(Dog), typeof(Animal));
        b.Method("Speak", &Bark);
        b.End();
        lua.Run("assert(d:Speak() == 'woof', 'the cached base method hid the new one')");
    }

    /// <summary>
    /// Every row must read as (1, 2, 3). In the last one the metatable function raises when called,
    /// so fields that are present must be read without asking it.
    /// </summary>
    [Theory]
    [InlineData("Vector3(1, 2, 3)")]
    [InlineData("{1, 2, 3}")]
    [InlineData("{x = 1, y = 2, z = 3}")]
    [InlineData("setmetatable({x = 1}, {__index = {y = 2, z = 3}})")]
    [InlineData("setmetatable({x = 1, y = 2, z = 3}, {__index = function() error('not asked') end})")]
    public void VectorArgumentsReadNamedFieldsThroughMetatablesOrPositionalOnes(string vector)
    {
        using var lua = new LuaFixture();
        lua.Run($"assert(Calc.Scale({vector}, 2) == Vector3(2, 4, 6))");
    }

    /// <summary>
    /// In each row z is the bad component: removed, of the wrong type, or absent from both the
    /// table and its __index table.
    /// </summary>
    [Theory]
    [InlineData("local v = Vector3(1, 2, 3); v.z = nil; Calc.Scale(v, 2)")]
    [InlineData("Calc.Scale({x = 1, y = 2, z = 'three'}, 2)")]
    [InlineData("Calc.Scale(setmetatable({x = 1}, {__index = {y = 2}}), 2)")]
    public void IncompleteVectorArgumentsAreRejected(string code)
    {
        using var lua = new LuaFixture();
        Assert.Contains("expected a Vector3 table", lua.RunError(code));
    }

    [UnmanagedCallersOnly]
    private static int Bark(nint l)
    {
        var L = new LuaState(l);
        // The success flag goes first and is counted in the returned 2; the script receives only
        // "woof".
        L.PushSuccess();
        L.PushString("woof");
        return 2;
    }
}

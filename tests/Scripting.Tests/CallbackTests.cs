/*
 * Covers Lua functions stored in the delegate fields of a Widget, from assignment through
 * invocation to release, and the weak-valued dictionary class on its own. Scripts set the fields,
 * then C# fires them through Click, Value and Test and reads the effects back from Lua globals or
 * the log. The lifetime tests depend on garbage collection, so CollectAll, shared by both classes,
 * must run before they look for reclaimed objects.
 */
using Moonhost.Scripting;

namespace Moonhost.Tests.Scripting;

public class CallbackTests
{
    [Fact]
    public void CallbackPropertiesReplaceAddRemoveAndClear()
    {
        using var lua = new LuaFixture();
        lua.Run("clicks = 0; function f() clicks = clicks + 1 end; w = Widget.Make()");
        var widget = (Widget)lua.Context.GetObject("w")!;

        lua.Run("w.OnClick = f");
        var first = widget.OnClick;
        // Assigning the same Lua function again must give the same delegate instance. Delegate
        // removal works by equality, so the '-=' further down relies on this.
        lua.Run("w.OnClick = f");
        Assert.NotNull(first);
        Assert.Same(first, widget.OnClick);

        // f is already in the field, so adding it makes an invocation list of two, and one Click
        // raises clicks from 0 to 2. The '-=' then takes out one of the two entries.
        lua.Run("w.OnClick = {'+=', f}");
        Assert.Equal(2, widget.ClickCount());
        widget.Click();
        Assert.Equal(2L, lua.Context.GetObject("clicks"));

        lua.Run("w.OnClick = {'-=', f}");
        Assert.Equal(1, widget.ClickCount());
        lua.Run("w.OnClick = nil");
        Assert.Null(widget.OnClick);
    }

    [Fact]
    public void CallbacksPassArgumentsAndResultsAndSwallowErrors()
    {
        using var lua = new LuaFixture();
        lua.Run("""
            w = Widget.Make()
            w.OnValue = function(v) got = v end
            w.Filter = function(s) return s == 'yes' end
            """);
        var widget = (Widget)lua.Context.GetObject("w")!;
        widget.Value(42);
        Assert.Equal(42L, lua.Context.GetObject("got"));
        Assert.True(widget.Test("yes"));
        Assert.False(widget.Test("no"));

        lua.Run("w.Filter = function(s) error('bad filter') end");
        lua.Log.Clear();
        // The Lua error does not reach the C# caller: the predicate yields false, and the message
        // with its traceback goes to the log.
        Assert.False(widget.Test("yes"));
        Assert.Contains(lua.Log, line => line.Contains("bad filter") && line.Contains("stack traceback"));
        Assert.Equal(0, lua.L.GetTop());
    }

    [Fact]
    public void DroppedCallbacksAreReleasedAtTheNextReferenceCheck()
    {
        using var lua = new LuaFixture();
        lua.Run("w = Widget.Make(); w.OnClick = function() end");
        Assert.Equal(1, lua.Context.Delegates.Count);
        // Order matters here: the field lets go of the delegate, the collector reclaims it, and
        // then CheckRef can notice the loss and drop the entry. Without the collection the
        // delegate could still be alive and the count would stay 1.
        lua.Run("w.OnClick = nil");
        CollectAll();
        lua.Context.CheckRef();
        Assert.Equal(0, lua.Context.Delegates.Count);
    }

    [Fact]
    public void CallbacksLeftInHostObjectsAreInertAfterTheStateCloses()
    {
        var widget = new Widget();
        using (var lua = new LuaFixture())
        {
            // The widget is created outside the fixture so that it outlives the state. It is
            // handed over through the Lua registry, where the script picks it up with
            // debug.getregistry.
            LuaConvert.PushObject(lua.L, widget);
            lua.L.SetField(LuaState.RegistryIndex, "_w");
            lua.Run("w = debug.getregistry()._w; w.OnClick = function() end; w.OnValue = function() end");
        }
        // OnClick and OnValue still hold their delegates although the Lua state is gone, so these
        // calls do enter them and must return without throwing.
        widget.Click();
        widget.Value(1);
        Assert.False(widget.Test("x"));
    }

    internal static void CollectAll()
    {
        // An object with a finalizer needs one collection to queue it and a later one to free its
        // memory, so a single pass would not be enough.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }
}

public class WeakDictionaryTests
{
    private sealed class Box;

    [Fact]
    public void AddFailsOnALiveKeyAndRepointsAReclaimedOne()
    {
        var map = new WeakDictionary<int, Box>();
        var live = new Box();
        map.Add(1, live);
        var e = Assert.Throws<ArgumentException>(() => map.Add(1, new Box()));
        Assert.StartsWith("key exists", e.Message);

        AddUnreferenced(map, 2);
        CallbackTests.CollectAll();
        // A reclaimed value leaves its key behind: TryGetValue returns true with null, unlike key
        // 3, which was never added and returns false. Add may then reuse key 2, though it threw
        // for the live key 1.
        Assert.True(map.TryGetValue(2, out var reclaimed));
        Assert.Null(reclaimed);
        Assert.Null(map[2]);
        var fresh = new Box();
        map.Add(2, fresh);
        Assert.Same(fresh, map[2]);

        Assert.False(map.TryGetValue(3, out var absent));
        Assert.Null(absent);
        Assert.Throws<KeyNotFoundException>(() => map[3]);
        Assert.True(map.Remove(1));
        Assert.False(map.ContainsKey(1));
        // Keeps the first box reachable up to here; otherwise the JIT could let it be collected
        // early, and the duplicate Add would no longer meet a live value.
        GC.KeepAlive(live);
    }

    /// <summary>
    /// Without inlining, the new box is referenced just from this method's frame, which is gone
    /// before the caller collects.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void AddUnreferenced(WeakDictionary<int, Box> map, int key) => map.Add(key, new Box());
}

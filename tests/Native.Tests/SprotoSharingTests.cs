/*
 * Checks that a schema stored in a numbered slot by one Lua state can be loaded by others, on one
 * thread and on several. NewState prepares each state with the sproto module and a hex decoder. An
 * owner state builds the schema and saves it; user states load it by slot number and encode with
 * it. The owner must outlive that use and delete the schema last.
 */
using Moonhost.Scripting;

namespace Moonhost.Tests.Native;

/// <summary>
/// The save slots hand a schema from one Lua state to another (how a shared schema reaches every
/// state), also when the states run on different threads.
/// </summary>
public class SprotoSharingTests
{
    // The "A" schema: one type with an integer field x at tag 0.
    private const string SchemaHex =
        "01 00 00 00 26 00 00 00 22 00 00 00 02 00 00 00 00 00 01 00 00 00 41 13 00 00 00 0f 00 00 00 " +
        "04 00 00 00 02 00 01 00 02 00 01 00 00 00 78";

    private static LuaContext NewState()
    {
        var context = new LuaContext { ModuleOpener = HostModules.Open };
        context.Init();
        // Both names are globals, so later DoString calls in the same state can use them. unhex
        // drops whitespace and turns each pair of digits into a byte, so '01 00' gives two bytes;
        // the outer parentheses discard gsub's second result, the replacement count.
        Assert.True(context.DoString(
            "core = require 'sproto.core'\n" +
            "function unhex(s) return (s:gsub('%s', ''):gsub('..', function(h) return string.char(tonumber(h, 16)) end)) end"));
        return context;
    }

    [Fact]
    public void A_schema_saved_in_one_state_encodes_in_another()
    {
        using var owner = NewState();
        using var user = NewState();
        Assert.True(owner.DoString($"sp = core.newproto(unhex('{SchemaHex}')); core.saveproto(sp, 7)"));
        Assert.True(user.DoString("local t = core.querytype(core.loadproto(7), 'A'); bytes = core.encode(t, { x = 5 })"));
        // One field, then its value stored inline as (5 + 1) * 2 = 12, both as little-endian
        // 16-bit words.
        Assert.Equal("\u0001\0\u000c\0", user.GetObject("bytes"));
        Assert.True(owner.DoString("core.deleteproto(sp)"));
        // Deleting in the owner must also empty the slot for the other state.
        Assert.True(user.DoString("ok, err = pcall(core.loadproto, 7)"));
        Assert.Equal("nil sproto at index 7", user.GetObject("err"));
    }

    [Fact]
    public void States_on_several_threads_share_the_slots()
    {
        using var owner = NewState();
        Assert.True(owner.DoString($"sp = core.newproto(unhex('{SchemaHex}')); for slot = 8, 11 do core.saveproto(sp, slot) end"));
        var results = new string?[4];
        // ToList creates the threads once; a lazy query would build new, unstarted threads for the
        // Join loop.
        var threads = Enumerable.Range(0, 4).Select(i => new Thread(() =>
        {
            int slot = 8 + i;
            using var user = NewState();
            // Each thread keeps rewriting its own slot, yet all four slots hold the same schema.
            bool ran = user.DoString(
                $"for _ = 1, 2000 do core.saveproto(core.loadproto({slot}), {slot}) end\n" +
                $"bytes = core.encode(core.querytype(core.loadproto({slot}), 'A'), {{ x = 1 }})");
            // A failed script leaves null here, which the main thread's assertion reports after
            // the joins.
            results[i] = ran ? user.GetObject("bytes") as string : null;
        })).ToList();
        foreach (var t in threads)
            t.Start();
        foreach (var t in threads)
            t.Join();
        // Here the inline value is (1 + 1) * 2 = 4.
        Assert.All(results, r => Assert.Equal("\u0001\0\u0004\0", r));
        Assert.True(owner.DoString("core.deleteproto(sp)"));
    }
}

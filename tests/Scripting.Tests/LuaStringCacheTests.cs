/*
 * Checks that reading a Lua string into the host returns the right text and reuses one host string
 * when the same bytes are read again. The first two tests go through a real Lua state: Read stores
 * an expression's value in a global, then converts it from the stack. The last two drive
 * LuaStringCache directly with UTF-8 bytes, for its size bound and its allocations.
 */
using System.Globalization;
using System.Text;
using Moonhost.Scripting;

namespace Moonhost.Tests.Scripting;

public class LuaStringCacheTests
{
    /// <summary>Reads the value of <paramref name="expression"/> as the wrappers read a string argument.</summary>
    private static string? Read(LuaFixture lua, string expression)
    {
        lua.Run("__read = " + expression);
        // Registry slot 2 holds Lua's globals table. The raw read bypasses metamethods, and the
        // finally block pops both the table and the value, even when the conversion throws.
        lua.L.RawGetI(LuaState.RegistryIndex, 2);
        lua.L.RawGetField(-1, "__read");
        try { return LuaConvert.CheckString(lua.L, -1); }
        finally { lua.L.Pop(2); }
    }

    [Theory]
    [InlineData("\"Time: 18.1\"", "Time: 18.1")]
    [InlineData("\"\"", "")]
    [InlineData("\"a\\0b\"", "a\0b")]
    [InlineData("\"\\xE2\\x82\\xAC and \\xF0\\x9F\\x8C\\x99\"", "€ and 🌙")]
    [InlineData("\"bad \\xC3 byte\"", "bad \uFFFD byte")]
    [InlineData("12", "12")]
    [InlineData("string.rep(\"long \", 40)", null)]
    public void A_string_read_again_is_the_same_host_string_with_the_same_text(string expression, string? text)
    {
        using var lua = new LuaFixture();
        // Null stands for "long " repeated 40 times, 200 characters, because an attribute argument
        // must be a constant.
        text ??= string.Concat(Enumerable.Repeat("long ", 40));
        // Built afresh each time, so Lua holds a new string (possibly at the old one's memory) for the second read.
        string built = $"(function() return {expression} end)()";
        string first = Read(lua, built)!;
        lua.Run("collectgarbage()");
        string second = Read(lua, built)!;

        Assert.Equal(text, first);
        Assert.Equal(text, second);
        // Only a string too long to keep is decoded afresh.
        Assert.Equal(text.Length <= LuaStringCache.MaxBytes, ReferenceEquals(first, second));
    }

    [Fact]
    public void Strings_of_the_same_length_in_reused_memory_keep_their_own_texts()
    {
        using var lua = new LuaFixture();
        var seen = new List<string>();
        for (int i = 0; i < 200; i++)
        {
            seen.Add(Read(lua, $"string.format('Time: %.1f', {i} / 10)")!);
            // Assigning __read dropped the previous round's string, so this collection can free
            // its memory for a later one. Rounds 0 to 99 give 9 characters ("Time: 9.9") and the
            // rest 10 ("Time: 10.0"), so a match on address and length alone could return an old
            // text.
            lua.Run("collectgarbage()");
        }
        Assert.Equal(Enumerable.Range(0, 200).Select(i => "Time: " + (i / 10.0).ToString("0.0", CultureInfo.InvariantCulture)), seen);
    }

    [Fact]
    public void The_cache_stays_bounded_and_keeps_a_string_in_steady_use()
    {
        var cache = new LuaStringCache();
        string kept = cache.Get("Score: 3 / 10"u8);
        // Three generations of distinct strings exceed the bound of two, so entries must be
        // dropped, while the re-read every 100 rounds keeps one string in use.
        for (int i = 0; i < 3 * LuaStringCache.GenerationSize; i++)
        {
            cache.Get(Encoding.UTF8.GetBytes("one-off " + i));
            if (i % 100 == 0)
                Assert.Same(kept, cache.Get("Score: 3 / 10"u8));
        }
        Assert.True(cache.Count <= 2 * LuaStringCache.GenerationSize, $"{cache.Count} strings kept");
        Assert.Same(kept, cache.Get("Score: 3 / 10"u8));
    }

    [Fact]
    public void Reading_a_string_seen_before_allocates_nothing()
    {
        var cache = new LuaStringCache();
        // A u8 literal is a span over constant data, so the reads themselves add no allocation to
        // the count.
        long bytes = SteadyAllocation.BytesPerRound(() =>
        {
            for (int i = 0; i < 100; i++)
                cache.Get("Time: 18.1"u8);
        });
        Assert.Equal(0, bytes);
    }
}

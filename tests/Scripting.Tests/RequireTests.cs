/*
 * Checks where require finds a module and what it reports when loading fails. Scripts are placed
 * in a fixture's Chunks dictionary, which its ChunkLoader reads, and native modules come from its
 * ModuleOpener. The tests then read globals, or the logged error text, to see which source
 * answered and under which chunk name.
 */
using System.Text;

namespace Moonhost.Tests.Scripting;

/// <summary>`require` answers from the native modules and the chunk loader's store, and from nothing else.</summary>
public class RequireTests
{
    [Fact]
    public void A_module_in_the_working_folder_is_not_loaded()
    {
        // A unique name keeps the file from clashing with a real module or a parallel run.
        string name = "moonhost_stray_" + Guid.NewGuid().ToString("N");
        string stray = Path.Combine(Environment.CurrentDirectory, name + ".lua");
        File.WriteAllText(stray, "stray_loaded = true\nreturn {}");
        try
        {
            using var lua = new LuaFixture();
            string err = lua.RunError($"require '{name}'");
            Assert.Contains($"module '{name}' not found", err);
            // Lua's standard file searcher lists each path it tried as "no file", so the absence
            // of that text shows no path was searched.
            Assert.DoesNotContain("no file", err);
            Assert.Null(lua.Context.GetObject("stray_loaded"));
        }
        finally
        {
            File.Delete(stray);
        }
    }

    // Each state keeps the loaders it was made with: two states side by side answer the same module
    // name from their own stores, and a later change of the process-wide loader reaches neither.
    [Fact]
    public void Every_state_answers_require_from_its_own_store()
    {
        // Both states are made before the process-wide loader changes, and require runs while the
        // change is in place. A state that looked the loader up at call time would answer
        // "process-wide".
        using var first = new LuaFixture();
        using var second = new LuaFixture();
        first.Chunks["shared.name"] = Encoding.UTF8.GetBytes("return 'first'");
        second.Chunks["shared.name"] = Encoding.UTF8.GetBytes("return 'second'");
        // The loader is static and shared with other tests, so it is put back even when a script
        // fails.
        var previous = Moonhost.Scripting.LuaLoaders.ChunkLoader;
        Moonhost.Scripting.LuaLoaders.ChunkLoader = _ => Encoding.UTF8.GetBytes("return 'process-wide'");
        try
        {
            first.Run("which = require 'shared.name'");
            second.Run("which = require 'shared.name'");
        }
        finally
        {
            Moonhost.Scripting.LuaLoaders.ChunkLoader = previous;
        }
        Assert.Equal("first", first.Context.GetObject("which"));
        Assert.Equal("second", second.Context.GetObject("which"));
    }

    [Fact]
    public void A_store_module_that_does_not_compile_reports_its_own_error_and_line()
    {
        using var lua = new LuaFixture();
        lua.Chunks["game.broken"] = Encoding.UTF8.GetBytes("local a = 1\nlocal b = = 2\nreturn a");
        string err = lua.RunError("require 'game.broken'");
        Assert.Contains("Cannot load the script 'game.broken'", err);
        // The syntax error is the doubled "=" on the chunk's second line, hence ":2:".
        Assert.Contains("game.broken\"]:2:", err);
        Assert.DoesNotContain("not found", err);
    }

    [Fact]
    public void The_chunk_namer_names_loaded_chunks_in_errors_and_tracebacks_and_a_new_loader_drops_it()
    {
        using var lua = new LuaFixture();
        lua.Chunks["game.broken"] = Encoding.UTF8.GetBytes("local a = 1\nlocal b = = 2");
        lua.Chunks["game.fails"] = Encoding.UTF8.GetBytes("local function f() error('boom') end\nf()");
        lua.Chunks["Main"] = Encoding.UTF8.GetBytes("require 'game.fails'");
        // A leading "@" tells Lua that the chunk name is a file name, shown without the sign:
        // game.broken becomes src/game/broken.lua in messages.
        lua.Context.ChunkNamer = name => "@src/" + name.Replace('.', '/') + ".lua";

        Assert.Contains("Cannot load the script 'game.broken': src/game/broken.lua:2:", lua.RunError("require 'game.broken'"));
        lua.Log.Clear();
        Assert.False(lua.Context.DoFile("Main"));
        string error = string.Join("\n", lua.Log);
        Assert.Contains("src/game/fails.lua:1: boom", error);
        Assert.Contains("src/game/fails.lua:2: in main chunk", error);
        Assert.Contains("src/Main.lua:1: in main chunk", error);

        // Assigning a loader clears the namer, even though this one does the same lookup as
        // before, so errors return to the [string "..."] form.
        lua.Context.ChunkLoader = name => lua.Chunks.TryGetValue(name, out var b) ? b : null;
        Assert.Null(lua.Context.ChunkNamer);
        // Clearing package.loaded makes require ask the loader again.
        Assert.Contains("[string \"game.broken\"]:2:", lua.RunError("package.loaded['game.broken'] = nil; require 'game.broken'"));
    }

    /// <summary>
    /// A null body leaves the store empty, so lpeg can only come from the native opener.
    /// </summary>
    [Theory]
    [InlineData("game.fine", "return { answer = 42 }", "require('game.fine').answer", 42L)]
    [InlineData("lpeg", null, "type(require('lpeg').match)", "function")]
    public void Store_and_native_modules_still_load(string module, string? body, string expression, object expected)
    {
        using var lua = new LuaFixture();
        if (body != null) lua.Chunks[module] = Encoding.UTF8.GetBytes(body);
        Assert.Equal(expected, lua.Eval(expression));
    }
}

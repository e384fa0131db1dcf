using System.Text.RegularExpressions;
using Moonhost.Host;
using Moonhost.Player;
using Moonhost.Scripting;

namespace Moonhost.Tests.Player.LuaApiReference;

/// <summary>
/// The written declarations of the native modules against what a script state of this build has: every
/// module the native library preloads is declared, and each declared module or object kind names exactly
/// the members the running module registers, so the reference neither misses nor invents one.
/// </summary>
public sealed class NativeModuleReferenceTests : IClassFixture<LuaApiReferenceTypesTests.Written>, IDisposable
{
    private readonly LuaApiReferenceTypesTests.Written _written;
    private readonly LuaContext _lua = new() { ModuleOpener = LibLuaDLL.OpenLuaLib };

    public NativeModuleReferenceTests(LuaApiReferenceTypesTests.Written written)
    {
        _written = written;
        _lua.Init();
    }

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void Every_module_the_native_library_registers_is_declared()
    {
        // The native library's own list of its extra modules, as it puts them into package.preload.
        LuaNativeLibrary.OpenExtLibs(_lua.RawState);
        var registered = Run("local names = {} for name in pairs(package.preload) do names[#names + 1] = name end return names").Split(' ');
        // utf8 is Lua's own library, which language servers know already.
        Assert.Equal(registered.Where(m => m != "utf8"), LuaApiReferenceNativeModules.Modules().Order(StringComparer.Ordinal));
        Assert.All(registered, module => Assert.True(LibLuaDLL.IsNativeModule(module), $"the host does not open {module}"));
    }

    [Theory]
    [InlineData("lpeg.lua", "lpeg", "require 'lpeg'", true)]
    // A pattern's methods are the module's functions; only the one that reads as a method is declared.
    [InlineData("lpeg.lua", "lpeg.Pattern", "getmetatable(require 'lpeg'.P(1)).__index", false)]
    [InlineData("socket/core.lua", "socket.core", "require 'socket.core'", true)]
    [InlineData("socket/core.lua", "socket.dns", "require 'socket.core'.dns", true)]
    [InlineData("socket/core.lua", "socket.tcp", "getmetatable(require 'socket.core'.tcp()).__index", true)]
    [InlineData("socket/core.lua", "socket.udp", "getmetatable(require 'socket.core'.udp()).__index", true)]
    [InlineData("mime/core.lua", "mime.core", "require 'mime.core'", true)]
    [InlineData("enet.lua", "enet", "require 'enet'", true)]
    [InlineData("enet.lua", "enet.host", "getmetatable(require 'enet'.host_create()).__index", true)]
    [InlineData("enet.lua", "enet.peer", "getmetatable(require 'enet'.host_create():connect('127.0.0.1:1')).__index", true)]
    [InlineData("sproto/core.lua", "sproto.core", "require 'sproto.core'", true)]
    public void A_declared_module_or_object_kind_has_the_members_the_build_registers(string file, string kind, string value, bool complete)
    {
        var declared = DeclaredMembers(_written.Files[file], kind);
        var registered = Run($"local names = {{}} for name in pairs({value}) do if not name:find('^__') then names[#names + 1] = name end end return names").Split(' ');

        Assert.True(declared.Count > 0, $"{kind} declares nothing in {file}");
        Assert.Empty(declared.Except(registered));
        if (complete)
            Assert.Empty(registered.Except(declared));
    }

    /// <summary>The members a <c>---@class</c> declares: its <c>---@field</c> lines, and the functions put on the
    /// table that follows it.</summary>
    private static HashSet<string> DeclaredMembers(string text, string kind)
    {
        var lines = text.Split('\n');
        int at = Array.FindIndex(lines, l => Regex.IsMatch(l, $@"^---@class {Regex.Escape(kind)}(\s|$)"));
        Assert.True(at >= 0, $"no ---@class {kind}");
        var members = new HashSet<string>(StringComparer.Ordinal);
        int i = at + 1;
        for (; i < lines.Length && lines[i].StartsWith("---", StringComparison.Ordinal); i++)
            if (Regex.Match(lines[i], @"^---@field (\w+) ") is { Success: true } field)
                members.Add(field.Groups[1].Value);
        if (i < lines.Length && Regex.Match(lines[i], @"^(?:local )?(\w+) = \{\}") is { Success: true } table)
            foreach (Match function in Regex.Matches(text, $@"^function {table.Groups[1].Value}[.:](\w+)\(", RegexOptions.Multiline))
                members.Add(function.Groups[1].Value);
        return members;
    }

    /// <summary>Runs a chunk that returns a list of names; answers them sorted, joined by spaces.</summary>
    private string Run(string chunk)
    {
        Assert.True(_lua.DoString($"__names = (function() {chunk} end)() table.sort(__names) __names = table.concat(__names, ' ')"), chunk);
        return (string)_lua.GetObject("__names")!;
    }
}

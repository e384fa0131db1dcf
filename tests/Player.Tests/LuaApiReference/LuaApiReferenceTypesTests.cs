using System.Text.RegularExpressions;
using Moonhost.Player;

namespace Moonhost.Tests.Player.LuaApiReference;

/// <summary>
/// The written reference read back as a language server reads it: every type an annotation names is
/// the language's own or defined by a <c>---@class</c>, <c>---@enum</c> or <c>---@alias</c> of the reference.
/// </summary>
public class LuaApiReferenceTypesTests : IClassFixture<LuaApiReferenceTypesTests.Written>
{
    public sealed class Written : IDisposable
    {
        public Written()
        {
            Folder = Path.Combine(Path.GetTempPath(), "moonhost-lua-api-types-" + Guid.NewGuid().ToString("N"));
            Moonhost.Player.LuaApiReference.Write(Folder, TextWriter.Null);
            // By the path below the folder ("socket/core.lua" for a module of a dotted name).
            Files = Directory.GetFiles(Folder, "*.lua", SearchOption.AllDirectories)
                .ToDictionary(f => Path.GetRelativePath(Folder, f).Replace('\\', '/'), File.ReadAllText);
        }

        public string Folder { get; }
        public Dictionary<string, string> Files { get; }

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }

    private static readonly HashSet<string> Builtin =
        ["nil", "any", "boolean", "string", "number", "integer", "function", "table", "thread", "userdata", "self", "unknown"];

    private readonly Written _written;

    public LuaApiReferenceTypesTests(Written written) => _written = written;

    [Fact]
    public void Every_type_the_reference_mentions_is_defined()
    {
        var lines = _written.Files.SelectMany(f => f.Value.Split('\n').Select(line => (File: f.Key, Line: line))).ToList();
        var defined = new HashSet<string>(Builtin);
        foreach (var (_, line) in lines)
        {
            var m = Regex.Match(line, @"^---@(class|enum|alias) ([\w.]+)");
            if (m.Success) defined.Add(m.Groups[2].Value);
        }
        var undefined = new List<string>();
        foreach (var (file, line) in lines)
            foreach (string type in MentionedTypes(line))
                if (!defined.Contains(type)) undefined.Add($"{file}: {type} in '{line}'");
        Assert.True(undefined.Count == 0, "Undefined types:\n" + string.Join("\n", undefined.Distinct().Take(40)));
        Assert.True(defined.Count > 200, $"only {defined.Count} types were found defined");
    }

    [Fact]
    public void Every_function_is_declared_on_a_table_the_reference_makes()
    {
        var lines = _written.Files.SelectMany(f => f.Value.Split('\n').Select(line => (File: f.Key, Line: line))).ToList();
        // A module's declaration makes its tables as locals and returns the module's.
        var tables = lines.Select(l => Regex.Match(l.Line, @"^(?:local )?([\w.]+) = ")).Where(m => m.Success).Select(m => m.Groups[1].Value).ToHashSet();
        var orphans = lines.Where(l => Regex.Match(l.Line, @"^function ([\w.]+)[.:]\w+\(") is { Success: true } m && !tables.Contains(m.Groups[1].Value))
            .Select(l => $"{l.File}: {l.Line}").ToList();
        Assert.True(orphans.Count == 0, "Functions on tables the reference never makes:\n" + string.Join("\n", orphans));
        Assert.Contains("GameEntry", tables);
    }

    [Theory]
    // Host classes, extensions and manual wrappers the scripts reach.
    [InlineData("GameEntry.lua", "function GameEntry.Restart() end")]
    [InlineData("GameEventMgr.lua", "function GameEventMgr:GetAllEvents() end")]
    [InlineData("Animator.lua", "function Animator:PlayAnim(stateName, speed, offset, fade) end")]
    [InlineData("MockSsl.lua", "function MockSsl:Send(data) end")]
    [InlineData("SceneObject.lua", "function SceneObject.New(name) end")]
    // Globals of the binding layer.
    [InlineData("_Globals.lua", "function Vector3.Cross(a, b) end")]
    [InlineData("_Globals.lua", "---@class Color\n")]
    [InlineData("_Globals.lua", "function GameUpdate(deltaTime, unscaledDeltaTime) end")]
    // Enums by their names, bound ones as tables of their values.
    [InlineData("KeyCode.lua", "---@enum KeyCode\nKeyCode = {")]
    [InlineData("TextMesh.lua", "---@field anchor Alignment")]
    // The native modules, where a language server finds them by the name scripts require.
    [InlineData("lpeg.lua", "function lpeg.match(pattern, subject, init, ...) end")]
    [InlineData("socket/core.lua", "---@meta socket.core\n")]
    [InlineData("socket/core.lua", "function tcp:receive(pattern, prefix) end")]
    [InlineData("mime/core.lua", "function mime.b64(c, d) end")]
    [InlineData("enet.lua", "function host:service(timeout) end")]
    [InlineData("sproto/core.lua", "function sproto.encode(type, value) end")]
    // Types scripts meet without a class table.
    [InlineData(ApiTypesFile, "---@class PointerEvent\n")]
    [InlineData(ApiTypesFile, "---@class Font\n")]
    // Descriptions from the documentation comments: an engine member and a host one.
    [InlineData("Button.lua", "---@field onClick ListenerList The click event")]
    [InlineData("GameEventMgr.lua", "---The single manager, created on first use")]
    public void The_reference_describes(string file, string text) =>
        Assert.Contains(text, _written.Files[file]);

    private const string ApiTypesFile = "_HostTypes.lua";

    [Theory]
    [InlineData("---@field parent SceneObject? writing nil is an error", "SceneObject")]
    [InlineData("---@param ... integer[]", "integer")]
    [InlineData("---@return GameEventRecord[] the events", "GameEventRecord")]
    [InlineData("---@class Button : Selectable", "Selectable")]
    [InlineData("---@overload fun(name: string, size: integer): Tweening.Tweener", "string integer Tweening.Tweener")]
    [InlineData("---@operator add(Vector2): Vector2", "Vector2 Vector2")]
    [InlineData("---@operator unm: Vector2", "Vector2")]
    [InlineData("---@operator pow(integer): lpeg.Pattern", "integer lpeg.Pattern")]
    [InlineData("---@field [integer] any", "any")]
    [InlineData("---A description that names PointerEvent", "")]
    public void The_check_reads_the_types_of_a_line(string line, string types) =>
        Assert.Equal(types, string.Join(" ", MentionedTypes(line)));

    /// <summary>The type names of one annotation line: field, param and return types, class bases, alias
    /// targets, operator and overload signatures. Descriptions after the type are not types.</summary>
    internal static IEnumerable<string> MentionedTypes(string line)
    {
        var m = Regex.Match(line, @"^---@field (?:\[\w+\]|[\w.]+) (\S+)");
        if (m.Success) return TypeNames(m.Groups[1].Value);
        m = Regex.Match(line, @"^---@param (?:[\w.]+|\.\.\.) (\S+)");
        if (m.Success) return TypeNames(m.Groups[1].Value);
        m = Regex.Match(line, @"^---@(?:return|type) (\S+)");
        if (m.Success) return TypeNames(m.Groups[1].Value);
        m = Regex.Match(line, @"^---@class [\w.]+ : ([\w.]+)");
        if (m.Success) return TypeNames(m.Groups[1].Value);
        m = Regex.Match(line, @"^---@alias [\w.]+ (\S+)");
        if (m.Success) return TypeNames(m.Groups[1].Value);
        m = Regex.Match(line, @"^---@(?:overload|operator) (.+)$");
        if (m.Success) return TypeNames(m.Groups[1].Value);
        return [];
    }

    /// <summary>Identifiers of a type expression, without the parameter names of <c>fun(name: T)</c> and
    /// the operator names of <c>add(T): R</c>.</summary>
    private static IEnumerable<string> TypeNames(string expression)
    {
        string types = Regex.Replace(expression, @"([\w.]+|\.\.\.)\s*:", "");
        types = Regex.Replace(types, @"^(add|sub|mul|div|mod|pow|idiv|unm|len|concat|call|fun)\b", "");
        types = Regex.Replace(types, @"\bfun\(", "(");
        return Regex.Matches(types, @"[A-Za-z_][\w.]*").Select(x => x.Value);
    }
}

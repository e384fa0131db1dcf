using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;

namespace Moonhost.Scripting.Generator;

/// <summary>
/// The Lua API reference of the bound classes, as annotations a Lua language server reads
/// (<c>---@class</c>, <c>---@enum</c>, <c>---@field</c>, <c>---@param</c>, <c>---@return</c>, <c>---@overload</c>),
/// with the descriptions of the documentation comments. Types the members mention without being bound
/// (events, fonts, tween handles) are gathered while emitting and described by <see cref="EmitUnboundTypes"/>.
/// </summary>
internal sealed class ApiReferenceEmitter
{
    /// <summary>The file that describes the types scripts meet without a class table of their own.</summary>
    public const string UnboundTypesFile = "_HostTypes.lua";

    // Annotation types of the language itself and of the binding layer's value tables, which the player's
    // reference of globals describes.
    private static readonly HashSet<string> Predefined = new(StringComparer.Ordinal)
    {
        "any", "nil", "boolean", "integer", "number", "string", "function", "table",
        "Vector2", "Vector3", "Vector4", "Quaternion", "Color", "Color32", "LuaOut",
    };

    private readonly Dictionary<INamedTypeSymbol, string> _boundNames;
    private readonly DocComments _docs;
    private readonly Compilation _compilation;
    private readonly SortedDictionary<string, INamedTypeSymbol> _unbound = new(StringComparer.Ordinal);

    public ApiReferenceEmitter(IEnumerable<BoundClass> classes, IEnumerable<string> documentationFiles, Compilation compilation)
    {
        _boundNames = new(SymbolEqualityComparer.Default);
        var bound = new Dictionary<INamedTypeSymbol, BoundClass>(SymbolEqualityComparer.Default);
        foreach (var c in classes)
        {
            _boundNames[c.Type] = c.LuaName;
            bound[c.Type] = c;
        }
        _compilation = compilation;
        _docs = new DocComments(documentationFiles, cref => ScriptName(cref, bound));
    }

    /// <summary>A cref as scripts write it: a bound class by its Lua name, its members by theirs.</summary>
    private string? ScriptName(string cref, Dictionary<INamedTypeSymbol, BoundClass> bound)
    {
        var symbol = DocumentationCommentId.GetFirstSymbolForDeclarationId(cref, _compilation);
        if (symbol is INamedTypeSymbol type) return bound.TryGetValue(type, out var c) ? c.LuaName : null;
        if (symbol?.ContainingType is not { } owner || !bound.TryGetValue(owner, out var cls)) return null;
        string separator = symbol is IMethodSymbol { IsStatic: false } ? ":" : ".";
        return cls.LuaName + separator + LuaNameRule.Member(symbol, cls.KeepNames);
    }

    public string Emit(BoundClass c, MemberSet members)
    {
        var w = new CodeWriter();
        w.Line("---@meta");
        Describe(w, _docs.Summary(c.Type));
        if (c.Type.TypeKind == TypeKind.Enum)
        {
            EmitEnum(w, c, members);
            return w.ToString();
        }
        string parent = c.BoundBase != null ? " : " + _boundNames[c.BoundBase] : "";
        w.Line($"---@class {c.LuaName}{parent}");
        foreach (var kv in members.Properties) w.Line(Field(kv.Key, MemberType(kv.Value), kv.Value, ""));
        foreach (var kv in members.StaticProperties) w.Line(Field(kv.Key, MemberType(kv.Value), kv.Value, " static"));
        foreach (var kv in members.Constants) w.Line($"---@field {kv.Key} {(kv.Value is string ? "string" : "number")} constant");
        foreach (var ctor in members.Constructors) w.Line($"---@overload fun({Params(ctor, 0)}): {c.LuaName}");
        DeclareTable(w, c.LuaName);
        foreach (var kv in members.Methods) EmitFunction(w, c.LuaName + ":" + kv.Key, kv.Value, 0);
        foreach (var kv in members.StaticMethods) EmitFunction(w, c.LuaName + "." + kv.Key, kv.Value, 0);
        foreach (var ext in c.Extensions) EmitHandWritten(w, c.LuaName, ext, HandWrittenMembers.Read(ext, _compilation));
        return w.ToString();
    }

    /// <summary>The reference of a class table a manual wrapper makes; null when its name cannot be read.</summary>
    public (string Name, string Text)? EmitManual(INamedTypeSymbol wrapper)
    {
        var registered = HandWrittenMembers.Read(wrapper, _compilation);
        if (registered.ClassName is not { } name) return null;
        var w = new CodeWriter();
        w.Line("---@meta");
        Describe(w, registered.WrappedType is { } wrapped ? _docs.Summary(wrapped) ?? _docs.Summary(wrapper) : _docs.Summary(wrapper));
        w.Line($"---@class {name}");
        DeclareTable(w, name);
        EmitHandWritten(w, name, wrapper, registered);
        return (name, w.ToString());
    }

    /// <summary>Every type mentioned so far without a bound class: classes as opaque handles, enums as their values.</summary>
    public string EmitUnboundTypes()
    {
        var w = new CodeWriter();
        w.Line("---@meta");
        w.Line("-- Host types that scripts receive and pass back but cannot index: they have no class table.");
        foreach (var kv in _unbound)
        {
            w.Line();
            Describe(w, _docs.Summary(kv.Value));
            if (kv.Value.TypeKind == TypeKind.Enum)
            {
                w.Line($"---@alias {kv.Key}");
                foreach (var f in kv.Value.GetMembers().OfType<IFieldSymbol>().Where(f => f.HasConstantValue))
                    w.Line($"---| {f.ConstantValue} # {f.Name}");
            }
            else
            {
                w.Line($"---@class {kv.Key}");
            }
        }
        return w.ToString();
    }

    private void EmitEnum(CodeWriter w, BoundClass c, MemberSet members)
    {
        w.Line($"---@enum {c.LuaName}");
        DeclareParents(w, c.LuaName);
        w.Line($"{c.LuaName} = {{");
        foreach (var f in c.Type.GetMembers().OfType<IFieldSymbol>().Where(f => members.Constants.ContainsKey(f.Name)))
        {
            Describe(w, _docs.Summary(f), "    ");
            w.Line($"    {f.Name} = {f.ConstantValue},");
        }
        w.Line("}");
    }

    private static void DeclareTable(CodeWriter w, string luaName)
    {
        DeclareParents(w, luaName);
        w.Line($"{luaName} = {{}}");
    }

    private static void DeclareParents(CodeWriter w, string luaName)
    {
        string[] path = luaName.Split('.');
        for (int i = 1; i < path.Length; i++)
        {
            string prefix = string.Join(".", path.Take(i));
            w.Line($"{prefix} = {prefix} or {{}}");
        }
    }

    /// <summary>Members registered by hand: described by the class's own <c>LuaApi</c> text where it has one,
    /// else from the registered function (its typed twin's signature when there is one) and its comment.</summary>
    private void EmitHandWritten(CodeWriter w, string luaName, INamedTypeSymbol type, HandWrittenMembers registered)
    {
        string text = type.GetMembers("LuaApi").OfType<IFieldSymbol>().FirstOrDefault() is { IsConst: true, ConstantValue: string api }
            ? api.Replace("\r\n", "\n")
            : "";
        if (text.Length > 0)
        {
            w.Line();
            foreach (var line in text.Split('\n')) w.Line(line);
        }
        var fields = new List<string>();
        foreach (var m in registered.Members)
        {
            if (m.Kind != "Constructor" && Regex.IsMatch(text, $@"([.:]{Regex.Escape(m.Name)}\(|@field {Regex.Escape(m.Name)}\b)")) continue;
            // The typed twin takes the object first, as the self argument.
            var typed = m.Function is { } native ? HandWrittenMembers.TypedTwin(native) : null;
            int self = m.Kind == "Method" ? 1 : 0;
            string? doc = m.Function is { } f ? _docs.Summary(f) ?? (typed is null ? null : _docs.Summary(typed)) : null;
            switch (m.Kind)
            {
                case "Method":
                case "StaticMethod":
                    string name = luaName + (m.Kind == "Method" ? ":" : ".") + m.Name;
                    if (typed != null && typed.Parameters.Length >= self)
                    {
                        EmitFunction(w, name, [typed], self, doc);
                    }
                    else
                    {
                        w.Line();
                        Describe(w, doc);
                        w.Line($"function {name}(...) end");
                    }
                    break;
                case "Property":
                case "StaticProperty":
                    fields.Add($"---@field {m.Name} {(typed is { ReturnsVoid: false } getter ? LuaType(getter.ReturnType) : "any")}{(m.Kind == "StaticProperty" ? " static" : "")}{Suffix(doc)}");
                    break;
                case "Constant":
                    fields.Add($"---@field {m.Name} {m.ConstantType} constant");
                    break;
                case "Constructor":
                    fields.Add($"---@overload fun(...): {luaName}");
                    break;
            }
        }
        if (fields.Count == 0) return;
        w.Line();
        w.Line($"---@class {luaName}");
        foreach (var line in fields) w.Line(line);
    }

    private void EmitFunction(CodeWriter w, string name, List<IMethodSymbol> overloads, int skip, string? doc = null)
    {
        w.Line();
        var main = overloads[0];
        Describe(w, doc ?? _docs.Summary(main));
        foreach (var other in overloads.Skip(1))
            w.Line($"---@overload fun({Params(other, skip)}){Returns(other)}");
        var parameters = MemberSet.ScriptParameters(main).Skip(skip).ToList();
        foreach (var p in parameters)
            w.Line($"---@param {ParamName(p)} {ParamType(p)}{(p.IsOptional ? "?" : "")}{Suffix(_docs.Param(main, p.Name))}");
        if (!main.ReturnsVoid) w.Line($"---@return {LuaType(main.ReturnType)}{Suffix(_docs.Returns(main))}");
        foreach (var p in main.Parameters.Where(p => p.RefKind == RefKind.Out)) w.Line($"---@return {LuaType(p.Type)}");
        w.Line($"function {name}({string.Join(", ", parameters.Select(ParamName))}) end");
    }

    private string Field(string name, ITypeSymbol type, ISymbol member, string modifier) =>
        $"---@field {name} {LuaType(type)}{modifier}{Suffix(_docs.Summary(member))}";

    private static void Describe(CodeWriter w, string? doc, string indent = "")
    {
        if (doc != null) w.Line(indent + "---" + doc);
    }

    private static string Suffix(string? doc) => doc == null ? "" : " " + doc;

    private static string ParamName(IParameterSymbol p) => p.IsParams ? "..." : p.Name;

    private string ParamType(IParameterSymbol p) => p.RefKind == RefKind.Out ? "LuaOut" : LuaType(p.Type);

    private string Params(IMethodSymbol m, int skip) =>
        string.Join(", ", MemberSet.ScriptParameters(m).Skip(skip).Select(p => $"{ParamName(p)}: {ParamType(p)}"));

    private string Returns(IMethodSymbol m) => m.ReturnsVoid ? "" : ": " + LuaType(m.ReturnType);

    private static ITypeSymbol MemberType(ISymbol s) => s is IPropertySymbol p ? p.Type : ((IFieldSymbol)s).Type;

    /// <summary>The annotation type of <paramref name="t"/>: a bound class or enum by its Lua name, anything
    /// else that is not the language's own by the name the mapping gives it, remembered for the types file.</summary>
    private string LuaType(ITypeSymbol t)
    {
        if (t is IArrayTypeSymbol { ElementType: var element } && t is not IArrayTypeSymbol { ElementType.SpecialType: SpecialType.System_Byte })
            return TypeMapping.For(t, out _) is null ? "any" : LuaType(element) + "[]";
        if (t is INamedTypeSymbol named && _boundNames.TryGetValue(named, out var boundName)) return boundName;
        var mapping = TypeMapping.For(t, out _);
        if (mapping is null) return "any";
        if (t.TypeKind == TypeKind.Enum) return Remember(LuaNameRule.ClassName((INamedTypeSymbol)t), (INamedTypeSymbol)t);
        if (Predefined.Contains(mapping.LuaType) || mapping.IsDelegate || t is not INamedTypeSymbol type) return mapping.LuaType;
        // A generic handle is named after its nearest non-generic base; that base is what the types file describes.
        var described = type;
        while (described.IsGenericType && described.BaseType is { } b) described = b;
        return described.IsGenericType || _boundNames.ContainsKey(described) ? mapping.LuaType : Remember(mapping.LuaType, described);
    }

    private string Remember(string name, INamedTypeSymbol type)
    {
        if (!Predefined.Contains(name) && !_unbound.ContainsKey(name)) _unbound[name] = type;
        return name;
    }
}

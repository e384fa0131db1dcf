using Microsoft.CodeAnalysis;

namespace Moonhost.Scripting.Generator;

/// <summary>
/// The Lua API reference of one bound class, as annotations a Lua language server reads
/// (<c>---@class</c>, <c>---@field</c>, <c>---@param</c>, <c>---@return</c>, <c>---@overload</c>).
/// </summary>
internal static class ApiReferenceEmitter
{
    public static string Emit(BoundClass c, MemberSet members)
    {
        var w = new CodeWriter();
        w.Line("---@meta");
        string parent = c.BoundBase != null ? " : " + LuaNameRule.ClassName(c.BoundBase) : "";
        w.Line($"---@class {c.LuaName}{parent}");
        foreach (var kv in members.Properties) w.Line($"---@field {kv.Key} {LuaType(MemberType(kv.Value))}");
        foreach (var kv in members.StaticProperties) w.Line($"---@field {kv.Key} {LuaType(MemberType(kv.Value))} static");
        foreach (var kv in members.Constants) w.Line($"---@field {kv.Key} {(kv.Value is string ? "string" : "number")} constant");
        if (members.Constructors.Count > 0)
            foreach (var ctor in members.Constructors) w.Line($"---@overload fun({Params(ctor)}): {c.LuaName}");
        string[] path = c.LuaName.Split('.');
        for (int i = 1; i < path.Length; i++)
        {
            string prefix = string.Join(".", path.Take(i));
            w.Line($"{prefix} = {prefix} or {{}}");
        }
        w.Line($"{c.LuaName} = {{}}");
        foreach (var kv in members.Methods) EmitFunction(w, c.LuaName + ":" + kv.Key, kv.Value);
        foreach (var kv in members.StaticMethods) EmitFunction(w, c.LuaName + "." + kv.Key, kv.Value);
        // Hand-written extensions describe their own members: the generator cannot see their signatures.
        foreach (var ext in c.Extensions)
        {
            if (ext.GetMembers("LuaApi").OfType<IFieldSymbol>().FirstOrDefault() is not { IsConst: true, ConstantValue: string text }) continue;
            w.Line();
            foreach (var line in text.Replace("\r\n", "\n").Split('\n')) w.Line(line);
        }
        return w.ToString();
    }

    private static void EmitFunction(CodeWriter w, string name, List<IMethodSymbol> overloads)
    {
        w.Line();
        var main = overloads[0];
        foreach (var other in overloads.Skip(1))
            w.Line($"---@overload fun({Params(other)}){Returns(other)}");
        foreach (var p in MemberSet.ScriptParameters(main))
            w.Line($"---@param {ParamName(p)} {(p.RefKind == RefKind.Out ? "LuaOut" : LuaType(p.Type))}{(p.IsOptional ? "?" : "")}");
        if (!main.ReturnsVoid) w.Line($"---@return {LuaType(main.ReturnType)}");
        foreach (var p in main.Parameters.Where(p => p.RefKind == RefKind.Out)) w.Line($"---@return {LuaType(p.Type)}");
        w.Line($"function {name}({string.Join(", ", MemberSet.ScriptParameters(main).Select(ParamName))}) end");
    }

    private static string ParamName(IParameterSymbol p) => p.IsParams ? "..." : p.Name;

    private static string Params(IMethodSymbol m) =>
        string.Join(", ", MemberSet.ScriptParameters(m).Select(p => $"{ParamName(p)}: {(p.RefKind == RefKind.Out ? "LuaOut" : LuaType(p.Type))}"));

    private static string Returns(IMethodSymbol m) => m.ReturnsVoid ? "" : ": " + LuaType(m.ReturnType);

    private static ITypeSymbol MemberType(ISymbol s) => s is IPropertySymbol p ? p.Type : ((IFieldSymbol)s).Type;

    private static string LuaType(ITypeSymbol t) => TypeMapping.For(t, out _)?.LuaType ?? "any";
}

using System.Text;
using Microsoft.CodeAnalysis;

namespace Moonhost.Scripting.Generator;

/// <summary>
/// The one rule that maps C# names to the names scripts use; grep a Lua name through it.
/// <list type="bullet">
/// <item>Classes: the full name without the leading "Moonhost.&lt;Project&gt;." namespace; remaining
/// namespaces and containing types become dotted nested tables (a class in the namespace
/// Moonhost.Host.AssetBundles is "AssetBundles.AssetBundleSet"; one in Moonhost.Host is its plain
/// name). <c>LuaName</c> on <c>CustomLuaClass</c> or <c>LuaBindType</c> overrides the result.</item>
/// <item>Host classes (marked <c>CustomLuaClass</c>, declared in the compiled project) keep every member
/// name exactly as written.</item>
/// <item>Types from other assemblies (the engine, listed by <c>LuaBindType</c>): properties and fields in
/// camelCase (a leading run of capitals is lowered as one word: "UIRoot" -> "uiRoot", "URL" -> "url"),
/// methods and constants of enums as written (PascalCase).</item>
/// </list>
/// </summary>
internal static class LuaNameRule
{
    public static string ClassName(INamedTypeSymbol type)
    {
        var parts = new List<string>();
        for (var t = type; t != null; t = t.ContainingType) parts.Insert(0, t.Name);
        var ns = new List<string>();
        for (var n = type.ContainingNamespace; n != null && !n.IsGlobalNamespace; n = n.ContainingNamespace) ns.Insert(0, n.Name);
        if (ns.Count > 0 && ns[0] == "Moonhost") ns.RemoveRange(0, Math.Min(2, ns.Count));
        ns.AddRange(parts);
        return string.Join(".", ns);
    }

    public static string WrapperName(string luaClassName) => "Lua_" + luaClassName.Replace('.', '_');

    public static string Member(ISymbol member, bool keepNames)
    {
        if (keepNames || member is IMethodSymbol || member.ContainingType?.TypeKind == TypeKind.Enum) return member.Name;
        if (member is IFieldSymbol { IsConst: true }) return member.Name;
        return CamelCase(member.Name);
    }

    public static string CamelCase(string name)
    {
        if (name.Length == 0 || !char.IsUpper(name[0])) return name;
        int run = 0;
        while (run < name.Length && char.IsUpper(name[run])) run++;
        var sb = new StringBuilder(name);
        if (run == 1 || run == name.Length)
        {
            for (int i = 0; i < run; i++) sb[i] = char.ToLowerInvariant(sb[i]);
        }
        else
        {
            // "UIRoot": the last capital of the run starts the next word.
            int lower = char.IsLetter(name[run]) ? run - 1 : run;
            for (int i = 0; i < lower; i++) sb[i] = char.ToLowerInvariant(sb[i]);
        }
        return sb.ToString();
    }
}

using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Moonhost.Scripting.Generator;

/// <summary>One member a hand-written class registers on a <c>LuaClassBuilder</c>.</summary>
internal sealed class HandWrittenMember
{
    public HandWrittenMember(string kind, string name, IMethodSymbol? function, string? constantType)
    {
        Kind = kind;
        Name = name;
        Function = function;
        ConstantType = constantType;
    }

    /// <summary>The builder call: Method, StaticMethod, Property, StaticProperty, Constant or Constructor.</summary>
    public string Kind { get; }
    public string Name { get; }
    /// <summary>The registered native function (for a property, its getter).</summary>
    public IMethodSymbol? Function { get; }
    /// <summary>For a constant, its Lua type ("string" or "number").</summary>
    public string? ConstantType { get; }
}

/// <summary>
/// What a hand-written extension or wrapper registers, read from its source: every call on a
/// <c>LuaClassBuilder</c> with a constant name (<c>b.Method("PlayAnim", &amp;PlayAnim)</c>) and, for a
/// wrapper that makes its own class table, the name given to <c>LuaClassBuilder.Begin</c>.
/// </summary>
internal sealed class HandWrittenMembers
{
    private const string Builder = "Moonhost.Scripting.LuaClassBuilder";

    public List<HandWrittenMember> Members { get; } = new();
    /// <summary>The class table name a manual wrapper begins; null for an extension.</summary>
    public string? ClassName { get; private set; }
    /// <summary>The host type a manual wrapper's class table stands for.</summary>
    public INamedTypeSymbol? WrappedType { get; private set; }

    public static HandWrittenMembers Read(INamedTypeSymbol type, Compilation compilation)
    {
        var result = new HandWrittenMembers();
        foreach (var reference in type.DeclaringSyntaxReferences)
        {
            var model = compilation.GetSemanticModel(reference.SyntaxTree);
            foreach (var call in reference.GetSyntax().DescendantNodes().OfType<InvocationExpressionSyntax>())
            {
                if (call.Expression is not MemberAccessExpressionSyntax access) continue;
                if (model.GetSymbolInfo(call).Symbol is not IMethodSymbol method || method.ContainingType?.ToDisplayString() != Builder) continue;
                var args = call.ArgumentList.Arguments;
                if (method.Name == "Begin")
                {
                    if (args.Count > 2 && model.GetConstantValue(args[1].Expression).Value is string luaName) result.ClassName = luaName;
                    if (args.Count > 2 && args[2].Expression is TypeOfExpressionSyntax wrapped)
                        result.WrappedType = model.GetTypeInfo(wrapped.Type).Type as INamedTypeSymbol;
                    continue;
                }
                if (method.Name == "Constructor")
                {
                    result.Members.Add(new HandWrittenMember("Constructor", "", Function(type, args.FirstOrDefault()), null));
                    continue;
                }
                if (args.Count < 2 || model.GetConstantValue(args[0].Expression).Value is not string name) continue;
                string? constantType = method.Name != "Constant" ? null
                    : method.Parameters[1].Type.SpecialType == SpecialType.System_String ? "string" : "number";
                result.Members.Add(new HandWrittenMember(method.Name, name, Function(type, args[1]), constantType));
            }
        }
        return result;
    }

    /// <summary>The method behind <c>&amp;Name</c>: the native-callable one of that name in the class.</summary>
    private static IMethodSymbol? Function(INamedTypeSymbol type, ArgumentSyntax? argument)
    {
        if (argument?.Expression is not PrefixUnaryExpressionSyntax { RawKind: (int)SyntaxKind.AddressOfExpression, Operand: IdentifierNameSyntax id })
            return null;
        var candidates = type.GetMembers(id.Identifier.Text).OfType<IMethodSymbol>().ToList();
        return candidates.FirstOrDefault(IsNative) ?? candidates.FirstOrDefault();
    }

    /// <summary>A typed method of the same name beside the native one, which says what the script passes and gets.</summary>
    public static IMethodSymbol? TypedTwin(IMethodSymbol native) =>
        native.ContainingType.GetMembers(native.Name).OfType<IMethodSymbol>()
            .FirstOrDefault(m => !IsNative(m) && m.DeclaredAccessibility == Accessibility.Public && !m.IsGenericMethod);

    private static bool IsNative(IMethodSymbol m) =>
        m.GetAttributes().Any(a => a.AttributeClass?.Name == "UnmanagedCallersOnlyAttribute");
}

/*
 * Reads a compilation's attributes into the model of what to bind. Build works in passes: assembly
 * attributes and then type attributes register classes through Add, after which extension classes
 * and extension methods are attached to their targets and base links are set. The later passes
 * look types up in the byType index, so they must run once registration is complete. An unknown
 * list, a name collision or a missing reg method is reported to Diagnostics and that entry is left
 * out, while the rest of the model is still built.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;

namespace Moonhost.Scripting.Generator;

/// <summary>One class to bind: where it goes and under which name.</summary>
internal sealed class BoundClass
{
    public BoundClass(INamedTypeSymbol type, string luaName, string list, bool keepNames, bool staticOnly)
    {
        Type = type;
        LuaName = luaName;
        List = list;
        KeepNames = keepNames;
        StaticOnly = staticOnly;
    }

    public INamedTypeSymbol Type { get; }
    public string LuaName { get; }
    public string List { get; }
    /// <summary>
    /// True for a type declared in the compiled assembly and false for a LuaBindType target from
    /// another one. LuaNameRule.Member takes it when a member's script name is formed.
    /// </summary>
    public bool KeepNames { get; }
    /// <summary>
    /// Set only for classes that come from StaticExportAttribute.
    /// </summary>
    public bool StaticOnly { get; }
    /// <summary>
    /// The nearest ancestor that is itself bound, or null. Build fills it last, so it is not usable
    /// while classes are still being registered.
    /// </summary>
    public INamedTypeSymbol? BoundBase { get; set; }
    public List<INamedTypeSymbol> Extensions { get; } = new();
    /// <summary>C# extension methods of this class, reduced to instance form (their receiver is the self argument).</summary>
    public List<IMethodSymbol> ExtensionMethods { get; } = new();
    public string WrapperName => LuaNameRule.WrapperName(LuaName);
}

/// <summary>Everything the generator binds, read from the compilation's attributes.</summary>
internal sealed class BindModel
{
    /// <summary>
    /// The accepted list names with their order numbers. IsList compares by exact, case-sensitive
    /// name.
    /// </summary>
    public static readonly ImmutableArray<(string Name, int Order)> Lists =
        ImmutableArray.Create(("BindEngine", 0), ("BindEngineUI", 1), ("BindCustom", 3));

    private const string Ns = "Moonhost.Scripting.";

    public List<BoundClass> Classes { get; } = new();
    /// <summary>
    /// Hand-written wrappers by bind list name. A list without an accepted wrapper has no key, so
    /// look it up with TryGetValue.
    /// </summary>
    public Dictionary<string, List<INamedTypeSymbol>> Manual { get; } = new();
    public DiagnosticSink Diagnostics { get; }

    private BindModel(Compilation compilation) => Diagnostics = new DiagnosticSink(compilation);

    public static BindModel Build(Compilation compilation)
    {
        var model = new BindModel(compilation);
        var byType = new Dictionary<INamedTypeSymbol, BoundClass>(SymbolEqualityComparer.Default);
        var byName = new Dictionary<string, BoundClass>();

        // Registers a class under both its type and its Lua name. The first registration of a type
        // wins silently, so an assembly attribute takes precedence over an attribute on the type
        // itself. A different type with a taken Lua name is reported and stays out of byType,
        // which means extensions aimed at it find no target either.
        void Add(BoundClass c)
        {
            if (byType.ContainsKey(c.Type)) return;
            if (byName.TryGetValue(c.LuaName, out var other))
            {
                model.Diagnostics.Add(Generator.Diagnostics.ClassNameCollision, model.Diagnostics.Of(c.Type),
                    other.Type.ToDisplayString(), c.Type.ToDisplayString(), c.LuaName);
                return;
            }
            byType.Add(c.Type, c);
            byName.Add(c.LuaName, c);
            model.Classes.Add(c);
        }

        foreach (var attr in compilation.Assembly.GetAttributes())
        {
            if (attr.AttributeClass?.ToDisplayString() != Ns + "LuaBindTypeAttribute") continue;
            if (attr.ConstructorArguments.Length != 2 || attr.ConstructorArguments[0].Value is not INamedTypeSymbol t) continue;
            // A null argument becomes a name that is not in Lists, so it ends in the diagnostic
            // below instead of an exception.
            string list = attr.ConstructorArguments[1].Value as string ?? "";
            if (!IsList(list))
            {
                // Reported at the attribute, because the bound type may live in another assembly
                // and have no source here.
                model.Diagnostics.Add(Generator.Diagnostics.UnknownBindList,
                    attr.ApplicationSyntaxReference?.GetSyntax().GetLocation() ?? Location.None, list, t.ToDisplayString());
                continue;
            }
            string? luaName = NamedLuaName(attr);
            // Types of this assembly keep their member names; types from other assemblies do not.
            bool own = SymbolEqualityComparer.Default.Equals(t.ContainingAssembly, compilation.Assembly);
            Add(new BoundClass(t, luaName ?? LuaNameRule.ClassName(t), list, own, false));
        }

        var extensions = new List<(INamedTypeSymbol Ext, INamedTypeSymbol Target)>();
        var extensionMethods = new List<IMethodSymbol>();
        foreach (var type in AllTypes(compilation.Assembly.GlobalNamespace))
        {
            // Extension methods are gathered from public static classes without needing an
            // attribute. Generic ones are left out.
            if (type.IsStatic && type.MightContainExtensionMethods && type.DeclaredAccessibility == Accessibility.Public)
                extensionMethods.AddRange(type.GetMembers().OfType<IMethodSymbol>().Where(m =>
                    m.IsExtensionMethod && !m.IsGenericMethod && m.DeclaredAccessibility == Accessibility.Public));
            foreach (var attr in type.GetAttributes())
            {
                switch (attr.AttributeClass?.ToDisplayString())
                {
                    case Ns + "CustomLuaClassAttribute":
                        Add(new BoundClass(type, NamedLuaName(attr) ?? LuaNameRule.ClassName(type), "BindCustom", true, false));
                        break;
                    case Ns + "StaticExportAttribute":
                        Add(new BoundClass(type, LuaNameRule.ClassName(type), "BindCustom", true, true));
                        break;
                    // Both attributes are handled alike. The pair is only noted here, since the
                    // scan may reach an extension before the class it targets.
                    case Ns + "ExtendLuaClassAttribute":
                    case Ns + "OverloadLuaClassAttribute":
                        if (attr.ConstructorArguments.Length == 1 && attr.ConstructorArguments[0].Value is INamedTypeSymbol target)
                            extensions.Add((type, target));
                        break;
                    case Ns + "ManualLuaClassAttribute":
                        string list = attr.ConstructorArguments.Length == 1 ? attr.ConstructorArguments[0].Value as string ?? "" : "";
                        if (!IsList(list))
                        {
                            model.Diagnostics.Add(Generator.Diagnostics.UnknownBindList, model.Diagnostics.Of(type), list, type.ToDisplayString());
                            break;
                        }
                        // A wrapper must have a reg method taking the raw state pointer; it is
                        // asked for under both spellings of the pointer type.
                        if (!HasReg(type, "nint") && !HasReg(type, "System.IntPtr"))
                        {
                            model.Diagnostics.Add(Generator.Diagnostics.MissingRegistration, model.Diagnostics.Of(type), type.ToDisplayString(), "nint L");
                            break;
                        }
                        if (!model.Manual.TryGetValue(list, out var manual)) model.Manual[list] = manual = new();
                        manual.Add(type);
                        break;
                }
            }
        }

        foreach (var (ext, target) in extensions)
        {
            // An extension whose target is not bound is dropped without a diagnostic.
            if (!byType.TryGetValue(target, out var bound)) continue;
            if (!HasReg(ext, "Moonhost.Scripting.LuaClassBuilder"))
            {
                model.Diagnostics.Add(Generator.Diagnostics.MissingRegistration, model.Diagnostics.Of(ext), ext.ToDisplayString(), "LuaClassBuilder b");
                continue;
            }
            bound.Extensions.Add(ext);
        }

        // Extension methods join the class they extend, so scripts call them like its own methods; one that
        // extends an unbound type (or a base of a bound one) has no class table to land in.
        foreach (var method in extensionMethods)
        {
            if (method.Parameters[0].Type is not INamedTypeSymbol receiver || !byType.TryGetValue(receiver, out var target)) continue;
            // Reducing removes the receiver parameter, so Foo(this Bar b, int n) is kept as
            // Foo(int n). A null result means the method cannot be applied to that receiver, and
            // it is skipped.
            if (method.ReduceExtensionMethod(receiver) is { } reduced) target.ExtensionMethods.Add(reduced);
        }

        foreach (var c in model.Classes)
        {
            // Walks upwards and stops at the first bound ancestor, skipping unbound ones: with C :
            // B : A and only A and C bound, C gets A.
            for (var b = c.Type.BaseType; b != null; b = b.BaseType)
            {
                if (byType.ContainsKey(b)) { c.BoundBase = b; break; }
            }
        }
        return model;
    }

    /// <summary>
    /// Null when the attribute does not set LuaName: the default pair found then holds a null
    /// value, and callers fall back to LuaNameRule.ClassName.
    /// </summary>
    private static string? NamedLuaName(AttributeData attr) =>
        attr.NamedArguments.FirstOrDefault(a => a.Key == "LuaName").Value.Value as string;

    private static bool IsList(string name) => Lists.Any(l => l.Name == name);

    /// <summary>
    /// True if any overload of reg is public, static, void and takes exactly one parameter of the
    /// given type. The SpecialType test accepts IntPtr however it is displayed.
    /// </summary>
    private static bool HasReg(INamedTypeSymbol type, string parameterType) =>
        type.GetMembers("reg").OfType<IMethodSymbol>().Any(m =>
            m.IsStatic && m.DeclaredAccessibility == Accessibility.Public && m.ReturnsVoid && m.Parameters.Length == 1
            && (m.Parameters[0].Type.ToDisplayString() == parameterType
                || (parameterType == "nint" && m.Parameters[0].Type.SpecialType == SpecialType.System_IntPtr)));

    /// <summary>
    /// Walks the namespace tree depth first and lazily, nested types included, so attributes on
    /// inner classes are found too.
    /// </summary>
    private static IEnumerable<INamedTypeSymbol> AllTypes(INamespaceSymbol ns)
    {
        foreach (var member in ns.GetMembers())
        {
            if (member is INamespaceSymbol child)
            {
                foreach (var t in AllTypes(child)) yield return t;
            }
            else if (member is INamedTypeSymbol type)
            {
                foreach (var t in WithNested(type)) yield return t;
            }
        }
    }

    /// <summary>
    /// Yields the type itself before its nested types, at any depth.
    /// </summary>
    private static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol type)
    {
        yield return type;
        foreach (var nested in type.GetTypeMembers())
            foreach (var t in WithNested(nested)) yield return t;
    }
}

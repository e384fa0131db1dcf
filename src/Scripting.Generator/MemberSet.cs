/*
 * Selects the members of a bound class that scripts can reach and gives them their Lua names.
 * LuaBindingGenerator.Generate calls Collect for each bound class and passes the result on to the
 * wrapper and reference emitters. Collect walks the type and then its unbound ancestors, and adds
 * extension methods last. A candidate is filtered by visibility and type before Claim gives it a
 * name, and the first claimant keeps that name, so the order of the walk decides which member
 * wins. Members turned down for their type are reported through the shared DiagnosticSink.
 */
using Microsoft.CodeAnalysis;

namespace Moonhost.Scripting.Generator;

/// <summary>The bindable members of one class, grouped by Lua name, with collisions and skips reported.</summary>
internal sealed class MemberSet
{
    /// <summary>
    /// Empty when scripts cannot construct the type: static, abstract, enum and component types, or
    /// types where no constructor passes the filters.
    /// </summary>
    public List<IMethodSymbol> Constructors { get; } = new();
    /// <summary>
    /// Overloads stand in the order found, those of the derived type first. Ordinal key order does
    /// not depend on culture, so the emitters see the same sequence on every machine.
    /// </summary>
    public SortedDictionary<string, List<IMethodSymbol>> Methods { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, List<IMethodSymbol>> StaticMethods { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// A value is an IPropertySymbol or a non-constant IFieldSymbol, so readers must handle both.
    /// </summary>
    public SortedDictionary<string, ISymbol> Properties { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, ISymbol> StaticProperties { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, object> Constants { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled from properties, fields and script-passed parameters, not from return types. The
    /// default comparer ignores nullable annotations, so Action and Action? make one entry.
    /// </summary>
    public HashSet<ITypeSymbol> Delegates { get; } = new(SymbolEqualityComparer.Default);

    // Deconstruct is C#'s pattern for tuple assignment; a script reads the fields instead.
    private static readonly HashSet<string> ObjectMethods = new() { "ToString", "Equals", "GetHashCode", "GetType", "Finalize", "MemberwiseClone", "Deconstruct" };

    public static MemberSet Collect(BoundClass c, ISet<INamedTypeSymbol> bound, DiagnosticSink diagnostics)
    {
        var set = new MemberSet();
        // These maps hold the first claimant of each Lua name. Static and instance names are kept
        // apart, so a static and an instance member may share one without a collision.
        var instanceNames = new Dictionary<string, ISymbol>();
        var staticNames = new Dictionary<string, ISymbol>();
        var type = c.Type;

        if (type.TypeKind == TypeKind.Enum)
        {
            // Enum constants keep their C# names, as LuaNameRule.Member would also return them.
            // They need no Claim because names within one enum are unique.
            foreach (var f in type.GetMembers().OfType<IFieldSymbol>())
                if (f.HasConstantValue) set.Constants[f.Name] = f.ConstantValue!;
            return set;
        }

        // A struct crosses as a boxed copy: its members read and write that copy, never the value it came from.
        bool instances = !c.StaticOnly && !type.IsStatic && (type.IsReferenceType || type.TypeKind == TypeKind.Struct);
        // Components live on scene objects and are made with AddComponent; a detached one is meaningless.
        if (instances && !type.IsAbstract && !IsComponent(type))
        {
            // Unlike the member loop below, this does not test IsImplicitlyDeclared, so the
            // default constructor of a class that declares none is bound too.
            foreach (var ctor in type.InstanceConstructors)
                if (ctor.DeclaredAccessibility == Accessibility.Public && !Hidden(ctor) && Supported(ctor, diagnostics, c))
                    set.Constructors.Add(ctor);
        }

        // Members of this type and of unbound ancestors up to the nearest bound one.
        for (var t = type; t != null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
        {
            // The test skips the type itself, which is in the bound set and would otherwise end
            // the walk at once. Members of unbound ancestors are copied into this set because no
            // wrapper of their own carries them.
            if (!SymbolEqualityComparer.Default.Equals(t, type) && bound.Contains(t)) break;
            foreach (var m in t.GetMembers())
            {
                if (m.DeclaredAccessibility != Accessibility.Public || m.IsImplicitlyDeclared || Hidden(m)) continue;
                if (!m.IsStatic && !instances) continue;
                // An override of a member that a bound ancestor declares adds nothing new. An
                // override of a member of an unbound ancestor is kept, and being found first it
                // wins over the base declaration.
                if (m.IsOverride && OverridesBound(m, bound)) continue;
                string name = LuaNameRule.Member(m, c.KeepNames);
                var names = m.IsStatic ? staticNames : instanceNames;
                // Symbols that match no case, such as events, nested types, indexers and generic
                // methods, are left out without a diagnostic.
                switch (m)
                {
                    // MethodKind.Ordinary keeps out property and event accessors, operators and
                    // constructors, which GetMembers also returns.
                    case IMethodSymbol method when method.MethodKind == MethodKind.Ordinary && !method.IsGenericMethod
                                                   && !ObjectMethods.Contains(method.Name):
                        if (!Supported(method, diagnostics, c)) continue;
                        // The name is claimed only after the type check, so a member that cannot
                        // cross does not block an ancestor's member of the same name.
                        if (!Claim(names, name, m, c, diagnostics, allowSameName: true)) continue;
                        var groups = m.IsStatic ? set.StaticMethods : set.Methods;
                        if (!groups.TryGetValue(name, out var group)) groups[name] = group = new();
                        // A derived type's method hides a base one of the same signature.
                        if (!group.Any(g => SameSignature(g, method))) group.Add(method);
                        break;
                    case IPropertySymbol p when !p.IsIndexer:
                        if (!Mappable(p.Type, p, diagnostics, c)) continue;
                        if (!Claim(names, name, m, c, diagnostics, allowSameName: false)) continue;
                        (m.IsStatic ? set.StaticProperties : set.Properties)[name] = p;
                        if (p.Type.TypeKind == TypeKind.Delegate) set.Delegates.Add(p.Type);
                        break;
                    // This case must stand before the general field case, or constants would be
                    // bound as static properties. Roslyn reports a const as static, so it competes
                    // for names with the static members.
                    case IFieldSymbol f when f.IsConst:
                        if (!Claim(names, name, m, c, diagnostics, allowSameName: false)) continue;
                        set.Constants[name] = f.ConstantValue!;
                        break;
                    case IFieldSymbol f:
                        if (!Mappable(f.Type, f, diagnostics, c)) continue;
                        if (!Claim(names, name, m, c, diagnostics, allowSameName: false)) continue;
                        (m.IsStatic ? set.StaticProperties : set.Properties)[name] = f;
                        if (f.Type.TypeKind == TypeKind.Delegate) set.Delegates.Add(f.Type);
                        break;
                }
            }
        }
        if (instances)
        {
            // Extension methods come after the type's own members, so they can add overloads to a
            // method but cannot displace a property: Claim then returns false, silently if both
            // have the same C# name.
            foreach (var method in c.ExtensionMethods)
            {
                if (Hidden(method) || !Supported(method, diagnostics, c)) continue;
                string name = LuaNameRule.Member(method, c.KeepNames);
                if (!Claim(instanceNames, name, method, c, diagnostics, allowSameName: true)) continue;
                if (!set.Methods.TryGetValue(name, out var group)) set.Methods[name] = group = new();
                group.Add(method);
            }
        }
        // Runs after hidden overloads are dropped, so only the parameters of methods that are
        // really bound add delegate types.
        foreach (var group in set.Methods.Values.Concat(set.StaticMethods.Values).Append(set.Constructors))
            foreach (var m in group)
                foreach (var p in ScriptParameters(m))
                    if (p.Type.TypeKind == TypeKind.Delegate) set.Delegates.Add(p.Type);
        return set;
    }

    /// <summary>
    /// The parameters a script passes: all of them, except that a trailing run of optional parameters
    /// whose types are hidden from scripts (<c>[DoNotToLua]</c>) always takes its default.
    /// </summary>
    public static IEnumerable<IParameterSymbol> ScriptParameters(IMethodSymbol m) => m.Parameters.Take(ScriptParameterCount(m));

    /// <summary>
    /// For (int a, T t = null) with T hidden the count is 1. For (T t = null, int b = 0) it is 2,
    /// because the loop stops at b, and Supported then rejects the method for t.
    /// </summary>
    public static int ScriptParameterCount(IMethodSymbol m)
    {
        var ps = m.Parameters;
        int n = ps.Length;
        while (n > 0 && ps[n - 1].IsOptional && Hidden(ps[n - 1].Type)) n--;
        return n;
    }

    /// <summary>
    /// Obsolete members and types count as hidden, just like those marked DoNotToLua. Attributes
    /// are matched by full name.
    /// </summary>
    private static bool Hidden(ISymbol s) => s.GetAttributes().Any(a =>
        a.AttributeClass?.ToDisplayString() is "Moonhost.Scripting.DoNotToLuaAttribute" or "System.ObsoleteAttribute");

    /// <summary>
    /// Follows the whole override chain, since the bound declaration may lie several levels up.
    /// Object's virtual methods count as bound.
    /// </summary>
    private static bool OverridesBound(ISymbol m, ISet<INamedTypeSymbol> bound)
    {
        ISymbol? o = m switch { IMethodSymbol x => x.OverriddenMethod, IPropertySymbol x => x.OverriddenProperty, _ => null };
        for (; o != null; o = o switch { IMethodSymbol x => x.OverriddenMethod, IPropertySymbol x => x.OverriddenProperty, _ => null })
            if (o.ContainingType.SpecialType == SpecialType.System_Object || bound.Contains(o.ContainingType)) return true;
        return false;
    }

    /// <summary>
    /// The return type is not compared: a derived "new int F(int)" hides a base "void F(int)", as
    /// it does in C#.
    /// </summary>
    private static bool SameSignature(IMethodSymbol a, IMethodSymbol b) =>
        a.Parameters.Length == b.Parameters.Length
        && a.Parameters.Zip(b.Parameters, (x, y) => SymbolEqualityComparer.Default.Equals(x.Type, y.Type) && x.RefKind == y.RefKind).All(e => e);

    /// <summary>
    /// Returns whether the member may be bound under the name. Overloads share it, a redeclared
    /// member silently hides the ancestor's, and other clashes are reported: with camelCase names,
    /// a property "Speed" and a field "speed" of one class both become "speed", and the second is
    /// dropped.
    /// </summary>
    private static bool Claim(Dictionary<string, ISymbol> names, string name, ISymbol m, BoundClass c, DiagnosticSink diagnostics, bool allowSameName)
    {
        if (!names.TryGetValue(name, out var other))
        {
            names[name] = m;
            return true;
        }
        if (allowSameName && other is IMethodSymbol && other.Name == m.Name) return true;
        // A member redeclared lower in the hierarchy (found first) hides the ancestor's.
        if (other.Name == m.Name && !SymbolEqualityComparer.Default.Equals(other.ContainingType, m.ContainingType)) return false;
        diagnostics.Add(Diagnostics.NameCollision, diagnostics.Of(m), other.Name, m.Name, c.Type.ToDisplayString(), name);
        return false;
    }

    /// <summary>
    /// Looks only at parameters a script passes, so a trailing hidden optional one does not rule
    /// the method out. An out parameter is accepted if its type maps.
    /// </summary>
    private static bool Supported(IMethodSymbol m, DiagnosticSink diagnostics, BoundClass c)
    {
        foreach (var p in ScriptParameters(m))
        {
            if (Hidden(p.Type))
            {
                Skip(diagnostics, c, m, $"its parameter '{p.Name}' has a type hidden from scripts");
                return false;
            }
            if (p.RefKind is RefKind.Ref or RefKind.In or RefKind.RefReadOnlyParameter)
            {
                Skip(diagnostics, c, m, "ref parameters have no Lua form");
                return false;
            }
            if (!Mappable(p.Type, m, diagnostics, c)) return false;
        }
        // && binds tighter than ||, so the return type is examined only for non-void methods.
        // Constructors count as returning void.
        return m.ReturnsVoid || !m.ReturnsByRef && Mappable(m.ReturnType, m, diagnostics, c);
    }

    /// <summary>
    /// Reports a diagnostic on failure, so it is more than a query: calling it twice for one member
    /// would add the report twice.
    /// </summary>
    private static bool Mappable(ITypeSymbol type, ISymbol member, DiagnosticSink diagnostics, BoundClass c)
    {
        if (TypeMapping.For(type, out string? reason) != null) return true;
        Skip(diagnostics, c, member, reason ?? "its type has no Lua form");
        return false;
    }

    private static void Skip(DiagnosticSink diagnostics, BoundClass c, ISymbol m, string reason) =>
        diagnostics.Add(Diagnostics.SkippedMember, diagnostics.Of(m), c.Type.Name, m.Name, reason);

    /// <summary>
    /// Matches the base class by name and namespace, at any depth, so indirect subclasses are found
    /// too.
    /// </summary>
    private static bool IsComponent(INamedTypeSymbol type)
    {
        for (var t = type.BaseType; t != null; t = t.BaseType)
            if (t.Name == "Component" && t.ContainingNamespace?.ToDisplayString() == "Moonhost.Engine") return true;
        return false;
    }
}

using System.Reflection;

namespace Moonhost.Engine;

/// <summary>
/// Component types by short name (or full name) for editor data. Every loaded assembly is scanned once; an
/// assembly loaded later is picked up on the next miss, or at once through <see cref="Register"/>.
/// </summary>
public static class ComponentTypes
{
    // Shared by every engine thread of the process; the lock guards the maps while they grow.
    private static readonly Lock gate = new();
    private static readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> ambiguous = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> scanned = [];
    private static int scannedAssemblyCount = -1;

    /// <summary>Adds the component types of an assembly.</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (gate) Scan(assembly);
    }

    /// <summary>The component type named <paramref name="name"/>; null when unknown.</summary>
    /// <exception cref="InvalidOperationException">The short name belongs to several types.</exception>
    public static Type? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate)
        {
            if (TryFind(name, out var type)) return type;
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (assemblies.Length == scannedAssemblyCount) return null;
            foreach (var a in assemblies) Scan(a);
            scannedAssemblyCount = assemblies.Length;
            return TryFind(name, out type) ? type : null;
        }
    }

    /// <summary>The short names of every component type scanned so far (every loaded assembly and each registered one).</summary>
    public static IReadOnlyList<string> KnownNames()
    {
        lock (gate)
        {
            foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) Scan(a);
            return [.. byName.Keys.Where(k => !k.Contains('.')).Concat(ambiguous.Keys).Order(StringComparer.Ordinal)];
        }
    }

    private static bool TryFind(string name, out Type? type)
    {
        if (ambiguous.TryGetValue(name, out var several))
            throw new InvalidOperationException(
                $"The component name '{name}' is ambiguous: {string.Join(", ", several.Select(t => t.FullName))}; use the full type name.");
        return byName.TryGetValue(name, out type);
    }

    private static void Scan(Assembly assembly)
    {
        if (!scanned.Add(assembly)) return;
        foreach (var t in TypeSearch.LoadableTypes(assembly))
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
            if (t.FullName is { } full) byName[full] = t;
            if (ambiguous.TryGetValue(t.Name, out var list)) list.Add(t);
            else if (byName.TryGetValue(t.Name, out var other) && other != t)
            {
                byName.Remove(t.Name);
                ambiguous[t.Name] = [other, t];
            }
            else byName[t.Name] = t;
        }
    }
}

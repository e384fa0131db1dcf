using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Moonhost;

/// <summary>
/// Finds types by full name and lists an assembly's types, passing over assemblies whose types cannot
/// be loaded. The engine and the script binding both name types by string but know nothing of each
/// other, so this one source is compiled into each of them.
/// </summary>
static partial class TypeSearch
{
    private const string OwnTypes =
        "Scene data and scripts name our component and bound types, which the natively compiled player keeps whole; a framework type trimmed away is not found, like any unknown name.";

    /// <summary>The type of a full name, searched directly and then in every loaded assembly; null when none.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2057", Justification = OwnTypes)]
    public static Type? ByFullName(string fullName) =>
        Type.GetType(fullName, throwOnError: false) ?? ByFullName(fullName, AppDomain.CurrentDomain.GetAssemblies());

    /// <summary>The type of a full name in the first of <paramref name="assemblies"/> that holds it; null when none.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = OwnTypes)]
    public static Type? ByFullName(string fullName, IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            try
            {
                if (assembly.GetType(fullName, throwOnError: false) is { } type)
                    return type;
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                // An assembly whose types cannot be loaded cannot hold the type either.
            }
        }
        return null;
    }

    /// <summary>The types of <paramref name="assembly"/> that load; none for a dynamic assembly.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = OwnTypes)]
    public static Type[] LoadableTypes(Assembly assembly)
    {
        if (assembly.IsDynamic) return [];
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return [.. e.Types.Where(t => t is not null)!]; }
    }
}

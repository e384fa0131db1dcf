using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Moonhost.Engine;

/// <summary>
/// Desktop stand-in for the mobile OS's Java bridge. "Java" classes are C# classes registered under
/// their Java names; static methods and fields are reached by name, as the real bridge does.
/// Process-wide, like the Java side; safe from any thread because the activity's UI thread uses it too.
/// </summary>
public static class JavaBridge
{
    /// <summary>Java name of the player class whose static field "currentActivity" holds the activity.</summary>
    public const string PlayerClassName = "com.moonhost.player.MoonhostPlayer";

    /// <summary>What a Java class reaches by name: its public methods, fields and properties.</summary>
    internal const DynamicallyAccessedMemberTypes ClassMembers =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties;

    private static readonly ConcurrentDictionary<string, Type> sClasses = new(StringComparer.Ordinal);

    static JavaBridge()
    {
        RegisterClass(PlayerClassName, typeof(MoonhostPlayer));
        RegisterClass(AppUtils.JavaName, typeof(AppUtils));
    }

    /// <summary>Makes <paramref name="type"/>'s public static members reachable as the Java class <paramref name="javaName"/>.</summary>
    public static void RegisterClass(string javaName, [DynamicallyAccessedMembers(ClassMembers)] Type type) => sClasses[javaName] = type;

    /// <summary>The class registered under <paramref name="javaName"/>, or null when there is none.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The table holds only types given to RegisterClass, whose parameter keeps the members a Java class reaches.")]
    public static JavaClass? FindClass(string javaName) =>
        sClasses.TryGetValue(javaName, out var type) ? new JavaClass(javaName, type) : null;

    /// <summary>Calls the public method <paramref name="method"/> on <paramref name="target"/> (null: static on <paramref name="type"/>).</summary>
    internal static object? Invoke([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type, object? target, string javaName, string method, object?[] args)
    {
        // Constant flags each way, so the trimming analysis sees that only public methods are asked for.
        var methods = target is null ? type.GetMethods(BindingFlags.Public | BindingFlags.Static) : type.GetMethods(BindingFlags.Public | BindingFlags.Instance);
        var found = methods.FirstOrDefault(m => m.Name == method && ParametersFit(m, args))
            ?? throw new JavaException(
                $"The Java class \"{javaName}\" has no method \"{method}\" taking {args.Length} argument(s); check the method name and its arguments.");
        try
        {
            return found.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new JavaException($"The Java method \"{javaName}.{method}\" failed: {e.InnerException.Message}", e.InnerException);
        }
    }

    private static bool ParametersFit(MethodInfo method, object?[] args)
    {
        var parameters = method.GetParameters();
        if (parameters.Length != args.Length)
            return false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is { } arg && !parameters[i].ParameterType.IsInstanceOfType(arg))
                return false;
        }
        return true;
    }
}

/// <summary>A failed call through the Java bridge: unknown class, method or field, or an exception on the Java side.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string message) : base(message) { }
    public JavaException(string message, Exception inner) : base(message, inner) { }
}

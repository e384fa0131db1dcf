using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Moonhost.Engine;

/// <summary>A Java class found through <see cref="JavaBridge.FindClass"/>: static calls and field reads by name.</summary>
public sealed class JavaClass
{
    [DynamicallyAccessedMembers(JavaBridge.ClassMembers)]
    private readonly Type _type;

    internal JavaClass(string javaName, [DynamicallyAccessedMembers(JavaBridge.ClassMembers)] Type type)
    {
        JavaName = javaName;
        _type = type;
    }

    public string JavaName { get; }

    public void CallStatic(string method, params object?[] args) =>
        JavaBridge.Invoke(_type, null, JavaName, method, args);

    public T CallStatic<T>(string method, params object?[] args) =>
        ConvertResult<T>(JavaBridge.Invoke(_type, null, JavaName, method, args), method);

    /// <summary>Reads a public static field or property; an object value comes wrapped as a <see cref="JavaObject"/>.</summary>
    public JavaObject? GetStatic(string field)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static;
        object? value = _type.GetField(field, flags) is { } f ? f.GetValue(null)
            : _type.GetProperty(field, flags) is { } p ? p.GetValue(null)
            : throw new JavaException($"The Java class \"{JavaName}\" has no static field \"{field}\"; check the field name.");
        return value is null ? null : new JavaObject(value);
    }

    internal static T ConvertResult<T>(object? result, string method) => result switch
    {
        T typed => typed,
        null when default(T) is null => default!,
        _ => throw new JavaException($"The Java method \"{method}\" returned {result?.GetType().Name ?? "null"}, not {typeof(T).Name}."),
    };
}

/// <summary>A Java object reference: instance calls by method name.</summary>
public sealed class JavaObject
{
    public JavaObject(object target) => Target = target;

    public object Target { get; }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = RootedTypes.JavaObjects)]
    public void Call(string method, params object?[] args) =>
        JavaBridge.Invoke(Target.GetType(), Target, Target.GetType().Name, method, args);

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = RootedTypes.JavaObjects)]
    public T Call<T>(string method, params object?[] args) =>
        JavaClass.ConvertResult<T>(JavaBridge.Invoke(Target.GetType(), Target, Target.GetType().Name, method, args), method);
}

/// <summary>A host callback wrapped as a Java runnable, for posting to the activity's UI thread.</summary>
public sealed class JavaRunnable(Action action)
{
    public void run() => action();
}

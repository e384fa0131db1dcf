using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Text.Json;

namespace Moonhost.Engine;

/// <summary>
/// A listener stored in editor data: a public method of an object or component in the same file.
/// JSON: <c>{"target": {"ref": "Path/To/Object", "component": "TypeName"}, "method": "Name"}</c>,
/// optionally with <c>"argument": value</c> for a method that takes one fixed argument. Without an
/// argument the method takes nothing, or the event's own value. A call on a destroyed target is
/// skipped.
/// </summary>
public sealed class EditorListener
{
    private readonly object? argument;
    private readonly bool passesEventValue;
    private readonly bool takesArgument;

    private EditorListener(EngineObject target, MethodInfo method, object? argument, bool passesEventValue)
    {
        Target = target;
        Method = method;
        this.argument = argument;
        this.passesEventValue = passesEventValue;
        takesArgument = method.GetParameters().Length == 1;
    }

    public EngineObject Target { get; }

    public MethodInfo Method { get; }

    /// <summary>A listener calling <paramref name="methodName"/> on <paramref name="target"/>, with the event's value when the method takes one.</summary>
    public static EditorListener Create(EngineObject target, string methodName, Type? eventArgument, object? argument = null)
    {
        var method = FindMethod(target.GetType(), methodName, eventArgument, argument is null ? null : argument.GetType(), out bool passes)
            ?? throw new ArgumentException($"{target.GetType().Name} \"{target.Name}\" has no public method {methodName} that a listener can call; it must take nothing, the event's value, or one fixed argument.", nameof(methodName));
        return new EditorListener(target, method, argument, passes);
    }

    /// <returns>The listener; null only in a check, which builds nothing.</returns>
    internal static EditorListener? Read(JsonElement json, Type? eventArgument, EditorDataReadContext context)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("target", out var targetJson) || !json.TryGetProperty("method", out var methodJson)
            || methodJson.ValueKind != JsonValueKind.String)
            throw context.Fail("each listener needs a \"target\" reference and a \"method\" name.");
        if (targetJson.ValueKind == JsonValueKind.Null)
            throw context.Fail("a listener's \"target\" must not be null.");
        var target = context.ReadTarget(targetJson, out var targetType);
        // A check that cannot tell the target's type cannot tell its methods either.
        if (targetType is null) return null;
        string name = methodJson.GetString()!;
        bool hasArgument = json.TryGetProperty("argument", out var argumentJson);
        var method = FindMethod(targetType, name, eventArgument, hasArgument ? typeof(object) : null, out bool passes)
            ?? throw context.Fail($"{targetType.Name} has no public method {name} that a listener can call{(hasArgument ? " with one argument" : "")}.");
        object? argument = hasArgument ? context.ReadValue(argumentJson, method.GetParameters()[0].ParameterType) : null;
        return target is null ? null : new EditorListener(target, method, argument, passes);
    }

    internal EditorListener WithTarget(EngineObject target) => new(target, Method, argument, passesEventValue);

    internal void Call(object? eventValue)
    {
        if (!Target.IsAlive)
            return;
        try
        {
            Method.Invoke(Target, takesArgument ? new[] { passesEventValue ? eventValue : argument } : null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    // fixedArgument: null for "no fixed argument"; typeof(object) for "some argument, type from the method".
    private static MethodInfo? FindMethod(Type type, string name, Type? eventArgument, Type? fixedArgument, out bool passesEventValue)
    {
        passesEventValue = false;
        MethodInfo? none = null, withEvent = null, withFixed = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name)
                continue;
            var p = m.GetParameters();
            if (p.Length == 0)
                none = m;
            else if (p.Length == 1 && eventArgument is not null && p[0].ParameterType.IsAssignableFrom(eventArgument))
                withEvent = m;
            if (p.Length == 1 && fixedArgument is not null && (fixedArgument == typeof(object) || p[0].ParameterType.IsAssignableFrom(fixedArgument)))
                withFixed = m;
        }
        if (fixedArgument is not null)
            return withFixed;
        passesEventValue = withEvent is not null;
        return withEvent ?? none;
    }
}

using System.Numerics;
using System.Text.Json;

namespace Moonhost.Engine;

/// <summary>
/// What editor data may name, for tools that check files without loading them: the known component
/// types and the editor-data fields of a type, by the same rules and caches the loader uses.
/// </summary>
public static class EditorDataCatalog
{
    /// <summary>The keys of a component entry that are not fields: every other key of the entry names a field.</summary>
    public static IReadOnlySet<string> ComponentKeys => EditorDataLoader.ComponentKeys;

    /// <summary>The editor-data field names of <paramref name="type"/>, base types first.</summary>
    public static IReadOnlyList<string> FieldNames(Type type) => [.. EditorFields.For(type).All.Select(f => f.Name)];

    /// <summary>The type of the field the loader would set for <paramref name="name"/> (exact, else ignoring case); null when none.</summary>
    public static Type? FieldType(Type type, string name) => EditorFields.For(type).Find(name)?.Type;

    /// <summary>True when a value of <paramref name="type"/> is read as an object of its own editor-data fields.</summary>
    public static bool IsPlainData(Type type) => EditorFields.IsPlainData(type);

    /// <summary>
    /// What the loader would say about <paramref name="value"/> for a field of <paramref name="fieldType"/>
    /// ("expected a number (Int32)."), or null when it reads. Only values that hold no object, component or
    /// asset are read here; references and assets need the file and the game, so they answer null.
    /// </summary>
    public static string? ValueProblem(Type fieldType, JsonElement value)
    {
        if (!IsSelfContained(fieldType))
            return null;
        var loader = EditorDataLoader.ForValues("");
        try
        {
            loader.Values.Read(value, fieldType, new EditorDataReadContext(loader));
            return null;
        }
        catch (EditorDataException e)
        {
            return e.Problem;
        }
    }

    private static bool IsSelfContained(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return IsSelfContained(underlying);
        if (type.IsArray)
            return IsSelfContained(type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return IsSelfContained(type.GetGenericArguments()[0]);
        return type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)
            || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)
            || type == typeof(Color) || type == typeof(Color32) || type == typeof(Rect)
            || type == typeof(Keyframe) || type == typeof(Curve) || type == typeof(ColorGradient);
    }

    /// <summary>True when a field of <paramref name="type"/> holds an asset (a path string or {"asset": path}) rather than a scene reference.</summary>
    public static bool HoldsAsset(Type type) =>
        typeof(EngineObject).IsAssignableFrom(type) && type != typeof(SceneObject) && !typeof(Component).IsAssignableFrom(type);
}

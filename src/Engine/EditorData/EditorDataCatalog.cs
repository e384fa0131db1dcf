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
    /// What the loader would say about <paramref name="value"/> for the field <paramref name="field"/> of
    /// <paramref name="fieldType"/>, or null when it reads: the same reading code runs, through plain data,
    /// lists and listener lists, and resolves references in the file's <paramref name="outline"/> (the
    /// object or id, the component named, whether it fits the field). It builds nothing and accepts every
    /// asset path: whether an asset exists is the checker's to say.
    /// </summary>
    /// <returns>The field path the loader names ("colors.multiplier", "items[2]") and its words ("expected a number (Single), not \"big\".").</returns>
    public static (string Field, string Problem)? FieldProblem(Type fieldType, string field, JsonElement value, EditorDataOutline outline)
    {
        var loader = EditorDataLoader.ForCheck("", outline);
        var readContext = new EditorDataReadContext(loader) { FieldName = field };
        try
        {
            loader.Values.Read(value, fieldType, readContext);
            return null;
        }
        catch (EditorDataException e)
        {
            return (e.Field ?? field, e.Problem);
        }
    }

    /// <summary>True when a field of <paramref name="type"/> holds an asset (a path string or {"asset": path}) rather than a scene reference.</summary>
    public static bool HoldsAsset(Type type) =>
        typeof(EngineObject).IsAssignableFrom(type) && type != typeof(SceneObject) && !typeof(Component).IsAssignableFrom(type);
}

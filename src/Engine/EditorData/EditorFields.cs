using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Moonhost.Engine;

/// <summary>One editor-data field of a type, found once and cached.</summary>
internal sealed class EditorField
{
    public EditorField(FieldInfo field)
    {
        Field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public FieldInfo Field { get; }
    public string Name { get; }
    public Type Type { get; }

    public object? Get(object target) => Field.GetValue(target);

    public void Set(object target, object? value) => Field.SetValue(target, value);
}

/// <summary>
/// The editor-data fields of a type: public instance fields that are not read-only, not delegates and not
/// marked <see cref="NotEditorDataAttribute"/>, plus non-public ones marked <see cref="EditorFieldAttribute"/>;
/// base types first. Engine base classes contribute none.
/// </summary>
internal sealed class EditorFields
{
    // Process-wide: depends only on the type; parallel tests load on many threads.
    private static readonly ConcurrentDictionary<Type, EditorFields> cache = new();

    private readonly Dictionary<string, EditorField> byName;
    private readonly Dictionary<string, EditorField> byNameIgnoreCase;

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = RootedTypes.EditorData)]
    private EditorFields(Type type)
    {
        var fields = new List<EditorField>();
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && !IsEngineBase(t); t = t.BaseType) chain.Push(t);
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                bool wanted = f.IsPublic ? !f.IsDefined(typeof(NotEditorDataAttribute)) : f.IsDefined(typeof(EditorFieldAttribute));
                if (wanted) fields.Add(new EditorField(f));
            }
        }
        All = fields;
        byName = new Dictionary<string, EditorField>(StringComparer.Ordinal);
        byNameIgnoreCase = new Dictionary<string, EditorField>(StringComparer.OrdinalIgnoreCase);
        foreach (var f in fields)
        {
            byName[f.Name] = f;
            byNameIgnoreCase.TryAdd(f.Name, f);
        }
    }

    public IReadOnlyList<EditorField> All { get; }

    public static EditorFields For(Type type) => cache.GetOrAdd(type, static t => new EditorFields(t));

    /// <summary>By exact name, else ignoring case.</summary>
    public EditorField? Find(string name) =>
        byName.TryGetValue(name, out var f) ? f : byNameIgnoreCase.GetValueOrDefault(name);

    /// <summary>A class or struct that editor data reads and clones copy field by field: constructible without
    /// arguments, not a collection, and with at least one editor field (a type keeping its state elsewhere
    /// would come out empty).</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = RootedTypes.EditorData)]
    public static bool IsPlainData(Type type) =>
        !type.IsAbstract && !type.IsInterface && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null)
        && For(type).All.Count > 0;

    private static bool IsEngineBase(Type t) =>
        t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour);
}

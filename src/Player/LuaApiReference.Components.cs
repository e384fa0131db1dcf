using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using System.Xml.Linq;
using Moonhost.Engine;

namespace Moonhost.Player;

/// <summary>One editor-data field of a component or plain data type, with its value when freshly made.</summary>
internal sealed record ComponentField(string Name, Type Type, JsonNode? Default, bool HasDefault, string? Summary);

/// <summary>A component type scene files may name, with its editor-data fields in the loader's order.</summary>
internal sealed record ComponentInfo(string Name, Type Type, bool IsBehaviour, IReadOnlyList<ComponentField> Fields, string? Summary);

/// <summary>
/// The editor-data metadata of every component type of the engine and the host, read the loader's way
/// (<see cref="EditorDataCatalog"/>), with the defaults of a new instance and the descriptions of the
/// documentation files beside the assemblies. The scene schema and the component reference are made from it.
/// </summary>
internal sealed class ComponentMetadata
{
    private const string OwnTypes =
        "Components and their plain data are types of the engine's and the host's assemblies, which the natively compiled player keeps whole.";

    private readonly Dictionary<string, XElement> _docs = new(StringComparer.Ordinal);

    private ComponentMetadata()
    {
        // The engine's and the host's types are what a game's scene files name; other assemblies of the
        // process (the player's overlay, tests) are not part of that vocabulary.
        var assemblies = new[] { typeof(Component).Assembly, typeof(Moonhost.Host.GameEntry).Assembly };
        foreach (var assembly in assemblies)
        {
            ComponentTypes.Register(assembly);
            // Beside the program: a natively compiled player has no assembly files to be beside.
            string xml = Path.Combine(AppContext.BaseDirectory, assembly.GetName().Name + ".xml");
            if (!File.Exists(xml)) continue;
            foreach (var member in XElement.Load(xml).Elements("members").Elements("member"))
                if (member.Attribute("name")?.Value is { } id) _docs[id] = member;
        }
        var components = new List<ComponentInfo>();
        foreach (string name in ComponentTypes.KnownNames())
        {
            Type? type;
            try { type = ComponentTypes.Find(name); }
            catch (InvalidOperationException) { continue; }
            if (type is null || type.FullName is null || !assemblies.Contains(type.Assembly)) continue;
            components.Add(new ComponentInfo(name, type, typeof(Behaviour).IsAssignableFrom(type), Fields(type), TypeSummary(type)));
        }
        Components = components;
    }

    public static ComponentMetadata Read() => new();

    public IReadOnlyList<ComponentInfo> Components { get; }

    /// <summary>The plain data types (objects of their own fields) that the components' fields reach, by name.</summary>
    public SortedDictionary<string, Type> PlainData()
    {
        var found = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        var pending = new Queue<Type>(Components.SelectMany(c => c.Fields).Select(f => f.Type));
        while (pending.Count > 0)
        {
            var type = ElementType(pending.Dequeue());
            if (Kind(type) != ValueKind.PlainData || !found.TryAdd(PlainName(type), type)) continue;
            foreach (var f in Fields(type)) pending.Enqueue(f.Type);
        }
        return found;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = OwnTypes)]
    public IReadOnlyList<ComponentField> Fields(Type type)
    {
        object? instance = null;
        try { instance = Activator.CreateInstance(type, nonPublic: true); }
        catch (Exception e) when (e is TargetInvocationException or MissingMethodException or NotSupportedException) { }
        var fields = new List<ComponentField>();
        foreach (string name in EditorDataCatalog.FieldNames(type))
        {
            var info = FieldInfo(type, name);
            var fieldType = EditorDataCatalog.FieldType(type, name)!;
            JsonNode? value = null;
            bool known = instance is not null && info is not null && TryJson(info.GetValue(instance), fieldType, out value);
            fields.Add(new ComponentField(name, fieldType, value, known, info is null ? null : FieldSummary(info)));
        }
        return fields;
    }

    /// <summary>The field's own description, else that of the property of the same name it backs ("text" of "Text").</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = OwnTypes)]
    private string? FieldSummary(FieldInfo field)
    {
        var owner = field.DeclaringType!;
        if (Summary("F:" + Id(owner) + "." + field.Name) is { } own) return own;
        var property = owner.GetProperty(field.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase | BindingFlags.DeclaredOnly);
        return property is null || property.Name == field.Name ? null : Summary("P:" + Id(owner) + "." + property.Name);
    }

    public string? TypeSummary(Type type) => Summary("T:" + Id(type));

    /// <summary>How a field of <paramref name="type"/> is written; the schema and the reference both follow it.</summary>
    public static ValueKind Kind(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying) return Kind(underlying);
        if (type == typeof(string)) return ValueKind.String;
        if (type == typeof(bool)) return ValueKind.Boolean;
        if (type.IsEnum) return type.IsDefined(typeof(FlagsAttribute)) ? ValueKind.Flags : ValueKind.Enum;
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return ValueKind.Number;
        if (type.IsPrimitive) return ValueKind.Integer;
        if (type == typeof(Vector2)) return ValueKind.Vector2;
        if (type == typeof(Vector3)) return ValueKind.Vector3;
        if (type == typeof(Vector4)) return ValueKind.Vector4;
        if (type == typeof(Quaternion)) return ValueKind.Quaternion;
        if (type == typeof(Color) || type == typeof(Color32)) return ValueKind.Color;
        if (type == typeof(Rect)) return ValueKind.Rect;
        if (type == typeof(Keyframe)) return ValueKind.Key;
        if (type == typeof(Curve)) return ValueKind.Curve;
        if (type == typeof(ColorGradient)) return ValueKind.Gradient;
        if (typeof(EngineObject).IsAssignableFrom(type))
            return EditorDataCatalog.HoldsAsset(type) ? ValueKind.Asset : ValueKind.Reference;
        if (typeof(IEditorDataValue).IsAssignableFrom(type)) return ValueKind.SelfRead;
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))) return ValueKind.List;
        return EditorDataCatalog.IsPlainData(type) ? ValueKind.PlainData : ValueKind.Unsupported;
    }

    /// <summary>The element type of an array or list field; the type itself otherwise.</summary>
    public static Type ElementType(Type type) =>
        type.IsArray ? ElementType(type.GetElementType()!)
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? ElementType(type.GetGenericArguments()[0])
        : Nullable.GetUnderlyingType(type) ?? type;

    /// <summary>A plain data type's name in the schema and the reference: nested types keep their container.</summary>
    public static string PlainName(Type type) => type.IsNested ? PlainName(type.DeclaringType!) + "." + type.Name : type.Name;

    private string? Summary(string id)
    {
        if (!_docs.TryGetValue(id, out var member) || member.Element("summary") is not { } summary) return null;
        var text = string.Concat(summary.Nodes().Select(node => node switch
        {
            XText t => t.Value,
            XElement { Name.LocalName: "see" } see => CrefName(see.Attribute("cref")?.Value ?? see.Attribute("langword")?.Value ?? see.Value),
            XElement { Name.LocalName: "paramref" or "typeparamref" } p => p.Attribute("name")?.Value ?? "",
            XElement e => e.Value,
            _ => "",
        }));
        string line = string.Join(' ', text.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries));
        return line.Length == 0 ? null : line;
    }

    private static string CrefName(string cref)
    {
        string name = cref.Length > 2 && cref[1] == ':' ? cref[2..] : cref;
        int paren = name.IndexOf('(');
        if (paren >= 0) name = name[..paren];
        return name.Split('.')[^1];
    }

    private static string Id(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = OwnTypes)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = OwnTypes)]
    private static FieldInfo? FieldInfo(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is { } f)
                return f;
        return null;
    }

    /// <summary>The JSON a scene file would write for <paramref name="value"/>; false for kinds without a short form.</summary>
    private static bool TryJson(object? value, Type type, out JsonNode? json)
    {
        json = null;
        switch (Kind(type))
        {
            case ValueKind.String or ValueKind.Reference or ValueKind.Asset when value is null:
                return true;
            case ValueKind.String: json = (string)value!; return true;
            case ValueKind.Boolean: json = (bool)value!; return true;
            case ValueKind.Enum or ValueKind.Flags when value is not null: json = value.ToString(); return true;
            case ValueKind.Integer when value is not null: json = Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture); return true;
            case ValueKind.Number when value is not null: json = Math.Round(Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture), 6); return true;
            case ValueKind.Vector2 when value is Vector2 v: json = Numbers(v.X, v.Y); return true;
            case ValueKind.Vector3 when value is Vector3 v: json = Numbers(v.X, v.Y, v.Z); return true;
            case ValueKind.Vector4 when value is Vector4 v: json = Numbers(v.X, v.Y, v.Z, v.W); return true;
            case ValueKind.Quaternion when value is Quaternion q: json = Numbers(q.X, q.Y, q.Z, q.W); return true;
            case ValueKind.Color when value is Color c: json = Numbers(c.R, c.G, c.B, c.A); return true;
            case ValueKind.Color when value is Color32 c: json = Numbers(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f); return true;
            case ValueKind.Rect when value is Rect r: json = Numbers(r.X, r.Y, r.Width, r.Height); return true;
            case ValueKind.List when value is IList { Count: 0 }: json = new JsonArray(); return true;
            default: return false;
        }
    }

    private static JsonArray Numbers(params float[] values) => [.. values.Select(v => (JsonNode)Math.Round((double)v, 6))];
}

/// <summary>The forms of editor-data values, as docs/editor-data.md lists them.</summary>
internal enum ValueKind
{
    String, Boolean, Enum, Flags, Integer, Number, Vector2, Vector3, Vector4, Quaternion, Color, Rect, Key, Curve,
    Gradient, Reference, Asset, SelfRead, List, PlainData, Unsupported,
}

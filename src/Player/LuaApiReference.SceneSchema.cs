/*
 * Builds one JSON Schema document from the component metadata. Build fills a table of named
 * definitions (shared value forms, plain data types, components, the scene object) and ties them
 * together with $ref strings, which also let objects nest in themselves. FieldsObject describes a
 * set of fields and calls Value for the form of each one, which either writes it in place or
 * points to a definition. A JsonNode can have just one parent, so the helpers make new nodes on
 * each call and templates are cloned before use. TypeName also serves the component reference.
 */
using System.Text.Json.Nodes;
using Moonhost.Engine;

namespace Moonhost.Player;

/// <summary>
/// The JSON Schema (draft-07, which editors read) of scene and prefab files: the object tree of
/// docs/editor-data.md, and for each component type its editor-data fields with their value forms, enum
/// names and defaults. Field names are written as declared; the loader also accepts other letter cases.
/// </summary>
internal static class SceneSchema
{
    public const string FileName = "scene.schema.json";

    /// <summary>
    /// The definitions may be added in any order, because a $ref is plain text that is resolved by
    /// whoever reads the schema. The names must match, though: PlainData is keyed by PlainName, and
    /// Value builds the same "data." name for a field of that type. The prefixes keep a type or
    /// component called "color" from replacing the value form "color".
    /// </summary>
    public static JsonObject Build(ComponentMetadata metadata)
    {
        var defs = new JsonObject();
        AddValueForms(defs);
        AddSelfReadForms(defs);
        foreach (var (name, type) in metadata.PlainData())
            defs["data." + name] = FieldsObject(metadata, metadata.Fields(type), metadata.TypeSummary(type), extraKeys: null);

        var typeNames = new JsonArray();
        var byType = new JsonArray();
        foreach (var c in metadata.Components)
        {
            // A new array for each component, since it becomes a child of that component's "if".
            // Both the short and the full name select the same definition.
            var names = new JsonArray(c.Name, c.Type.FullName);
            // The casts choose Add(JsonNode) over the generic Add<T>, which is marked as unsuited
            // to trimming and native compilation.
            typeNames.Add((JsonNode)c.Name);
            typeNames.Add((JsonNode?)c.Type.FullName);
            defs["component." + c.Name] = Component(metadata, c);
            byType.Add((JsonNode)new JsonObject
            {
                // "required" matters here: "properties" alone passes when the key is absent, so an
                // entry without a type would match each "if" and be checked against all the
                // components at once.
                ["if"] = new JsonObject { ["properties"] = new JsonObject { ["type"] = new JsonObject { ["enum"] = names } }, ["required"] = new JsonArray("type") },
                ["then"] = Ref("component." + c.Name),
            });
        }
        // This object is left open on purpose of the rules below it: in draft-07
        // "additionalProperties" sees just the properties of its own schema object, so closing it
        // here would reject all the component fields. Unknown keys are refused by the definition
        // that the matching "then" points to.
        defs["component"] = new JsonObject
        {
            ["type"] = "object",
            ["required"] = new JsonArray("type"),
            ["properties"] = new JsonObject { ["type"] = new JsonObject { ["enum"] = typeNames, ["description"] = "The component class, by short or full name." } },
            ["allOf"] = byType,
        };
        defs["object"] = SceneObject();

        // The root is either {"objects": [...]} or a single scene object. Both forms are closed,
        // so a file that has "objects" and "name" side by side matches neither.
        return new JsonObject
        {
            ["$schema"] = "http://json-schema.org/draft-07/schema#",
            ["title"] = "Moonhost scene or prefab file",
            ["description"] = "A tree of scene objects with their components; see docs/editor-data.md.",
            ["anyOf"] = new JsonArray(
                new JsonObject
                {
                    ["type"] = "object",
                    ["required"] = new JsonArray("objects"),
                    ["properties"] = new JsonObject { ["objects"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") } },
                    ["additionalProperties"] = false,
                },
                Ref("object")),
            ["definitions"] = defs,
        };
    }

    /// <summary>
    /// Only "name" is required; the other keys may be left out. Children refer back to the "object"
    /// definition, which gives the tree any depth.
    /// </summary>
    private static JsonObject SceneObject()
    {
        // A template that is itself never attached. It is cloned for each use, which also keeps
        // the description that Described adds to "id" from showing up on "name".
        var nonEmpty = new JsonObject { ["type"] = "string", ["minLength"] = 1 };
        return new JsonObject
        {
            ["type"] = "object",
            ["required"] = new JsonArray("name"),
            ["properties"] = new JsonObject
            {
                ["name"] = nonEmpty.DeepClone(),
                ["id"] = Described(nonEmpty.DeepClone(), "Unique in the file; the target of {\"ref\": \"#id\"}."),
                ["active"] = new JsonObject { ["type"] = "boolean", ["default"] = true },
                ["layer"] = new JsonObject
                {
                    ["description"] = "0..31 or a layer name.",
                    ["default"] = 0,
                    ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31 }, new JsonObject { ["type"] = "string" }),
                },
                ["transform"] = Closed(new JsonObject
                {
                    ["position"] = Ref("vector3"),
                    ["rotation"] = Described(Ref("vector3"), "Euler degrees, applied z, then x, then y."),
                    ["scale"] = Ref("vector3"),
                }),
                ["rect"] = Closed(new JsonObject
                {
                    ["anchorMin"] = Ref("vector2"),
                    ["anchorMax"] = Ref("vector2"),
                    ["pivot"] = Ref("vector2"),
                    ["anchoredPosition"] = Ref("vector2"),
                    ["sizeDelta"] = Ref("vector2"),
                    ["z"] = new JsonObject { ["type"] = "number" },
                }),
                ["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") },
                ["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
            },
            ["additionalProperties"] = false,
        };
    }

    /// <summary>
    /// A component's fields may stand beside "type" or inside "fields", so the field list is
    /// described twice: inner becomes the "fields" entry and outer is the component entry itself.
    /// </summary>
    private static JsonObject Component(ComponentMetadata metadata, ComponentInfo c)
    {
        // The entry keys are listed again here because the outer object is closed and would
        // otherwise reject them. "type" gets an empty schema, as its value is already checked by
        // the "component" definition.
        var entryKeys = new JsonObject
        {
            ["type"] = new JsonObject(),
            ["id"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 },
        };
        if (c.IsBehaviour) entryKeys["enabled"] = new JsonObject { ["type"] = "boolean", ["default"] = true };
        // No summary is passed, since the outer object carries it. Without extraKeys, FieldsObject
        // also writes patterns for fields that are named like entry keys.
        var inner = FieldsObject(metadata, c.Fields, null, extraKeys: null);
        entryKeys["fields"] = inner;
        // A field named like an entry key can only be written inside "fields".
        var outer = FieldsObject(metadata, c.Fields.Where(f => !EditorDataCatalog.ComponentKeys.Contains(f.Name)).ToList(), c.Summary, entryKeys);
        return outer;
    }

    /// <summary>
    /// A non-null extraKeys does two things: it marks the object as a component entry, and it is
    /// itself filled with the fields and becomes the "properties" of the result. The caller must
    /// therefore hand over a node that it has not attached and does not use again. A field with the
    /// same name as a key in it would replace that key.
    /// </summary>
    private static JsonObject FieldsObject(ComponentMetadata metadata, IReadOnlyList<ComponentField> fields, string? summary, JsonObject? extraKeys)
    {
        bool isComponent = extraKeys != null;
        var properties = extraKeys ?? new JsonObject();
        // The loader matches a name exactly, else ignoring case: completion offers the declared name, and the
        // patterns accept the other spellings the loader reads.
        var patterns = new JsonObject();
        foreach (var f in fields)
        {
            var schema = new JsonObject();
            // The type is put after the summary, as in "Turn speed. (float)"; without a summary
            // the text is just "(float)".
            string text = (f.Summary is { } s ? s + " " : "") + $"({TypeName(f.Type)})";
            schema["description"] = text;
            // HasDefault is tested rather than Default, because a known default can be null and is
            // then written as "default": null. The clone is needed because Component passes the
            // same field through here twice, and one node cannot sit in both results.
            if (f.HasDefault) schema["default"] = f.Default?.DeepClone();
            // The value form is wrapped in "allOf" because it may be a bare $ref, and draft-07
            // ignores keywords that stand beside a $ref. Merged into this object, it would lose
            // the description and the default.
            schema["allOf"] = new JsonArray(Value(metadata, f.Type));
            // In a component entry, a field whose lower-case name is an entry key gets no pattern.
            // The pattern of a field "ID" would also match the entry key "id" and force the
            // field's value form on it. Where a pattern is written, the declared spelling matches
            // both it and the property, which is harmless as both hold the same form.
            if (!isComponent || !EditorDataCatalog.ComponentKeys.Contains(f.Name.ToLowerInvariant()))
                patterns[AnyCase(f.Name)] = new JsonObject { ["allOf"] = new JsonArray(Value(metadata, f.Type)) };
            properties[f.Name] = schema;
        }
        var result = new JsonObject { ["type"] = "object" };
        if (summary != null) result["description"] = summary;
        result["properties"] = properties;
        if (patterns.Count > 0) result["patternProperties"] = patterns;
        // Keys that match neither a property nor a pattern are refused, so a misspelled field
        // shows up as an error.
        result["additionalProperties"] = false;
        return result;
    }

    /// <summary>The schema of one value of <paramref name="type"/>.</summary>
    private static JsonNode Value(ComponentMetadata metadata, Type type)
    {
        // Kind looks through Nullable, so float? and float both give Number here; the null that
        // the first one allows is added after the switch.
        var kind = ComponentMetadata.Kind(type);
        // Enum.GetNames needs the enum itself, hence Underlying in those arms. A list calls this
        // method again for its element, so float[][] becomes an array of arrays of numbers. The
        // last arm lets nothing but null through for a type that has no editor-data form.
        JsonNode schema = kind switch
        {
            ValueKind.String => new JsonObject { ["type"] = new JsonArray("string", "null") },
            ValueKind.Boolean => new JsonObject { ["type"] = "boolean" },
            ValueKind.Integer => new JsonObject { ["type"] = "integer" },
            ValueKind.Number => new JsonObject { ["type"] = "number" },
            ValueKind.Enum => new JsonObject { ["enum"] = Names(Enum.GetNames(Underlying(type))) },
            ValueKind.Flags => FlagsPattern(Enum.GetNames(Underlying(type))),
            ValueKind.Vector2 => Ref("vector2"),
            ValueKind.Vector3 => Ref("vector3"),
            ValueKind.Vector4 => Ref("vector4"),
            ValueKind.Quaternion => Ref("quaternion"),
            ValueKind.Color => Ref("color"),
            ValueKind.Rect => Ref("rect"),
            ValueKind.Key => Ref("key"),
            ValueKind.Curve => Ref("curve"),
            ValueKind.Gradient => Ref("gradient"),
            ValueKind.Reference => Ref("reference"),
            ValueKind.Asset => Ref("asset"),
            ValueKind.SelfRead => SelfRead(type),
            ValueKind.List => new JsonObject { ["type"] = "array", ["items"] = Value(metadata, ListElement(type)) },
            ValueKind.PlainData => Ref("data." + ComponentMetadata.PlainName(Underlying(type))),
            _ => new JsonObject { ["type"] = "null", ["description"] = $"A {type.Name} cannot be set from editor data." },
        };
        // Nullable value types and plain data classes accept null as well, while a plain data
        // struct does not. The string form and the definitions for curves, gradients, references
        // and assets already include null themselves.
        if (Nullable.GetUnderlyingType(type) != null || (kind == ValueKind.PlainData && !type.IsValueType))
            return new JsonObject { ["anyOf"] = new JsonArray(schema, new JsonObject { ["type"] = "null" }) };
        return schema;
    }

    /// <summary>A pattern matching <paramref name="name"/> in any letter case ("[nN][aA][mM][eE]").</summary>
    private static string AnyCase(string name) =>
        "^" + string.Concat(name.Select(ch => char.IsLetter(ch) ? $"[{char.ToLowerInvariant(ch)}{char.ToUpperInvariant(ch)}]" : System.Text.RegularExpressions.Regex.Escape(ch.ToString()))) + "$";

    /// <summary>The forms the engine's self-reading values accept (their Read methods); null always passes.</summary>
    private static JsonNode SelfRead(Type type)
    {
        // Types without a known form get a schema that holds just a description, which accepts any
        // value, so an unlisted type is never reported as an error.
        JsonNode form;
        if (IsListenerList(type)) form = new JsonObject { ["type"] = "array", ["items"] = Ref("listener") };
        else if (type == typeof(MinMaxCurve)) form = Ref("minMaxCurve");
        else if (type == typeof(MinMaxGradient)) form = Ref("minMaxGradient");
        else return new JsonObject { ["description"] = $"Whatever a {type.Name} reads; see its documentation." };
        return new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "null" }, form) };
    }

    /// <summary>
    /// Walks up the base types, because a field's type can be a class derived from some
    /// ListenerListBase&lt;T&gt; and need not be generic itself. Comparing the open generic
    /// definition makes the match independent of T.
    /// </summary>
    private static bool IsListenerList(Type? type)
    {
        for (; type is not null; type = type.BaseType)
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ListenerListBase<>)) return true;
        return false;
    }

    private static Type Underlying(Type type) => Nullable.GetUnderlyingType(type) ?? type;

    /// <summary>
    /// Takes off one level and expects a type of kind List. ComponentMetadata.ElementType would go
    /// down to the innermost element and lose the nesting that Value has to describe.
    /// </summary>
    private static Type ListElement(Type type) => type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];

    /// <summary>The value forms shared by every field of a kind, as docs/editor-data.md gives them.</summary>
    private static void AddValueForms(JsonObject defs)
    {
        defs["vector2"] = Vector(["x", "y"], 2, 2);
        // Two numbers are enough for a vector3, so both [1, 2] and [1, 2, 3] pass; a vector4 needs
        // all four.
        defs["vector3"] = Vector(["x", "y", "z"], 2, 3);
        defs["vector4"] = Vector(["x", "y", "z", "w"], 4, 4);
        defs["quaternion"] = Described(Vector(["x", "y", "z", "w"], 3, 4), "[x, y, z] Euler degrees, or [x, y, z, w].");
        // The string form takes exactly six or eight hex digits after the #, so "#fff" is refused.
        defs["color"] = new JsonObject
        {
            ["description"] = "[r, g, b] or [r, g, b, a] in 0..1, or \"#rrggbb\" / \"#rrggbbaa\".",
            ["anyOf"] = new JsonArray(Vector(["r", "g", "b", "a"], 3, 4), new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9a-fA-F]{6}|[0-9a-fA-F]{8})$" }),
        };
        defs["rect"] = Vector(["x", "y", "width", "height"], 4, 4);
        defs["key"] = Described(Vector(["time", "value", "in", "out"], 2, 4), "[time, value] or [time, value, in-tangent, out-tangent].");
        // A template for both wrap settings, cloned for each because the two properties cannot
        // share a node.
        var wrap = new JsonObject { ["enum"] = Names(Enum.GetNames<CurveWrap>()), ["default"] = nameof(CurveWrap.Clamp) };
        defs["curve"] = new JsonObject
        {
            ["anyOf"] = new JsonArray(
                new JsonObject { ["type"] = "null" },
                new JsonObject { ["type"] = "array", ["items"] = Ref("key") },
                Closed(new JsonObject { ["keys"] = new JsonObject { ["type"] = "array", ["items"] = Ref("key") }, ["preWrap"] = wrap.DeepClone(), ["postWrap"] = wrap.DeepClone() })),
        };
        defs["gradient"] = new JsonObject
        {
            ["anyOf"] = new JsonArray(
                new JsonObject { ["type"] = "null" },
                Closed(new JsonObject
                {
                    ["colors"] = Keys(4, "[time, r, g, b]"),
                    ["alphas"] = Keys(2, "[time, a]"),
                    ["mode"] = new JsonObject { ["enum"] = Names(Enum.GetNames<GradientMode>()) },
                })),
        };
        // An asset object is accepted here too, but a bare string is not: that short form belongs
        // to the "asset" definition.
        defs["reference"] = new JsonObject
        {
            ["description"] = "An object or component of the same file: {\"ref\": \"Root/Child\"}, {\"ref\": \"#id\"}, optionally with \"component\"; or null.",
            ["anyOf"] = new JsonArray(
                new JsonObject { ["type"] = "null" },
                Closed(new JsonObject { ["ref"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 }, ["component"] = new JsonObject { ["type"] = "string" } }, "ref"),
                AssetObject()),
        };
        defs["asset"] = new JsonObject
        {
            ["description"] = "An asset by path: \"path/of/asset\" or {\"asset\": \"path/of/asset\"}; or null.",
            ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "null" }, new JsonObject { ["type"] = "string" }, AssetObject()),
        };
    }

    private static void AddSelfReadForms(JsonObject defs)
    {
        // Closed takes one required name, so "target" goes through it and "method" is added to the
        // resulting array afterwards. That cast depends on Closed having created the array, which
        // it does only when a required name is passed.
        defs["listener"] = Closed(new JsonObject
        {
            ["target"] = Ref("reference"),
            ["method"] = new JsonObject { ["type"] = "string", ["description"] = "A public method of the target." },
            ["argument"] = new JsonObject { ["description"] = "The one fixed argument of a method that takes one." },
        }, "target");
        ((JsonArray)defs["listener"]!["required"]!).Add((JsonNode)"method");
        var number = new JsonObject { ["type"] = "number" };
        // The three forms are told apart by their JSON type: a number, an array of exactly two
        // numbers, or an object. No key of the object is required, so the schema does not check
        // that the keys given suit the mode.
        defs["minMaxCurve"] = new JsonObject
        {
            ["description"] = "A number, [min, max], or {\"mode\": \"Curve\", \"curve\": [...], \"multiplier\": 2}.",
            ["anyOf"] = new JsonArray(
                number.DeepClone(),
                new JsonObject { ["type"] = "array", ["items"] = number.DeepClone(), ["minItems"] = 2, ["maxItems"] = 2 },
                Closed(new JsonObject
                {
                    ["mode"] = new JsonObject { ["enum"] = Names(Enum.GetNames<MinMaxCurveMode>()) },
                    ["min"] = number.DeepClone(),
                    ["max"] = number.DeepClone(),
                    ["curve"] = Ref("curve"),
                    ["curveMin"] = Ref("curve"),
                    ["multiplier"] = number.DeepClone(),
                })),
        };
        defs["minMaxGradient"] = new JsonObject
        {
            ["description"] = "A colour, or {\"mode\": \"TwoColors\", \"colorMin\": ..., \"colorMax\": ...} (gradient modes use gradient and gradientMin).",
            ["anyOf"] = new JsonArray(
                Ref("color"),
                Closed(new JsonObject
                {
                    ["mode"] = new JsonObject { ["enum"] = Names(Enum.GetNames<MinMaxGradientMode>()) },
                    ["colorMin"] = Ref("color"),
                    ["colorMax"] = Ref("color"),
                    ["gradient"] = Ref("gradient"),
                    ["gradientMin"] = Ref("gradient"),
                })),
        };
    }

    private static JsonObject AssetObject() => Closed(new JsonObject { ["asset"] = new JsonObject { ["type"] = "string" } }, "asset");

    /// <summary>
    /// Each key must have exactly count numbers: with count 2, [0.5, 1] passes and [0.5] does not.
    /// The limit of 8 also stands in the description, so change both together.
    /// </summary>
    private static JsonObject Keys(int count, string form) => new()
    {
        ["type"] = "array",
        ["maxItems"] = 8,
        ["description"] = "Up to 8 keys " + form + ".",
        ["items"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = count, ["maxItems"] = count },
    };

    /// <summary>An array of <paramref name="min"/> to <paramref name="max"/> numbers, or an object of the named numbers.</summary>
    private static JsonObject Vector(string[] names, int min, int max)
    {
        var members = new JsonObject();
        // The object form names its numbers but requires none, so {"y": 1} is a valid vector.
        // Callers pass as many names as max, which makes both forms cover the same components.
        foreach (string n in names.Take(max)) members[n] = new JsonObject { ["type"] = "number" };
        return new JsonObject
        {
            ["anyOf"] = new JsonArray(
                new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = min, ["maxItems"] = max },
                Closed(members)),
        };
    }

    /// <summary>
    /// Matches one or more names separated by a comma or a bar, with optional spaces. With the
    /// names A and B, "A", "A, B" and "A|B" pass, while an empty string and "A," fail. The names go
    /// into the pattern unescaped, which works because C# identifiers contain no regex operators.
    /// Letter case must match.
    /// </summary>
    private static JsonObject FlagsPattern(string[] names)
    {
        string one = "(" + string.Join("|", names) + ")";
        return new JsonObject
        {
            ["type"] = "string",
            ["description"] = "Names combined as \"A, B\" or \"A|B\": " + string.Join(", ", names) + ".",
            ["pattern"] = $"^\\s*{one}(\\s*[,|]\\s*{one})*\\s*$",
        };
    }

    /// <summary>
    /// Makes an object that refuses unlisted keys. At most one key can be made required here; the
    /// rest stay optional.
    /// </summary>
    private static JsonObject Closed(JsonObject properties, string? required = null)
    {
        var o = new JsonObject { ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false };
        if (required != null) o["required"] = new JsonArray(required);
        return o;
    }

    /// <summary>
    /// Changes the node it is given and returns that same node, so pass a fresh or cloned one. The
    /// cast means that the schema must be an object.
    /// </summary>
    private static JsonObject Described(JsonNode schema, string description)
    {
        var o = (JsonObject)schema;
        o["description"] = description;
        return o;
    }

    /// <summary>
    /// Nothing checks that the name exists, so a misspelled one leaves a reference that leads
    /// nowhere.
    /// </summary>
    private static JsonObject Ref(string name) => new() { ["$ref"] = "#/definitions/" + name };

    private static JsonArray Names(IEnumerable<string> names) => [.. names.Select(n => (JsonNode)n)];

    /// <summary>The field type as the reference shows it: "float", "Vector2", "Sprite", "Color[]".</summary>
    public static string TypeName(Type type)
    {
        // The order of these tests matters. Nullable<T> and List<T> are generic too, so they must
        // be caught before the general generic case: int? gives "int?" and List<float> gives
        // "float[]".
        if (Nullable.GetUnderlyingType(type) is { } underlying) return TypeName(underlying) + "?";
        if (type.IsArray) return TypeName(type.GetElementType()!) + "[]";
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return TypeName(type.GetGenericArguments()[0]) + "[]";
        // Must come before the type code switch, because the type code of an enum is that of its
        // underlying integer and the enum would be shown as "int".
        if (type.IsEnum) return ComponentMetadata.PlainName(type);
        // The runtime name of a generic type ends in a backtick and its number of arguments, as in
        // "Dictionary`2"; the part before the backtick is kept and the arguments are named by this
        // same method.
        if (type.IsGenericType)
            return type.Name[..type.Name.IndexOf('`')] + "<" + string.Join(", ", type.GetGenericArguments().Select(TypeName)) + ">";
        // Types without a keyword here appear under their runtime name, so a short is shown as
        // "Int16".
        return Type.GetTypeCode(type) switch
        {
            TypeCode.Single => "float",
            TypeCode.Double => "double",
            TypeCode.Int32 => "int",
            TypeCode.Int64 => "long",
            TypeCode.Boolean => "bool",
            TypeCode.String => "string",
            TypeCode.Byte => "byte",
            _ => ComponentMetadata.PlainName(type),
        };
    }
}

/*
 * Turns the JSON of a field into a value of the field's type, or throws an error that names the
 * file, object and field. Read is the entry point: it tests the type in a fixed order and hands
 * the JSON to a specialised reader. Vectors, quaternions, colours and keys share Floats, which
 * accepts numbers by position or by name. Arrays, lists and nullable types call Read again, and
 * object references, assets and plain data go through the loader. The read context travels along
 * as shared mutable state, since its FieldName says where an error happened.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Moonhost.Engine;

/// <summary>Converts JSON values to field values by the field's type.</summary>
internal sealed class EditorDataValues
{
    /// <summary>
    /// Gives access to what a value cannot settle alone: other objects in the file, the asset
    /// resolver, plain data and whether this run is a check. Calls go the other way too, as
    /// EditorDataReadContext reaches Read through loader.Values.
    /// </summary>
    private readonly EditorDataLoader loader;

    public EditorDataValues(EditorDataLoader loader) => this.loader = loader;

    /// <summary>
    /// Returns the value boxed as the field's own type, because reflection sets it later and does
    /// not narrow numbers or convert structs. The order of the tests matters: a type matching
    /// several of them is read by the first. JSON null is accepted for nullable types, strings,
    /// curves, gradients, references, self-reading values and plain classes; arrays and lists are
    /// tested before the general null check, so null is an error there.
    /// </summary>
    public object? Read(JsonElement json, Type type, EditorDataReadContext cx)
    {
        // An int? field given 5 gets a boxed int from the inner call, which reflection accepts for
        // a nullable field.
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return json.ValueKind == JsonValueKind.Null ? null : Read(json, underlying, cx);
        if (type == typeof(string))
            return json.ValueKind switch
            {
                JsonValueKind.String => json.GetString(),
                JsonValueKind.Null => null,
                _ => throw cx.Fail($"expected a string, not {Shown(json)}."),
            };
        if (type == typeof(bool))
            return json.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw cx.Fail($"expected true or false, not {Shown(json)}."),
            };
        if (type.IsEnum) return ReadEnum(json, type, cx);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(json, type, cx);
        if (type == typeof(Vector2)) { var f = Floats(json, 2, 2, cx, "x, y"); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(json, 2, 3, cx, "x, y, z"); return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0f); }
        if (type == typeof(Vector4)) { var f = Floats(json, 4, 4, cx, "x, y, z, w"); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) return ReadQuaternion(json, cx);
        if (type == typeof(Color)) return ReadColor(json, cx);
        // The cast runs before boxing, so the field receives a Color32 and not a Color, which
        // reflection would refuse.
        if (type == typeof(Color32)) return (Color32)ReadColor(json, cx);
        if (type == typeof(Rect)) { var f = Floats(json, 4, 4, cx, "x, y, width, height"); return new Rect(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Keyframe)) return ReadKey(json, cx);
        if (type == typeof(Curve)) return ReadCurve(json, cx);
        if (type == typeof(ColorGradient)) return ReadGradient(json, cx);
        // Engine objects must be caught before the plain data branch: they are named by reference
        // or path, not built in place from the field's JSON.
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(json, type, cx);
        // A type that reads itself takes precedence over the array, list and plain data rules
        // below. Its Read is not called for JSON null, so implementers need not handle null at the
        // top level.
        if (typeof(IEditorDataValue).IsAssignableFrom(type))
        {
            if (json.ValueKind == JsonValueKind.Null) return null;
            var value = (IEditorDataValue)(Activator.CreateInstance(type) ?? throw cx.Fail($"a {type.Name} could not be created."));
            value.Read(json, cx);
            return value;
        }
        if (type.IsArray) return ReadArray(json, type.GetElementType()!, cx);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(json, type, cx);
        if (json.ValueKind == JsonValueKind.Null && !type.IsValueType) return null;
        // Collections other than arrays and List<> end here, for example a HashSet<int>, because
        // IsPlainData refuses enumerable types. So do abstract types, classes without a public
        // parameterless constructor and types without editor fields.
        if (!EditorFields.IsPlainData(type))
            throw cx.Fail($"fields of type {type.Name} cannot be set from editor data.");
        return loader.ReadPlain(json, type, cx);
    }

    /// <summary>
    /// Floating-point and decimal types are parsed directly; the other numeric types go through a
    /// long and are then narrowed with a range check.
    /// </summary>
    private static object ReadNumber(JsonElement json, Type type, EditorDataReadContext cx)
    {
        if (json.ValueKind != JsonValueKind.Number) throw cx.Fail($"expected a number ({type.Name}), not {Shown(json)}.");
        try
        {
            if (type == typeof(float)) return json.GetSingle();
            if (type == typeof(double)) return json.GetDouble();
            if (type == typeof(decimal)) return json.GetDecimal();
            // For a byte field, 300 parses as a long and ChangeType then throws OverflowException,
            // reported as not fitting. For an int field, 2.5 is no long and falls through to the
            // whole number error.
            if (json.TryGetInt64(out long whole))
                return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
            throw cx.Fail($"expected a whole number ({type.Name}).");
        }
        catch (OverflowException)
        {
            throw cx.Fail($"the number {json.GetRawText()} does not fit a {type.Name}.");
        }
        catch (FormatException)
        {
            // GetDecimal signals a number out of its range with FormatException rather than
            // OverflowException, so both get the same message.
            throw cx.Fail($"the number {json.GetRawText()} does not fit a {type.Name}.");
        }
    }

    /// <summary>The value the file gave, as written there (cut short), so the author finds it.</summary>
    private static string Shown(JsonElement json)
    {
        const int MaxShown = 40;
        string raw = json.GetRawText();
        // The raw text keeps the quotes of a string, so "5" and 5 look different in the error.
        // Text of 40 characters is shown whole; 41 characters become the first 40 and the
        // ellipsis.
        return raw.Length <= MaxShown ? raw : raw[..MaxShown] + "…";
    }

    private static object ReadEnum(JsonElement json, Type type, EditorDataReadContext cx)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            // Enum.TryParse also accepts numeric text such as "3", so the integer test below turns
            // that down and keeps files to names. Names must match in case. "A|B" becomes "A,B",
            // which TryParse combines into one value.
            var text = json.GetString()!;
            // Flags may be combined as "A, B" or "A|B".
            if (Enum.TryParse(type, text.Replace('|', ','), ignoreCase: false, out var value)
                && !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                return value!;
        }
        throw cx.Fail($"expected one of the names {string.Join(", ", Enum.GetNames(type))} ({type.Name}), not {Shown(json)}.");
    }

    /// <summary>
    /// Reads min to max numbers from an array, or from an object keyed by the entries of names. The
    /// names must be max in number and separated by a comma and a space, because a name's index is
    /// also its slot in the result. The returned length tells callers which optional numbers were
    /// given.
    /// </summary>
    private static float[] Floats(JsonElement json, int min, int max, EditorDataReadContext cx, string names)
    {
        var parts = names.Split(", ");
        var result = new float[max];
        int count = 0;
        if (json.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in json.EnumerateArray())
            {
                // A count of -1 marks bad input and falls below any min, so one check after the
                // loops reports wrong kinds, surplus items and unknown names alike.
                if (count == max || item.ValueKind != JsonValueKind.Number) { count = -1; break; }
                result[count++] = item.GetSingle();
            }
        }
        else if (json.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in json.EnumerateObject())
            {
                int index = Array.IndexOf(parts, p.Name);
                if (index < 0 || p.Value.ValueKind != JsonValueKind.Number) { count = -1; break; }
                result[index] = p.Value.GetSingle();
                // The count follows the highest slot named, not how many were named, so the order
                // of the keys is free and a skipped earlier slot stays 0. For a Vector3, {"y": 5}
                // counts as 2 and gives (0, 5, 0), while {"x": 5} counts as 1 and is an error.
                count = Math.Max(count, index + 1);
            }
        }
        else count = -1;
        if (count < min)
            throw cx.Fail(min == max
                ? $"expected an array of {max} numbers [{names}] or an object with {names}."
                : $"expected an array of {min} to {max} numbers [{names}] or an object with {names}.");
        return count == result.Length ? result : result[..count];
    }

    private static Quaternion ReadQuaternion(JsonElement json, EditorDataReadContext cx)
    {
        // For an object, naming w is what selects the quaternion form: {"w": 1} counts as four and
        // gives the identity, while {"z": 90} counts as three and is a turn in Euler degrees.
        var f = Floats(json, 3, 4, cx, "x, y, z, w");
        // Three numbers are Euler degrees; four are the quaternion itself.
        return f.Length == 3 ? MathUtil.FromEuler(new Vector3(f[0], f[1], f[2])) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
    }

    private static Color ReadColor(JsonElement json, EditorDataReadContext cx)
    {
        if (json.ValueKind == JsonValueKind.String && TryParseHex(json.GetString()!, out var hex)) return hex;
        if (json.ValueKind == JsonValueKind.Array || json.ValueKind == JsonValueKind.Object)
        {
            float[] f;
            // The error from Floats knows only the numeric forms, so it is replaced by one that
            // lists the hex forms as well.
            try { f = Floats(json, 3, 4, cx, "r, g, b, a"); }
            catch (EditorDataException) { throw ColorError(cx); }
            return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
        }
        throw ColorError(cx);
    }

    private static EditorDataException ColorError(EditorDataReadContext cx) =>
        cx.Fail("expected a colour: [r, g, b] or [r, g, b, a] in 0..1, or \"#rrggbb\" / \"#rrggbbaa\".");

    internal static bool TryParseHex(string text, out Color color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits are moved up a byte and given full alpha, so both lengths unpack the same
        // way. "#ff8000" parses as 0xFF8000, becomes 0xFF8000FF and yields the bytes 255, 128, 0,
        // 255.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    private static Keyframe ReadKey(JsonElement json, EditorDataReadContext cx)
    {
        var f = Floats(json, 2, 4, cx, "time, value, in, out");
        // Tangents left out are 0, so [0.5, 2] is a key at time 0.5 with value 2 and flat on both
        // sides.
        return new Keyframe(f[0], f[1], f.Length > 2 ? f[2] : 0f, f.Length > 3 ? f[3] : 0f);
    }

    private static Curve? ReadCurve(JsonElement json, EditorDataReadContext cx)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        // Starts as the whole value, which covers the short form where the curve is just its array
        // of keys. An object without "keys" leaves it pointing at that object, and the array test
        // below then rejects it.
        var keysJson = json;
        var (pre, post) = (CurveWrap.Clamp, CurveWrap.Clamp);
        if (json.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in json.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "keys": keysJson = p.Value; break;
                    case "preWrap": pre = (CurveWrap)ReadEnum(p.Value, typeof(CurveWrap), cx); break;
                    case "postWrap": post = (CurveWrap)ReadEnum(p.Value, typeof(CurveWrap), cx); break;
                    default: throw cx.Fail("unknown curve key; the keys are keys, preWrap and postWrap.");
                }
            }
        }
        if (keysJson.ValueKind != JsonValueKind.Array)
            throw cx.Fail("expected a curve: {\"keys\": [[time, value, in, out], ...]} or the array of keys [time, value] / [time, value, in, out].");
        var keys = new List<Keyframe>();
        foreach (var k in keysJson.EnumerateArray()) keys.Add(ReadKey(k, cx));
        return new Curve([.. keys]) { PreWrap = pre, PostWrap = post };
    }

    private static ColorGradient? ReadGradient(JsonElement json, EditorDataReadContext cx)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind != JsonValueKind.Object)
            throw cx.Fail("expected a gradient: {\"colors\": [[time, r, g, b], ...], \"alphas\": [[time, a], ...]}.");
        var gradient = new ColorGradient();
        // Starting from the new gradient's own keys means a file that gives only colors or only
        // alphas keeps the defaults for the other.
        var colors = gradient.ColorKeys;
        var alphas = gradient.AlphaKeys;
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "colors":
                    // The file puts time first but the key constructors take it last, hence f[0]
                    // at the end: [0.5, 1, 0, 0] is red at time 0.5. Opacity comes from the alpha
                    // keys alone.
                    colors = [.. Keys(p.Value, 4, 4, "time, r, g, b", cx).Select(f => new GradientColorKey(new Color(f[1], f[2], f[3]), f[0]))];
                    break;
                case "alphas":
                    alphas = [.. Keys(p.Value, 2, 2, "time, a", cx).Select(f => new GradientAlphaKey(f[1], f[0]))];
                    break;
                case "mode":
                    gradient.Mode = (GradientMode)ReadEnum(p.Value, typeof(GradientMode), cx);
                    break;
                default:
                    throw cx.Fail("unknown gradient key; the keys are colors, alphas and mode.");
            }
        }
        // Both lists are set together after the loop, so the order of keys in the file does not
        // matter. SetKeys reports bad keys with ArgumentException, whose message ends in "
        // (Parameter 'name')"; the split drops that ending, which means nothing to the file's
        // author.
        try { gradient.SetKeys(colors, alphas); }
        catch (ArgumentException e) { throw cx.Fail(e.Message.Split(" (Parameter")[0]); }
        return gradient;
    }

    private static List<float[]> Keys(JsonElement json, int min, int max, string names, EditorDataReadContext cx)
    {
        if (json.ValueKind != JsonValueKind.Array) throw cx.Fail($"expected an array of keys [{names}].");
        var keys = new List<float[]>();
        foreach (var k in json.EnumerateArray()) keys.Add(Floats(k, min, max, cx, names));
        return keys;
    }

    private object? ReadReference(JsonElement json, Type type, EditorDataReadContext cx) => ReadTarget(json, type, cx, out _);

    /// <summary>Reads a reference or asset and tells the type of what it names: null for null, and in a check
    /// (which builds nothing and answers null) for an asset or a target whose type the checker cannot tell.</summary>
    internal EngineObject? ReadTarget(JsonElement json, Type type, EditorDataReadContext cx, out Type? targetType)
    {
        // For an object or component field a bare string is not taken as an asset path; it falls
        // to the error that explains the "ref" form. The {"asset": ...} form stays open to these
        // fields, and it wins when "ref" is present too.
        bool sceneType = type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type);
        targetType = null;
        switch (json.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.String when !sceneType:
                return ResolveAsset(json.GetString()!, type, cx, out targetType);
            case JsonValueKind.Object when json.TryGetProperty("asset", out var asset) && asset.ValueKind == JsonValueKind.String:
                return ResolveAsset(asset.GetString()!, type, cx, out targetType);
            case JsonValueKind.Object when json.TryGetProperty("ref", out var reference) && reference.ValueKind == JsonValueKind.String:
                string? component = json.TryGetProperty("component", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString() : null;
                return loader.ResolveReference(reference.GetString()!, component, type, cx, out targetType);
            default:
                throw cx.Fail(sceneType
                    ? $"expected a reference {{\"ref\": \"Root/Child\"}} or {{\"ref\": \"#id\"}} (optionally with \"component\"), an asset {{\"asset\": \"path\"}}, or null, for a {type.Name}."
                    : $"expected an asset path string or {{\"asset\": \"path\"}} or null, for a {type.Name}.");
        }
    }

    private EngineObject? ResolveAsset(string path, Type type, EditorDataReadContext cx, out Type? assetType)
    {
        assetType = null;
        // A check stops before the resolver is needed, so it neither requires one nor notices a
        // missing asset.
        if (loader.BuildsNothing) return null;
        var resolver = loader.AssetResolver
            ?? throw cx.Fail($"the asset '{path}' cannot be resolved: no asset resolver is set on the engine context.");
        var asset = resolver.ResolveAsset(path, type)
            ?? throw cx.Fail($"no asset of type {type.Name} exists at '{path}'.");
        // The resolver is an interface with outside implementations, so its answer is tested here,
        // where the error can still name the path and field, rather than failing later in a cast.
        if (!type.IsInstanceOfType(asset))
            throw cx.Fail($"the asset '{path}' is a {asset.GetType().Name}, which does not fit a field of type {type.Name}.");
        assetType = asset.GetType();
        return asset;
    }

    private Array ReadArray(JsonElement json, Type element, EditorDataReadContext cx)
    {
        // The items are collected first because the array needs its length on creation.
        var items = ReadItems(json, element, cx);
        var array = Array.CreateInstance(element, items.Count);
        for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
        return array;
    }

    private object ReadList(JsonElement json, Type listType, EditorDataReadContext cx)
    {
        var items = ReadItems(json, listType.GetGenericArguments()[0], cx);
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items) list.Add(item);
        return list;
    }

    /// <summary>
    /// Shared by arrays and lists. An empty JSON array gives an empty list, not null.
    /// </summary>
    private List<object?> ReadItems(JsonElement json, Type element, EditorDataReadContext cx)
    {
        if (json.ValueKind != JsonValueKind.Array) throw cx.Fail($"expected an array of {element.Name} values.");
        var items = new List<object?>();
        // Nested reads change the shared FieldName, so the outer name is kept to build each index
        // from and to put back afterwards. In a field "grid" of nested arrays, an error in the
        // second item of the first row reads "grid[0][1]"; without the reset, the next field name
        // built on it would carry a stale index.
        string outer = cx.FieldName;
        int index = 0;
        foreach (var item in json.EnumerateArray())
        {
            cx.FieldName = $"{outer}[{index++}]";
            items.Add(Read(item, element, cx));
        }
        cx.FieldName = outer;
        return items;
    }
}

/*
 * Reads typed values out of parsed JSON and reports a mismatch as a SkeletonDataException carrying
 * the file and the JSON path. Methods that take an object and a key look the member up through
 * Has, extend the path with Member and hand the element to a value method for checking. They
 * expect the path of the containing object, whereas the value methods expect the path of the value
 * itself. The file name is the only state, so calls need no order.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Moonhost.Engine;

/// <summary>Typed reads of JSON values that fail with the file and the JSON path of the value.</summary>
internal readonly struct SkeletonJsonReader(string file)
{
    public string File { get; } = file;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// conditional expressions.
    /// </summary>
    public SkeletonDataException Fail(string path, string problem) => new(File, path, problem);

    public static string Member(string path, string key) => path + "." + key;

    public static string Item(string path, int index) => path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    public JsonElement Object(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.Object ? value : throw Fail(path, $"must be an object, not {Describe(value)}.");

    /// <summary>
    /// An explicit null counts as absent, so optional members fall back and required ones fail as
    /// missing. The element must already be an object, because TryGetProperty throws its own
    /// exception on other kinds.
    /// </summary>
    public bool Has(JsonElement obj, string key, out JsonElement value) =>
        obj.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;

    /// <summary>The items of an optional list (none when absent).</summary>
    public IEnumerable<(JsonElement Value, string Path)> List(JsonElement obj, string key, string path, bool required = false)
    {
        string at = Member(path, key);
        if (!Has(obj, key, out var value))
        {
            if (required) throw Fail(at, "is missing; it must be a list.");
            return [];
        }
        if (value.ValueKind != JsonValueKind.Array)
            throw Fail(at, $"must be a list, not {Describe(value)}.");
        // The checks above run at the call, but the items are produced lazily, so enumerate them
        // before the JsonDocument is disposed.
        return value.EnumerateArray().Select((item, i) => (item, Item(at, i)));
    }

    public string String(JsonElement obj, string key, string path)
    {
        string at = Member(path, key);
        if (!Has(obj, key, out var value)) throw Fail(at, "is missing; it must be a text.");
        return StringValue(value, at);
    }

    public string? OptionalString(JsonElement obj, string key, string path) =>
        Has(obj, key, out var value) ? StringValue(value, Member(path, key)) : null;

    public string StringValue(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text ? text
            : throw Fail(path, $"must be a non-empty text, not {Describe(value)}.");

    /// <summary>
    /// The fallback covers only an absent or null member; one of the wrong kind still fails.
    /// </summary>
    public float Number(JsonElement obj, string key, string path, float fallback) =>
        Has(obj, key, out var value) ? NumberValue(value, Member(path, key)) : fallback;

    public float RequiredNumber(JsonElement obj, string key, string path)
    {
        string at = Member(path, key);
        return Has(obj, key, out var value) ? NumberValue(value, at) : throw Fail(at, "is missing; it must be a number.");
    }

    /// <summary>
    /// The kind is tested first because TryGetSingle throws on non-numbers. The finite test rejects
    /// valid JSON such as 1e39, which overflows a float to infinity.
    /// </summary>
    public float NumberValue(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f) ? f
            : throw Fail(path, $"must be a finite number, not {Describe(value)}.");

    public Vector2 Pair(JsonElement obj, string key, string path, Vector2 fallback) =>
        Has(obj, key, out var value) ? PairValue(value, Member(path, key)) : fallback;

    public Vector2 PairValue(JsonElement value, string path)
    {
        var n = Numbers(value, path, 2, 2);
        return new Vector2(n[0], n[1]);
    }

    /// <summary>A colour as [r, g, b] or [r, g, b, a], each 0..1.</summary>
    public Color ColorValue(JsonElement value, string path)
    {
        var n = Numbers(value, path, 3, 4);
        return new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
    }

    public float[] Numbers(JsonElement value, string path, int min, int max)
    {
        string count = min == max ? $"{min}" : $"{min} to {max}";
        // Both bounds are inclusive, and the kind test must precede GetArrayLength, which throws
        // on anything but an array.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < min || value.GetArrayLength() > max)
            throw Fail(path, $"must be a list of {count} numbers, not {Describe(value)}.");
        var result = new float[value.GetArrayLength()];
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The item's own path makes a bad second entry of "a" fail at "a[1]".
            result[i] = NumberValue(item, Item(path, i));
            i++;
        }
        return result;
    }

    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"a list of {value.GetArrayLength()}",
        JsonValueKind.String => $"the text \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        _ => "null",
    };
}

using System.Text.Json;
using System.Text.Json.Nodes;

namespace Moonhost.Engine;

/// <summary>
/// A game's "game.json": id, display name, content version and the built-in scenes in start order
/// (the first one starts the game). Other keys (the host's settings, such as the privacy pages' host or the
/// TLS pin) are kept as they stand and written back into the package.
/// </summary>
public sealed record GameInfo(string Id, string Name, int Version, IReadOnlyList<string> Scenes)
{
    public const string FileName = "game.json";

    private static readonly string[] OwnKeys = ["id", "name", "version", "scenes"];

    /// <summary>The keys of game.json that are not the packer's own, as JSON text by key.</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();

    /// <exception cref="InvalidDataException">The text is not JSON or lacks a required field; the message names <paramref name="file"/>.</exception>
    public static GameInfo Parse(ReadOnlySpan<byte> json, string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"'{file}' must hold a JSON object with \"id\", \"name\" and \"version\".");
            string id = RequiredString(root, "id", file);
            string name = RequiredString(root, "name", file);
            if (!root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int version) || version < 0)
                throw new InvalidDataException($"'{file}' needs \"version\", the content version, as a non-negative integer.");
            var scenes = new List<string>();
            if (root.TryGetProperty("scenes", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array)
                    throw new InvalidDataException($"'{file}': \"scenes\" must be a list of scene names.");
                foreach (var s in list.EnumerateArray())
                {
                    scenes.Add(s.ValueKind == JsonValueKind.String && s.GetString() is { Length: > 0 } scene
                        ? scene
                        : throw new InvalidDataException($"'{file}': every entry of \"scenes\" must be a scene name."));
                }
            }
            var settings = root.EnumerateObject()
                .Where(p => !OwnKeys.Contains(p.Name))
                .ToDictionary(p => p.Name, p => p.Value.GetRawText());
            return new GameInfo(id, name, version, scenes) { Settings = settings };
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"'{file}' is not valid JSON: {e.Message}", e);
        }
    }

    public byte[] ToJson()
    {
        var json = new JsonObject
        {
            ["id"] = Id,
            ["name"] = Name,
            ["version"] = Version,
            ["scenes"] = new JsonArray(Scenes.Select(s => (JsonNode?)JsonValue.Create(s)).ToArray()),
        };
        foreach (var (key, value) in Settings.OrderBy(s => s.Key, StringComparer.Ordinal))
            json[key] = JsonNode.Parse(value);
        return JsonSerializer.SerializeToUtf8Bytes(json, new JsonSerializerOptions { WriteIndented = true });
    }

    private static string RequiredString(JsonElement root, string key, string file) =>
        root.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? text
            : throw new InvalidDataException($"'{file}' needs \"{key}\" as a non-empty text.");
}

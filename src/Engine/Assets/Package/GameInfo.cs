using System.Text.Json;
using System.Text.Json.Nodes;

namespace Moonhost.Engine;

/// <summary>
/// A game's "game.json": id, display name, content version, the built-in scenes in start order
/// (the first one starts the game) and the anti-aliasing its window asks for. Other keys (the host's settings, such as the privacy pages' host or the
/// TLS pin) are kept as they stand and written back into the package.
/// </summary>
public sealed record GameInfo(string Id, string Name, int Version, IReadOnlyList<string> Scenes)
{
    public const string FileName = "game.json";

    public const string MsaaKey = "msaa";

    private static readonly string[] OwnKeys = ["id", "name", "version", "scenes", MsaaKey];

    /// <summary>
    /// Samples per pixel of the window's multisampling: 0 (none) or 4. None unless the game asks, since
    /// under a software GL 4 samples cost tens of MiB and milliseconds at window open, and a flat 2D
    /// game gains little from them; a game with a 3D world asks for 4.
    /// </summary>
    public int Msaa { get; init; }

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
            return new GameInfo(id, name, version, scenes) { Msaa = ReadMsaa(root, file), Settings = settings };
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
        if (Msaa != 0)
            json[MsaaKey] = Msaa;
        foreach (var (key, value) in Settings.OrderBy(s => s.Key, StringComparer.Ordinal))
            json[key] = JsonNode.Parse(value);
        return JsonSerializer.SerializeToUtf8Bytes(json, new JsonSerializerOptions { WriteIndented = true });
    }

    private static int ReadMsaa(JsonElement root, string file)
    {
        if (!root.TryGetProperty(MsaaKey, out var value))
            return 0;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int samples) && samples is 0 or 4)
            return samples;
        throw new InvalidDataException($"'{file}': \"{MsaaKey}\" is {value.GetRawText()}; it must be 0 (no anti-aliasing) or 4 (4x multisampling).");
    }

    private static string RequiredString(JsonElement root, string key, string file) =>
        root.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? text
            : throw new InvalidDataException($"'{file}' needs \"{key}\" as a non-empty text.");
}

using System.Text.Json;

namespace Moonhost.Engine;

/// <summary>
/// The dependency table the manifest bundle stores: each bundle's direct dependencies. Queries
/// answer the transitive closure, in first-reached order, without the bundle itself; cycles end.
/// Stored as JSON: {"bundles":{"a.abd":["b.abd"],...}}.
/// </summary>
public sealed partial class BundleDependencies
{
    private readonly SortedDictionary<string, string[]> _direct;

    public BundleDependencies(IEnumerable<KeyValuePair<string, string[]>> direct)
    {
        _direct = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (name, deps) in direct)
            _direct[name] = (deps ?? []).Distinct(StringComparer.Ordinal).Where(d => !string.IsNullOrEmpty(d) && d != name).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>Every bundle listed, sorted by name.</summary>
    public IEnumerable<string> BundleNames => _direct.Keys;

    public IReadOnlyList<string> GetDirectDependencies(string bundle) =>
        _direct.TryGetValue(bundle, out var deps) ? deps : [];

    public string[] GetAllDependencies(string bundle)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundle };
        var result = new List<string>();
        var pending = new Queue<string>(GetDirectDependencies(bundle));
        while (pending.TryDequeue(out var next))
        {
            if (!seen.Add(next))
                continue;
            result.Add(next);
            foreach (var dep in GetDirectDependencies(next))
                pending.Enqueue(dep);
        }
        return result.ToArray();
    }

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(new Document { Bundles = _direct.ToDictionary() }, DocumentJson.Default.Document);

    /// <exception cref="AssetFormatException">The bytes are not a dependency table.</exception>
    public static BundleDependencies FromJson(ReadOnlySpan<byte> json, string file)
    {
        try
        {
            var doc = JsonSerializer.Deserialize(json, DocumentJson.Default.Document)
                ?? throw new AssetFormatException(file, "its manifest is empty.");
            return new BundleDependencies(doc.Bundles ?? []);
        }
        catch (JsonException e)
        {
            throw new AssetFormatException(file, $"its manifest is not valid JSON ({e.Message}).", e);
        }
    }

    private sealed class Document
    {
        [System.Text.Json.Serialization.JsonPropertyName("bundles")]
        public Dictionary<string, string[]>? Bundles { get; set; }
    }

    // Compiled ahead, so the table reads and writes without reflection in a natively compiled player.
    [System.Text.Json.Serialization.JsonSerializable(typeof(Document))]
    [System.Text.Json.Serialization.JsonSourceGenerationOptions(WriteIndented = true)]
    private sealed partial class DocumentJson : System.Text.Json.Serialization.JsonSerializerContext;
}

using System.Text.Json;
using System.Text.Json.Nodes;

namespace Moonhost.Engine;

/// <summary>
/// Player preferences kept in one JSON file. Every save writes a temporary file beside it, flushes
/// it to the disk and renames it over the old one, so the file on disk is always a whole old or a
/// whole new version, whenever the process dies. An unreadable file is moved aside (never
/// overwritten) and the preferences start empty. Main thread only.
/// </summary>
internal sealed class PreferenceFile
{
    public const string FileName = "playerprefs.json";

    // JSON has no number for NaN and the infinities; they are written as "NaN", "Infinity", "-Infinity".
    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        WriteIndented = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _saveFailed;

    private PreferenceFile(string path) => Path = path;

    public string Path { get; }

    /// <summary>Changed since the last successful save.</summary>
    public bool Dirty { get; private set; }

    /// <summary>Reads <paramref name="path"/>; a missing file is an empty store.</summary>
    public static PreferenceFile Load(string path)
    {
        var file = new PreferenceFile(path);
        if (!File.Exists(path))
            return file;
        try
        {
            file.Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            file._values.Clear();
            file.PutAside(e.Message);
        }
        catch (IOException e)
        {
            Log.Warning($"Player preferences '{path}' cannot be read ({e.Message}); they start from defaults.");
        }
        return file;
    }

    public bool TryGet<T>(string key, out T value) => _values.TryGetAs(key, out value);

    public bool Has(string key) => _values.ContainsKey(key);

    public void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
            return;
        _values[key] = value;
        Dirty = true;
    }

    public void Delete(string key)
    {
        if (_values.Remove(key))
            Dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        Dirty = true;
    }

    /// <summary>Writes the file when anything changed. A failure is logged once (until a save succeeds) and
    /// the changes stay pending for the next save.</summary>
    public void Save()
    {
        if (!Dirty)
            return;
        string temporary = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialize());
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, Path, overwrite: true);
            Dirty = false;
            _saveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailed)
                Log.Error($"Player preferences could not be saved to '{Path}': {e.Message}");
            _saveFailed = true;
        }
    }

    private byte[] Serialize()
    {
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (key, value) in _values)
        {
            switch (value)
            {
                case int i: ints[key] = i; break;
                case float f: floats[key] = f; break;
                case string s: strings[key] = s; break;
            }
        }
        var root = new JsonObject { ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
        return JsonNodeBytes.Of(root, WriteOptions);
    }

    private void Read(byte[] bytes)
    {
        if (JsonNode.Parse(bytes) is not JsonObject root)
            throw new FormatException("the file does not hold a JSON object");
        ReadSection(root, "ints", static v => v.GetValue<int>());
        ReadSection(root, "floats", static v => v.TryGetValue(out string? named) ? ReadNamedFloat(named) : v.GetValue<float>());
        ReadSection(root, "strings", static v => v.GetValue<string>());
    }

    private static float ReadNamedFloat(string text) => text switch
    {
        "NaN" => float.NaN,
        "Infinity" => float.PositiveInfinity,
        "-Infinity" => float.NegativeInfinity,
        _ => throw new FormatException($"the float \"{text}\" is not a number"),
    };

    private void ReadSection(JsonObject root, string name, Func<JsonValue, object> read)
    {
        if (root[name] is null)
            return;
        if (root[name] is not JsonObject section)
            throw new FormatException($"\"{name}\" is not an object");
        foreach (var (key, node) in section)
        {
            if (node is not JsonValue value)
                throw new FormatException($"the value of \"{key}\" in \"{name}\" is not a plain value");
            _values[key] = read(value);
        }
    }

    private void PutAside(string reason)
    {
        string aside = System.IO.Path.ChangeExtension(Path, null) + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff", System.Globalization.CultureInfo.InvariantCulture) + ".json";
        try
        {
            File.Move(Path, aside);
            Log.Warning($"Player preferences '{Path}' are corrupt ({reason}); they start from defaults. The bad file was kept as '{aside}'.");
        }
        catch (IOException e)
        {
            Log.Warning($"Player preferences '{Path}' are corrupt ({reason}); they start from defaults. The bad file could not be moved aside ({e.Message}), so it is left in place and will be replaced at the next save.");
        }
    }
}

using System.Text.Json;
using Moonhost.Engine;

namespace Moonhost.Pack;

/// <summary>
/// Checks a scene or prefab file before it is packed: every component type is known, every field is
/// one the type has, every asset it names exists, every reference names an object or id of the same
/// file, and every value reads as the loader reads it (plain data, lists and listener lists too; a
/// reference's component and type against the file's outline). Problems are collected, one line each, naming the file and the object path, so one
/// pack run reports all of them.
/// </summary>
internal sealed class EditorDataCheck
{
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly string file;
    private readonly ComponentCatalog catalog;
    private readonly ContentIndex content;
    private readonly List<string> problems;
    private readonly HashSet<string> paths = new(StringComparer.Ordinal);
    private readonly HashSet<string> ids = new(StringComparer.Ordinal);
    private readonly EditorDataOutline outline = EditorDataOutline.Create();

    private EditorDataCheck(string file, ComponentCatalog catalog, ContentIndex content, List<string> problems)
    {
        this.file = file;
        this.catalog = catalog;
        this.content = content;
        this.problems = problems;
    }

    /// <param name="file">The file as the author knows it, relative to the game folder: "assets/UI/Title.scene".</param>
    /// <returns>False when the file is not JSON at all, so nothing more can be read from it.</returns>
    public static bool Check(string file, byte[] bytes, ComponentCatalog catalog, ContentIndex content, List<string> problems)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, JsonOptions);
        }
        catch (JsonException e)
        {
            problems.Add($"{file}: the text is not valid JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message}");
            return false;
        }
        using (doc)
        {
            var check = new EditorDataCheck(file, catalog, content, problems);
            var roots = Roots(doc.RootElement);
            foreach (var root in roots) check.Index(root, "");
            foreach (var root in roots) check.CheckObject(root, "");
        }
        return true;
    }

    private static List<JsonElement> Roots(JsonElement root) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty("objects", out var objects) && objects.ValueKind == JsonValueKind.Array
            ? [.. objects.EnumerateArray()]
            : [root];

    private static string? NameOf(JsonElement o) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;

    private static IEnumerable<JsonElement> ArrayOf(JsonElement o, string key) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(key, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : [];

    private void Index(JsonElement o, string parentPath)
    {
        if (NameOf(o) is not { } name) return;
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        paths.Add(path);
        outline.AddObject(path, AddId(o), o.TryGetProperty("rect", out _));
        foreach (var c in ArrayOf(o, "components"))
        {
            string? id = AddId(c);
            if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var typeName) && typeName.ValueKind == JsonValueKind.String)
                outline.AddComponent(path, typeName.GetString()!, TypeOf(typeName.GetString()!), id);
        }
        foreach (var child in ArrayOf(o, "children")) Index(child, path);
    }

    /// <summary>The type the process knows by this name; null for an unknown or ambiguous name, which is reported where it stands.</summary>
    private Type? TypeOf(string name)
    {
        try
        {
            return catalog.Find(name)?.Type;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private string? AddId(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String)
            return null;
        ids.Add(id.GetString()!);
        return id.GetString();
    }

    private void CheckObject(JsonElement o, string parentPath)
    {
        // Objects without a name are left to the loader, whose message says what an object needs.
        if (NameOf(o) is not { } name) return;
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        foreach (var c in ArrayOf(o, "components")) CheckComponent(c, path);
        foreach (var child in ArrayOf(o, "children")) CheckObject(child, path);
    }

    private void CheckComponent(JsonElement c, string path)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            return;
        string name = typeName.GetString()!;
        ComponentCatalog.Entry? type;
        try
        {
            type = catalog.Find(name);
        }
        catch (InvalidOperationException e)
        {
            Report(path, e.Message);
            return;
        }
        if (type is null)
        {
            Report(path, $"unknown component type \"{name}\"{NearNames.Hint(name, catalog.Names)}");
            return;
        }
        foreach (var property in c.EnumerateObject())
        {
            if (property.Name == "fields" && property.Value.ValueKind == JsonValueKind.Object)
                foreach (var inner in property.Value.EnumerateObject()) CheckField(type, inner, path);
            else if (!EditorDataCatalog.ComponentKeys.Contains(property.Name))
                CheckField(type, property, path);
        }
    }

    private void CheckField(ComponentCatalog.Entry type, JsonProperty field, string path)
    {
        if (!type.HasField(field.Name))
        {
            Report(path, $"unknown field \"{field.Name}\" of {type.Name}{NearNames.Hint(field.Name, type.Fields)}");
            return;
        }
        string where = type.Name + "." + field.Name;
        var fieldType = type.FieldType(field.Name);
        int reported = problems.Count;
        if (field.Value.ValueKind == JsonValueKind.String && fieldType is not null && EditorDataCatalog.HoldsAsset(fieldType))
            CheckAsset(field.Value.GetString()!, path, where);
        else
            CheckValue(field.Value, path, where);
        // The assets and objects a value names exist; the rest is read as the loader reads it.
        if (problems.Count == reported && fieldType is not null
            && EditorDataCatalog.FieldProblem(fieldType, field.Name, field.Value, outline) is { } found)
            Report(path, $"{type.Name}.{found.Field}: {found.Problem.TrimEnd('.')}");
    }

    /// <summary>Finds {"asset": path} and {"ref": path} anywhere in a value: lists and nested data hold them too.</summary>
    private void CheckValue(JsonElement value, string path, string where)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                if (value.TryGetProperty(EditorAssetReference.PropertyName, out var asset) && asset.ValueKind == JsonValueKind.String)
                    CheckAsset(asset.GetString()!, path, where);
                else if (value.TryGetProperty("ref", out var reference) && reference.ValueKind == JsonValueKind.String)
                    CheckReference(reference.GetString()!, path, where);
                else
                    foreach (var p in value.EnumerateObject()) CheckValue(p.Value, path, where);
                break;
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray()) CheckValue(item, path, where);
                break;
        }
    }

    private void CheckAsset(string asset, string path, string where)
    {
        if (!content.Provides(asset))
            Report(path, $"{where}: missing asset \"{asset}\"{NearNames.Hint(asset, content.Paths)}");
    }

    private void CheckReference(string reference, string path, string where)
    {
        if (reference.StartsWith('#'))
        {
            if (!ids.Contains(reference[1..]))
                Report(path, $"{where}: reference \"{reference}\" names no id of this file{NearNames.Hint(reference[1..], ids)}");
            return;
        }
        string wanted = string.Join('/', reference.Split('/', StringSplitOptions.RemoveEmptyEntries));
        if (!paths.Contains(wanted))
            Report(path, $"{where}: reference \"{reference}\" names no object of this file{NearNames.Hint(wanted, paths)}");
    }

    private void Report(string path, string problem) => problems.Add($"{file}: {path}: {problem}");
}

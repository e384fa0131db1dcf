using System.Text;
using System.Text.Json.Nodes;

namespace Moonhost.Player;

/// <summary>The component reference for game authors (docs/components.md): every component type a scene
/// file may name, with its fields, their types, enum names, defaults and descriptions.</summary>
internal static class ComponentReference
{
    public const string FileName = "components.md";

    // Defaults are shown as written in a scene file, not escaped for embedding in HTML.
    private static readonly System.Text.Json.JsonSerializerOptions Readable =
        new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Text(ComponentMetadata metadata)
    {
        var sb = new StringBuilder();
        sb.Append("""
            # Component reference

            Every component a scene or prefab file may name, with its editor-data fields: the type, the value a new
            component starts with, and what the field does. How each type is written in JSON is in
            [editor-data.md](editor-data.md); recipes are in [scene-cookbook.md](scene-cookbook.md). Editors that read
            JSON Schema complete and check scene files with `scene.schema.json`.

            This file is generated: `moonhost --lua-api DIR` writes it (with the schema and the Lua API reference)
            into DIR. Do not edit it by hand: after changing a component, refresh this copy with
            `MOONHOST_UPDATE_DOCS=1 dotnet test tests/Player.Tests --filter ComponentReference` (that test fails
            while the copy is out of date).

            Behaviours also take `"enabled": false`. A field the table shows without a default keeps what the
            component sets up itself.


            """);
        sb.Append(string.Join(" · ", metadata.Components.Select(c => $"[{c.Name}](#{Anchor(c.Name)})"))).Append("\n\n");
        foreach (var c in metadata.Components)
        {
            sb.Append($"## {c.Name}\n\n");
            if (c.Summary != null) sb.Append(c.Summary).Append("\n\n");
            sb.Append(c.IsBehaviour ? "Behaviour. " : "").Append($"`{c.Type.FullName}`\n\n");
            AppendFields(sb, c.Fields);
        }
        var plain = metadata.PlainData();
        if (plain.Count > 0)
        {
            sb.Append("## Plain data types\n\nFields of these types are JSON objects of their own fields.\n\n");
            foreach (var (name, type) in plain)
            {
                sb.Append($"### {name}\n\n");
                if (metadata.TypeSummary(type) is { } summary) sb.Append(summary).Append("\n\n");
                AppendFields(sb, metadata.Fields(type));
            }
        }
        return sb.ToString().Replace("\r\n", "\n").TrimEnd('\n') + "\n";
    }

    private static void AppendFields(StringBuilder sb, IReadOnlyList<ComponentField> fields)
    {
        if (fields.Count == 0)
        {
            sb.Append("No fields.\n\n");
            return;
        }
        sb.Append("| field | type | default | description |\n|---|---|---|---|\n");
        foreach (var f in fields)
        {
            string type = Cell(SceneSchema.TypeName(f.Type));
            var element = ComponentMetadata.ElementType(f.Type);
            if (element.IsEnum) type += ": " + string.Join(", ", Enum.GetNames(element).Select(n => $"`{n}`"));
            string value = f.HasDefault ? $"`{(f.Default?.ToJsonString(Readable) ?? "null").Replace("|", "\\|")}`" : "";
            sb.Append($"| `{f.Name}` | {type} | {value} | {Cell(f.Summary ?? "")} |\n");
        }
        sb.Append('\n');
    }

    /// <summary>Text for a table cell outside code spans: pipes end cells and angle brackets read as HTML.</summary>
    private static string Cell(string text) => text.Replace("|", "\\|").Replace("<", "&lt;").Replace(">", "&gt;");

    /// <summary>The anchor a markdown renderer gives a heading.</summary>
    private static string Anchor(string heading) =>
        new(heading.ToLowerInvariant().Where(ch => char.IsLetterOrDigit(ch) || ch is '-' or '_').ToArray());
}

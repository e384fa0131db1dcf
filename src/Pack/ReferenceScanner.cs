using System.Text.Json;
using Moonhost.Engine;

namespace Moonhost.Pack;

/// <summary>
/// Finds the content paths an asset refers to, from which the manifest's bundle dependencies follow.
/// Sprites and atlases name their texture in "texture"; prefabs and scenes refer to assets with
/// {"asset": path} or, in fields that hold an asset, with the path string alone. Explicit references
/// must exist; other strings count only when some asset has that path.
/// </summary>
public static class ReferenceScanner
{
    public sealed record References(List<string> Explicit, List<string> Candidates);

    public static References Find(SourceAsset asset, byte[] bytes)
    {
        var found = new References([], []);
        if (asset.Kind is not (AssetKinds.Sprite or AssetKinds.SpriteAtlas or AssetKinds.Prefab or AssetKinds.Scene))
            return found;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new PackException($"The {asset.Kind} file '{asset.FilePath}' is not valid JSON: {e.Message}");
        }
        using (doc)
        {
            if (asset.Kind is AssetKinds.Sprite or AssetKinds.SpriteAtlas)
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object
                    || !doc.RootElement.TryGetProperty("texture", out var texture) || texture.ValueKind != JsonValueKind.String)
                    throw new PackException($"The {asset.Kind} file '{asset.FilePath}' needs \"texture\", the content path of its texture.");
                found.Explicit.Add(texture.GetString()!);
            }
            else
                CollectEditorReferences(doc.RootElement, found);
            return found;
        }
    }

    private static void CollectEditorReferences(JsonElement element, References found)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                found.Candidates.Add(element.GetString()!);
                break;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (property.Name == EditorAssetReference.PropertyName && property.Value.ValueKind == JsonValueKind.String)
                        found.Explicit.Add(property.Value.GetString()!);
                    else
                        CollectEditorReferences(property.Value, found);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    CollectEditorReferences(item, found);
                break;
        }
    }
}

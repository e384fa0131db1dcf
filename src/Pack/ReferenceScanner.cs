using System.Text.Json;
using Moonhost.Engine;

namespace Moonhost.Pack;

/// <summary>
/// Finds the content paths an asset refers to, from which the manifest's bundle dependencies follow.
/// Sprites and atlases name their texture in "texture"; prefabs and scenes refer to assets by path in
/// their editor data.
/// </summary>
public static class ReferenceScanner
{
    public static IEnumerable<string> Find(SourceAsset asset, byte[] bytes)
    {
        if (asset.Kind is not (AssetKinds.Sprite or AssetKinds.SpriteAtlas or AssetKinds.Prefab or AssetKinds.Scene))
            return [];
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
            var found = new List<string>();
            if (asset.Kind is AssetKinds.Sprite or AssetKinds.SpriteAtlas)
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object
                    || !doc.RootElement.TryGetProperty("texture", out var texture) || texture.ValueKind != JsonValueKind.String)
                    throw new PackException($"The {asset.Kind} file '{asset.FilePath}' needs \"texture\", the content path of its texture.");
                found.Add(texture.GetString()!);
            }
            else
                CollectEditorReferences(doc.RootElement, found);
            return found;
        }
    }

    private static void CollectEditorReferences(JsonElement element, List<string> found)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (property.Name == EditorAssetReference.PropertyName && property.Value.ValueKind == JsonValueKind.String)
                        found.Add(property.Value.GetString()!);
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

/*
 * Turns JSON descriptions into sprites cut from a texture that is an asset of its own. Decode
 * checks the JSON and reduces it to a SheetInfo of plain values; Create then looks up the texture
 * among the open bundles and builds the sprites on the main thread. A single sprite is treated as
 * a sheet with one item, so both kinds share the path and differ only where the atlas flag is
 * tested.
 */
using System.Numerics;
using System.Text.Json;

namespace Moonhost.Engine;

/// <summary>
/// Sprite and sprite atlas entries: JSON metadata naming a texture by content path.
/// <code>
/// sprite: {"texture": "UI/Common/icons", "rect": [x, y, w, h], "pivot": [0.5, 0.5], "border": [l, b, r, t], "pixelsPerUnit": 100}
/// atlas:  {"texture": "UI/Main/sheet", "sprites": [{"name": "left", "rect": [...], ...}, ...]}
/// </code>
/// Rects are texture pixels from the bottom-left. An atlas's tag is its entry name; its sprites
/// follow it as sub-assets.
/// </summary>
internal sealed class SpriteDecoder(bool atlas) : IAssetDecoder
{
    internal sealed record SpriteInfo(string Name, Rect Rect, Vector2 Pivot, Vector4 Border, float PixelsPerUnit);

    internal sealed record SheetInfo(string Texture, List<SpriteInfo> Sprites);

    public object Decode(AssetDecodeInput input)
    {
        try
        {
            // The document is disposed on return, so the payload may hold only copied strings and
            // numbers, not a JsonElement.
            using var doc = JsonDocument.Parse(input.Bytes);
            var root = doc.RootElement;
            string texture = root.TryGetProperty("texture", out var t) && t.ValueKind == JsonValueKind.String
                ? t.GetString()!
                : throw Fail(input, "it names no \"texture\"");
            var sprites = new List<SpriteInfo>();
            if (atlas)
            {
                if (!root.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array)
                    throw Fail(input, "it has no \"sprites\" list");
                foreach (var item in list.EnumerateArray())
                {
                    string name = item.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                        ? n.GetString()!
                        : throw Fail(input, "one of its sprites has no \"name\"");
                    sprites.Add(ReadSprite(item, name, input));
                }
            }
            else
                sprites.Add(ReadSprite(root, input.Name, input));
            // The texture travels as a path, since resolving it can load an engine object, which
            // Decode must not touch.
            return new SheetInfo(texture, sprites);
        }
        catch (JsonException e)
        {
            throw Fail(input, "it is not valid JSON: " + e.Message);
        }
    }

    public void Create(object payload, AssetCreateContext context, List<EngineObject> output)
    {
        var sheet = (SheetInfo)payload;
        var texture = context.Resolve<Texture>(sheet.Texture)
            ?? throw new AssetFormatException(context.Bundle.Source, $"the {(atlas ? "atlas" : "sprite")} '{context.Name}' needs the texture '{sheet.Texture}', which no open bundle provides.");
        // Sprites are gathered apart from the output, so one that does not fit leaves the output
        // untouched and the atlas can still go in ahead of them.
        var sprites = new List<Sprite>(sheet.Sprites.Count);
        foreach (var info in sheet.Sprites)
        {
            try
            {
                var sprite = Sprite.Create(texture, info.Rect, info.Pivot, info.PixelsPerUnit, info.Border);
                sprite.Name = info.Name;
                sprites.Add(sprite);
            }
            catch (ArgumentOutOfRangeException e)
            {
                throw new AssetFormatException(context.Bundle.Source, $"the sprite '{info.Name}' of '{context.Name}' does not fit its texture: {e.Message}", e);
            }
        }
        if (atlas)
            output.Add(new SpriteAtlas(context.Name, sprites));
        output.AddRange(sprites);
    }

    /// <summary>
    /// Only the rect is required. A description with just "rect": [32, 0, 16, 16] gives a 16 by 16
    /// sprite at x 32, with a centred pivot, no border and 100 pixels per unit.
    /// </summary>
    private static SpriteInfo ReadSprite(JsonElement json, string name, AssetDecodeInput input)
    {
        var rect = Floats(json, "rect", 4, input) ?? throw Fail(input, $"the sprite '{name}' has no \"rect\" [x, y, width, height]");
        var pivot = Floats(json, "pivot", 2, input) ?? [0.5f, 0.5f];
        var border = Floats(json, "border", 4, input) ?? [0, 0, 0, 0];
        float ppu = json.TryGetProperty("pixelsPerUnit", out var p) && p.TryGetSingle(out float value) ? value : 100f;
        return new SpriteInfo(name, new Rect(rect[0], rect[1], rect[2], rect[3]), new Vector2(pivot[0], pivot[1]),
            new Vector4(border[0], border[1], border[2], border[3]), ppu);
    }

    /// <summary>
    /// Null means the key is absent, which lets the caller choose a default or fail. A key that is
    /// present but malformed throws instead: "pivot": [0.5] has one number where two are needed, so
    /// it is not replaced by the default.
    /// </summary>
    private static float[]? Floats(JsonElement json, string key, int count, AssetDecodeInput input)
    {
        if (!json.TryGetProperty(key, out var array))
            return null;
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() != count || array.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
            throw Fail(input, $"\"{key}\" must be a list of {count} numbers");
        return array.EnumerateArray().Select(v => v.GetSingle()).ToArray();
    }

    private static AssetFormatException Fail(AssetDecodeInput input, string problem) =>
        new(input.Source, $"its entry '{input.Name}' is not a valid sprite description: {problem}.");
}

/*
 * Turns the asset paths found in scene data into engine objects, reading files from the sample
 * folder on first request. ResolveAsset chooses by the requested type, and a sprite is built over
 * the texture of the same path. Both kinds are cached by path, so repeated requests share one
 * object.
 */
using System.Numerics;
using System.Text.Json;
using Moonhost.Engine;

namespace Moonhost.Tests;

/// <summary>
/// Assets of a sample folder for editor data: PNG files by name as textures or sprites (sprite
/// border and pixels per unit from the folder's "sprites.json"), and the default font.
/// </summary>
internal sealed class SampleAssets(string folder) : IAssetResolver
{
    readonly Dictionary<string, Texture> _textures = [];
    readonly Dictionary<string, Sprite> _sprites = [];
    /// <summary>
    /// Without the file this stays a default element, whose kind is Undefined, so the Object check
    /// in GetSprite skips it and the defaults apply.
    /// </summary>
    readonly JsonElement _spriteData = File.Exists(Path.Combine(folder, "sprites.json"))
        ? JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "sprites.json"))).RootElement
        : default;

    /// <summary>The sample folder named <paramref name="name"/> under the repository's samples/.</summary>
    public static string Folder(string name)
    {
        // Walks up from the test output folder until some ancestor contains the sample.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "samples", name);
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException($"The sample folder samples/{name} was not found above {AppContext.BaseDirectory}.");
    }

    public EngineObject? ResolveAsset(string path, Type type)
    {
        // Base types match too, so the order of these checks matters: a request for EngineObject
        // gets the font, whatever the path.
        if (type.IsAssignableFrom(typeof(Font)))
            return Font.Default;
        if (type.IsAssignableFrom(typeof(Sprite)))
            return GetSprite(path);
        if (type.IsAssignableFrom(typeof(Texture)))
            return GetTexture(path);
        return null;
    }

    Texture GetTexture(string path)
    {
        if (!_textures.TryGetValue(path, out var texture))
            _textures[path] = texture = Texture.FromImageBytes(File.ReadAllBytes(Path.Combine(folder, path)), path);
        return texture;
    }

    Sprite GetSprite(string path)
    {
        if (_sprites.TryGetValue(path, out var sprite))
            return sprite;
        var texture = GetTexture(path);
        var border = Vector4.Zero;
        float pixelsPerUnit = 100f;
        // Entries are keyed by the same relative path, and either property may be missing: the
        // border then stays zero and the scale 100.
        if (_spriteData.ValueKind == JsonValueKind.Object && _spriteData.TryGetProperty(path, out var data))
        {
            if (data.TryGetProperty("border", out var b))
                border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
            if (data.TryGetProperty("pixelsPerUnit", out var ppu))
                pixelsPerUnit = ppu.GetSingle();
        }
        sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border);
        sprite.Name = path;
        _sprites[path] = sprite;
        return sprite;
    }
}

namespace Moonhost.Engine;

/// <summary>
/// Named sprites packed together under a tag. Sprites that only know their atlas tag ask for it
/// through <see cref="AtlasRequested"/> (late binding): the handler loads the atlas and passes it to
/// the callback, or passes none. Answers are remembered per tag; handlers and answers are per engine context.
/// </summary>
public sealed class SpriteAtlas : EngineObject
{
    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string tag, IEnumerable<Sprite> sprites)
    {
        Tag = tag;
        Name = tag;
        foreach (var sprite in sprites)
            _sprites[sprite.Name] = sprite;
    }

    /// <summary>Raised with the atlas tag and the callback that takes the atlas (or none).</summary>
    public static event Action<string, Action<SpriteAtlas?>>? AtlasRequested
    {
        add => EngineDefaults.Current.AtlasRequested += value;
        remove => EngineDefaults.Current.AtlasRequested -= value;
    }

    public string Tag { get; }

    public int SpriteCount => _sprites.Count;

    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    public Sprite[] GetSprites() => [.. _sprites.Values];

    /// <summary>The atlas for a tag: one answered before, else the answer of the request handler.</summary>
    public static SpriteAtlas? Request(string tag)
    {
        var defaults = EngineDefaults.Current;
        var bound = defaults.BoundAtlases;
        if (bound.TryGetValue(tag, out var atlas) && atlas.IsAlive)
            return atlas;
        SpriteAtlas? answer = null;
        defaults.AtlasRequested?.Invoke(tag, a => answer = a);
        if (answer != null)
            bound[tag] = answer;
        return answer;
    }
}

namespace Moonhost.Engine;

/// <summary>
/// A font: metrics at integer pixel sizes and glyph bitmaps that are added to its atlas texture on
/// first use. When the atlas has to be rebuilt every glyph's uv may move; <see cref="AtlasRebuilt"/>
/// tells text that it must generate again.
/// </summary>
public abstract class Font : EngineObject
{
    /// <summary>
    /// The engine's default font (the system's Latin + CJK font). One instance per engine context,
    /// because its atlas is filled lazily by the thread that draws with it.
    /// </summary>
    public static Font Default => EngineDefaults.Current.Font;

    /// <summary>The texture holding the glyph bitmaps (white, coverage in alpha).</summary>
    public abstract Texture Texture { get; }

    /// <summary>Grows each time the atlas is rebuilt; glyphs fetched under an older value are stale.</summary>
    public int AtlasGeneration { get; private set; }

    // A list rather than a multicast delegate: labels subscribe when enabled and leave when disabled, and a
    // delegate would build a new invocation list for every label shown or hidden.
    private readonly List<Action<Font>> _atlasListeners = [];

    public event Action<Font>? AtlasRebuilt
    {
        add
        {
            if (value != null) _atlasListeners.Add(value);
        }
        remove
        {
            // Like a delegate: the last subscription equal to the one removed goes.
            int index = value == null ? -1 : _atlasListeners.LastIndexOf(value);
            if (index >= 0) _atlasListeners.RemoveAt(index);
        }
    }

    public abstract bool HasCharacter(int codepoint);

    public abstract LineMetrics GetLineMetrics(int size);

    /// <summary>Metrics only; does not touch the atlas (used for measuring and best fit).</summary>
    public abstract GlyphMetrics GetGlyphMetrics(int codepoint, int size, FontStyle style);

    /// <summary>The glyph with its place in the atlas, rasterising it on first use.</summary>
    public abstract AtlasGlyph GetGlyph(int codepoint, int size, FontStyle style);

    protected void OnAtlasRebuilt()
    {
        AtlasGeneration++;
        // A listener may subscribe or leave while told; everyone subscribed at the rebuild is told once.
        foreach (var listener in _atlasListeners.ToArray())
            listener(this);
    }

    /// <summary>Loads a TrueType font or one face of a TrueType collection.</summary>
    public static Font FromBytes(byte[] data, string name, int faceIndex = 0) => new TrueTypeFont(data, name, faceIndex);

    public static Font FromFile(string path, int faceIndex = 0)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            throw new FontFormatException($"The font file '{path}' could not be read: {e.Message}", e);
        }
        return FromBytes(data, Path.GetFileNameWithoutExtension(path), faceIndex);
    }
}

namespace Moonhost.Engine;

/// <summary>
/// The shared objects an engine context hands out when nothing more specific is given: the default
/// font, the built-in shaders, the default UI material, the white texture, and the sprite atlases
/// bound by tag with the handler that answers atlas requests. Each is made on first use and made
/// again if it was destroyed. One set per context, because fonts fill their atlas on the thread that
/// draws with them; code running without a context (tools, plain tests) gets one set per thread.
/// </summary>
public sealed class EngineDefaults
{
    [ThreadStatic] private static EngineDefaults? t_withoutContext;

    private Font? _font;
    private Material? _uiMaterial;
    private Texture? _white;
    private Dictionary<string, Shader>? _shaders;

    /// <summary>The defaults of the calling thread's context, or of the thread when it has none.</summary>
    public static EngineDefaults Current => EngineContext.CurrentOrNull?.Defaults ?? (t_withoutContext ??= new EngineDefaults());

    public Font Font => _font is { IsAlive: true } f ? f : _font = SystemFonts.CreateDefault();

    public Material UiMaterial => _uiMaterial is { IsAlive: true } m ? m : _uiMaterial = new Material(Shader.Ui) { Name = "Default UI Material" };

    public Texture White => _white is { IsAlive: true } w ? w : _white = Texture.CreateSolid(Color.White, "White");

    internal Dictionary<string, Shader> Shaders => _shaders ??= Shader.CreateBuiltIns();

    /// <summary>Atlases answered so far, by tag.</summary>
    internal Dictionary<string, SpriteAtlas> BoundAtlases { get; } = new(StringComparer.Ordinal);

    internal Action<string, Action<SpriteAtlas?>>? AtlasRequested { get; set; }
}

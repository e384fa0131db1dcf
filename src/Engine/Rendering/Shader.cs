using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// A shader as the front end knows it: a name, the properties it declares with their defaults,
/// and whether it takes fog. Every shader draws texture × vertex colour on the device; the
/// property values (colour, texture offset and scale) are applied when draws are built.
/// </summary>
public sealed class Shader : EngineObject
{
    /// <summary>UI: texture × vertex colour × "_Color" × "_MainTex" offset/scale × group alpha; fog when "_UseFog" is 1.</summary>
    public const string UiName = "Moonhost/UI";
    /// <summary>Unlit mesh: texture × "_Color" × vertex colour, fogged.</summary>
    public const string UnlitName = "Moonhost/Unlit";
    /// <summary>Vertex colour only (lines, particles), fogged.</summary>
    public const string VertexColorName = "Moonhost/VertexColor";

    readonly Dictionary<string, object> _defaults;

    Shader(string name, bool fog, Dictionary<string, object> defaults)
    {
        Name = name;
        TakesFog = fog;
        _defaults = defaults;
    }

    /// <summary>Fog applies to this shader's draws (the UI shader only when its material asks).</summary>
    public bool TakesFog { get; }

    /// <summary>Whether draws with this shader test and write depth (world meshes do, UI does not).</summary>
    public bool UsesDepth => Name != UiName;

    /// <summary>Finds a built-in shader by name; none when the name is unknown.</summary>
    public static Shader? Find(string name) => BuiltIn.GetValueOrDefault(name);

    public static Shader Ui => BuiltIn[UiName];
    public static Shader Unlit => BuiltIn[UnlitName];
    public static Shader VertexColor => BuiltIn[VertexColorName];

    public bool HasProperty(string name) => _defaults.ContainsKey(name);

    internal object? DefaultOf(string name) => _defaults.GetValueOrDefault(name);

    static Dictionary<string, Shader> BuiltIn => EngineDefaults.Current.Shaders;

    internal static Dictionary<string, Shader> CreateBuiltIns() => new()
    {
        [UiName] = new Shader(UiName, false, new() { ["_Color"] = Color.White, ["_MainTex"] = TextureSlot.Empty, ["_UseFog"] = 0f }),
        [UnlitName] = new Shader(UnlitName, true, new() { ["_Color"] = Color.White, ["_MainTex"] = TextureSlot.Empty }),
        [VertexColorName] = new Shader(VertexColorName, true, new() { ["_Color"] = Color.White }),
    };
}

/// <summary>A texture property: the texture (none = white) with its uv offset and scale.</summary>
public readonly record struct TextureSlot(Texture? Texture, Vector2 Offset, Vector2 Scale)
{
    public static TextureSlot Empty => new(null, Vector2.Zero, Vector2.One);
}

namespace Moonhost.Engine;

/// <summary>
/// The scene's render settings, one set per engine context: the global fog (see <see cref="Fog"/>)
/// and the ambient light. Every shader of the front end is unlit, so the ambient light is kept for
/// scripts and lit content to read; the fog applies to every camera pass that takes fog.
/// </summary>
public static class RenderSettings
{
    public static bool Fog { get => Engine.Fog.Enabled; set => Engine.Fog.Enabled = value; }
    public static FogMode FogMode { get => Engine.Fog.Mode; set => Engine.Fog.Mode = value; }
    public static Color FogColor { get => Engine.Fog.Color; set => Engine.Fog.Color = value; }
    public static float FogStartDistance { get => Engine.Fog.Start; set => Engine.Fog.Start = value; }
    public static float FogEndDistance { get => Engine.Fog.End; set => Engine.Fog.End = value; }
    public static float FogDensity { get => Engine.Fog.Density; set => Engine.Fog.Density = value; }

    public static Color AmbientLight { get => RenderSystem.Current.AmbientLight; set => RenderSystem.Current.AmbientLight = value; }

    /// <summary>Multiplier of the ambient light (not negative).</summary>
    public static float AmbientIntensity
    {
        get => RenderSystem.Current.AmbientIntensity;
        set => RenderSystem.Current.AmbientIntensity = value >= 0f ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The ambient intensity cannot be negative.");
    }
}

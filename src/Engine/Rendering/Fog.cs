namespace Moonhost.Engine;

/// <summary>
/// The scene's global fog, one per engine context. Each camera pass captures it when the pass
/// starts, so a before-render hook can switch it for one camera.
/// </summary>
public static class Fog
{
    static FogState State => RenderSystem.Current.FogState;

    public static bool Enabled { get => State.Enabled; set => State.Enabled = value; }
    public static FogMode Mode { get => State.Mode; set => State.Mode = value; }
    public static Color Color { get => State.Color; set => State.Color = value; }
    public static float Start { get => State.Start; set => State.Start = value; }
    public static float End { get => State.End; set => State.End = value; }
    public static float Density { get => State.Density; set => State.Density = value; }

    public static FogSettings Capture() => new(State.Enabled, State.Mode, State.Color, State.Start, State.End, State.Density);
}

internal sealed class FogState
{
    public bool Enabled;
    public FogMode Mode = FogMode.Linear;
    public Color Color = new(0.5f, 0.5f, 0.5f, 1f);
    public float Start;
    public float End = 300f;
    public float Density = 0.01f;
}

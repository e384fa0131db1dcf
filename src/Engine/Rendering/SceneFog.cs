namespace Moonhost.Engine;

/// <summary>Scene data for the global fog: while enabled, the fog is on with these settings.</summary>
public sealed class SceneFog : Behaviour
{
    [EditorField] FogMode mode = FogMode.Linear;
    [EditorField] Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    [EditorField] float start = 0f;
    [EditorField] float end = 300f;
    [EditorField] float density = 0.01f;

    protected internal override void OnEnable()
    {
        Fog.Mode = mode;
        Fog.Color = fogColor;
        Fog.Start = start;
        Fog.End = end;
        Fog.Density = density;
        Fog.Enabled = true;
    }

    protected internal override void OnDisable() => Fog.Enabled = false;
}

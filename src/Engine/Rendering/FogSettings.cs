namespace Moonhost.Engine;

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}

/// <summary>Fog as one camera pass sees it (captured when the pass is built, so render hooks can change it).</summary>
public readonly record struct FogSettings(bool Enabled, FogMode Mode, Color Color, float Start, float End, float Density)
{
    public static FogSettings None => new(false, FogMode.Linear, Color.Clear, 0, 1, 0);

    /// <summary>Share of the surface colour kept at view distance <paramref name="distance"/> (1 = no fog).</summary>
    public float Visibility(float distance)
    {
        if (!Enabled)
            return 1f;
        float f = Mode switch
        {
            FogMode.Linear => End > Start ? (End - distance) / (End - Start) : 1f,
            FogMode.Exponential => MathF.Exp(-Density * distance),
            _ => MathF.Exp(-(Density * distance) * (Density * distance)),
        };
        return Math.Clamp(f, 0f, 1f);
    }
}

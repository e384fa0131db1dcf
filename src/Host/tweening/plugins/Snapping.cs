namespace Moonhost.Host.Tweening;

/// <summary>Rounding of snapped tween values.</summary>
internal static class Snapping
{
    /// <summary>The nearest whole number, halves to the even neighbour (2.5 → 2, 3.5 → 4, −2.5 → −2).</summary>
    public static float Round(float value) => (float)Math.Round((double)value, MidpointRounding.ToEven);
}

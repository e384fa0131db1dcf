namespace Moonhost.Engine;

public struct GradientColorKey
{
    public Color Color;
    public float Time;

    public GradientColorKey(Color color, float time)
    {
        Color = color; Time = time;
    }
}

public struct GradientAlphaKey
{
    public float Alpha;
    public float Time;

    public GradientAlphaKey(float alpha, float time)
    {
        Alpha = alpha; Time = time;
    }
}

public enum GradientMode
{
    /// <summary>Linear blend between neighbouring keys.</summary>
    Blend,
    /// <summary>Steps: between two keys the later key's value applies.</summary>
    Fixed,
}

/// <summary>
/// Colour over a 0..1 parameter from up to 8 colour keys and 8 alpha keys, blended linearly, ends held.
/// The default gradient is opaque white. Cloning copies it.
/// </summary>
public sealed class ColorGradient
{
    public const int MaxKeys = 8;

    private GradientColorKey[] colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    private GradientAlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    /// <summary>A copy of the colour keys in time order; at most <see cref="MaxKeys"/>.</summary>
    public GradientColorKey[] ColorKeys
    {
        get => (GradientColorKey[])colorKeys.Clone();
        set => colorKeys = Checked(value, "colour", static k => k.Time);
    }

    /// <summary>A copy of the alpha keys in time order; at most <see cref="MaxKeys"/>.</summary>
    public GradientAlphaKey[] AlphaKeys
    {
        get => (GradientAlphaKey[])alphaKeys.Clone();
        set => alphaKeys = Checked(value, "alpha", static k => k.Time);
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        var checkedColors = Checked(colors, "colour", static k => k.Time);
        alphaKeys = Checked(alphas, "alpha", static k => k.Time);
        colorKeys = checkedColors;
    }

    public Color Evaluate(float time)
    {
        Color rgb = Sample(colorKeys, time, static k => k.Time, static k => k.Color, Color.LerpUnclamped, Color.White);
        float alpha = Sample(alphaKeys, time, static k => k.Time, static k => k.Alpha, MathUtil.LerpUnclamped, 1f);
        return new Color(rgb.R, rgb.G, rgb.B, alpha);
    }

    public ColorGradient Clone() => new()
    {
        colorKeys = (GradientColorKey[])colorKeys.Clone(),
        alphaKeys = (GradientAlphaKey[])alphaKeys.Clone(),
        Mode = Mode,
    };

    private TValue Sample<TKey, TValue>(TKey[] keys, float time, Func<TKey, float> timeOf, Func<TKey, TValue> valueOf,
        Func<TValue, TValue, float, TValue> lerp, TValue none)
    {
        if (keys.Length == 0) return none;
        if (time <= timeOf(keys[0])) return valueOf(keys[0]);
        if (time >= timeOf(keys[^1])) return valueOf(keys[^1]);
        int i = 1;
        while (timeOf(keys[i]) < time) i++;
        TKey a = keys[i - 1], b = keys[i];
        if (Mode == GradientMode.Fixed) return valueOf(b);
        float span = timeOf(b) - timeOf(a);
        float t = span <= 0f ? 1f : (time - timeOf(a)) / span;
        return lerp(valueOf(a), valueOf(b), t);
    }

    private static TKey[] Checked<TKey>(TKey[] keys, string kind, Func<TKey, float> timeOf)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length > MaxKeys)
            throw new ArgumentException(
                $"A colour gradient holds at most {MaxKeys} {kind} keys, but {keys.Length} were given; merge or drop some keys.",
                nameof(keys));
        var copy = (TKey[])keys.Clone();
        Array.Sort(copy, (a, b) => timeOf(a).CompareTo(timeOf(b)));
        return copy;
    }
}

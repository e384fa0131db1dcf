namespace Moonhost.Engine;

public enum MinMaxCurveMode
{
    Constant,
    /// <summary>A random value between <see cref="MinMaxCurve.Min"/> and <see cref="MinMaxCurve.Max"/>.</summary>
    TwoConstants,
    /// <summary><see cref="MinMaxCurve.Curve"/> × <see cref="MinMaxCurve.Multiplier"/>.</summary>
    Curve,
    /// <summary>A random value between <see cref="MinMaxCurve.CurveMin"/> and <see cref="MinMaxCurve.Curve"/>, × the multiplier.</summary>
    TwoCurves,
}

/// <summary>A particle value given as a constant, a random range, a curve or a random range between two curves.</summary>
public sealed class MinMaxCurve
{
    public MinMaxCurveMode Mode;
    /// <summary>The constant, or the low end of the range.</summary>
    public float Min;
    /// <summary>The high end of the range.</summary>
    public float Max;
    public Curve? Curve;
    public Curve? CurveMin;
    public float Multiplier = 1f;

    public MinMaxCurve() { }

    public MinMaxCurve(float constant) => Min = Max = constant;

    public MinMaxCurve(float min, float max)
    {
        Mode = MinMaxCurveMode.TwoConstants;
        Min = min;
        Max = max;
    }

    public MinMaxCurve(Curve curve, float multiplier = 1f)
    {
        Mode = MinMaxCurveMode.Curve;
        Curve = curve;
        Multiplier = multiplier;
    }

    /// <summary>The value at curve time <paramref name="t"/> (0..1) for the random pick <paramref name="random"/> (0..1).</summary>
    public float Evaluate(float t, float random) => Mode switch
    {
        MinMaxCurveMode.Constant => Min,
        MinMaxCurveMode.TwoConstants => Min + (Max - Min) * random,
        MinMaxCurveMode.Curve => (Curve?.Evaluate(t) ?? 0f) * Multiplier,
        _ => ((CurveMin?.Evaluate(t) ?? 0f) + ((Curve?.Evaluate(t) ?? 0f) - (CurveMin?.Evaluate(t) ?? 0f)) * random) * Multiplier,
    };

    /// <summary>Whether the value can differ between particles born at the same time.</summary>
    internal bool NeedsRandom => Mode is MinMaxCurveMode.TwoConstants or MinMaxCurveMode.TwoCurves;
}

public enum MinMaxGradientMode
{
    Color,
    TwoColors,
    Gradient,
    TwoGradients,
}

/// <summary>A particle colour given as a colour, a random blend of two, a gradient or a random blend of two gradients.</summary>
public sealed class MinMaxGradient
{
    public MinMaxGradientMode Mode;
    public Color ColorMin = Color.White;
    public Color ColorMax = Color.White;
    public ColorGradient? Gradient;
    public ColorGradient? GradientMin;

    public MinMaxGradient() { }

    public MinMaxGradient(Color color) => ColorMin = ColorMax = color;

    public MinMaxGradient(Color min, Color max)
    {
        Mode = MinMaxGradientMode.TwoColors;
        ColorMin = min;
        ColorMax = max;
    }

    public MinMaxGradient(ColorGradient gradient)
    {
        Mode = MinMaxGradientMode.Gradient;
        Gradient = gradient;
    }

    public Color Evaluate(float t, float random) => Mode switch
    {
        MinMaxGradientMode.Color => ColorMin,
        MinMaxGradientMode.TwoColors => Color.LerpUnclamped(ColorMin, ColorMax, random),
        MinMaxGradientMode.Gradient => Gradient?.Evaluate(t) ?? Color.White,
        _ => Color.LerpUnclamped(GradientMin?.Evaluate(t) ?? Color.White, Gradient?.Evaluate(t) ?? Color.White, random),
    };
}

using System.Text.Json;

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

/// <summary>
/// A particle value given as a constant, a random range, a curve or a random range between two curves. In
/// editor data: a number (constant), [min, max] (range), or an object with mode, min, max, curve, curveMin
/// and multiplier.
/// </summary>
public sealed class MinMaxCurve : IEditorDataValue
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

    void IEditorDataValue.Read(JsonElement json, EditorDataReadContext context)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Number:
                Min = Max = json.GetSingle();
                return;
            case JsonValueKind.Array when json.GetArrayLength() == 2 && json[0].ValueKind == JsonValueKind.Number && json[1].ValueKind == JsonValueKind.Number:
                Mode = MinMaxCurveMode.TwoConstants;
                Min = json[0].GetSingle();
                Max = json[1].GetSingle();
                return;
            case JsonValueKind.Object:
                foreach (var p in json.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "mode": Mode = (MinMaxCurveMode)context.ReadValue(p.Value, typeof(MinMaxCurveMode))!; break;
                        case "min": Min = (float)context.ReadValue(p.Value, typeof(float))!; break;
                        case "max": Max = (float)context.ReadValue(p.Value, typeof(float))!; break;
                        case "curve": Curve = (Curve?)context.ReadValue(p.Value, typeof(Curve)); break;
                        case "curveMin": CurveMin = (Curve?)context.ReadValue(p.Value, typeof(Curve)); break;
                        case "multiplier": Multiplier = (float)context.ReadValue(p.Value, typeof(float))!; break;
                        default: throw context.Fail($"unknown key '{p.Name}'; a value's keys are mode, min, max, curve, curveMin and multiplier.");
                    }
                }
                return;
            default:
                throw context.Fail("expected a number, [min, max] or an object with mode, min, max, curve, curveMin and multiplier.");
        }
    }

    IEditorDataValue IEditorDataValue.CloneFor(IObjectRemap remap) => new MinMaxCurve
    {
        Mode = Mode, Min = Min, Max = Max, Curve = Curve?.Clone(), CurveMin = CurveMin?.Clone(), Multiplier = Multiplier,
    };
}

public enum MinMaxGradientMode
{
    Color,
    TwoColors,
    Gradient,
    TwoGradients,
}

/// <summary>
/// A particle colour given as a colour, a random blend of two, a gradient or a random blend of two gradients.
/// In editor data: a colour, or an object with mode, colorMin, colorMax, gradient and gradientMin.
/// </summary>
public sealed class MinMaxGradient : IEditorDataValue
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

    void IEditorDataValue.Read(JsonElement json, EditorDataReadContext context)
    {
        if (json.ValueKind != JsonValueKind.Object || json.TryGetProperty("r", out _))
        {
            ColorMin = ColorMax = (Color)context.ReadValue(json, typeof(Color))!;
            return;
        }
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "mode": Mode = (MinMaxGradientMode)context.ReadValue(p.Value, typeof(MinMaxGradientMode))!; break;
                case "colorMin": ColorMin = (Color)context.ReadValue(p.Value, typeof(Color))!; break;
                case "colorMax": ColorMax = (Color)context.ReadValue(p.Value, typeof(Color))!; break;
                case "gradient": Gradient = (ColorGradient?)context.ReadValue(p.Value, typeof(ColorGradient)); break;
                case "gradientMin": GradientMin = (ColorGradient?)context.ReadValue(p.Value, typeof(ColorGradient)); break;
                default: throw context.Fail($"unknown key '{p.Name}'; a colour's keys are mode, colorMin, colorMax, gradient and gradientMin.");
            }
        }
    }

    IEditorDataValue IEditorDataValue.CloneFor(IObjectRemap remap) => new MinMaxGradient
    {
        Mode = Mode, ColorMin = ColorMin, ColorMax = ColorMax, Gradient = Gradient?.Clone(), GradientMin = GradientMin?.Clone(),
    };
}

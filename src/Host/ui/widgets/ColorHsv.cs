using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>Hue, saturation and value, each 0 … 1, to and from red, green and blue.</summary>
public static class ColorHsv
{
    /// <summary>Greys have hue 0 and saturation 0; black has value 0.</summary>
    public static (float H, float S, float V) FromRgb(float r, float g, float b)
    {
        float max = MathF.Max(r, MathF.Max(g, b));
        float min = MathF.Min(r, MathF.Min(g, b));
        float delta = max - min;
        if (max <= 0)
            return (0, 0, 0);
        if (delta <= 0)
            return (0, 0, max);
        float h;
        if (max == r)
            h = (g - b) / delta;
        else if (max == g)
            h = 2 + (b - r) / delta;
        else
            h = 4 + (r - g) / delta;
        h /= 6;
        if (h < 0)
            h += 1;
        return (h, delta / max, max);
    }

    /// <summary>Hue wraps: 1 is red again, like 0.</summary>
    public static Color ToRgb(float h, float s, float v, float a = 1)
    {
        if (s <= 0)
            return new Color(v, v, v, a);
        float sector = (h - MathF.Floor(h)) * 6;
        int i = (int)sector;
        float f = sector - i;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }
}

namespace Moonhost.Engine;

/// <summary>How a key moves on to the next one.</summary>
public enum KeyEaseKind
{
    Linear,
    /// <summary>The key's value holds until the next key.</summary>
    Stepped,
    /// <summary>A cubic Bézier from (0, 0) to (1, 1) through two control points, time on x and progress on y.</summary>
    Bezier,
}

/// <summary>The easing from one key to the next. Control point x values are kept within 0..1 so time never runs backwards.</summary>
public readonly struct KeyEase
{
    public KeyEase(KeyEaseKind kind, float x1 = 0, float y1 = 0, float x2 = 1, float y2 = 1)
    {
        Kind = kind;
        X1 = Math.Clamp(x1, 0f, 1f);
        Y1 = y1;
        X2 = Math.Clamp(x2, 0f, 1f);
        Y2 = y2;
    }

    public static KeyEase Linear => new(KeyEaseKind.Linear);
    public static KeyEase Stepped => new(KeyEaseKind.Stepped);
    public static KeyEase Bezier(float x1, float y1, float x2, float y2) => new(KeyEaseKind.Bezier, x1, y1, x2, y2);

    public KeyEaseKind Kind { get; }
    public float X1 { get; }
    public float Y1 { get; }
    public float X2 { get; }
    public float Y2 { get; }

    /// <summary>Progress (0 at this key, 1 at the next) at the fraction <paramref name="u"/> of the time between them.</summary>
    public float Progress(float u)
    {
        switch (Kind)
        {
            case KeyEaseKind.Stepped: return u >= 1f ? 1f : 0f;
            case KeyEaseKind.Linear: return u;
        }
        if (u <= 0f) return 0f;
        if (u >= 1f) return 1f;
        // Solve x(s) = u for the curve parameter s (x is monotonic for control x in 0..1): Newton's
        // steps from s = u, falling back to halving when a step leaves the bracket or stalls.
        float lo = 0f, hi = 1f, s = u;
        for (int i = 0; i < 24; i++)
        {
            float x = Cubic(X1, X2, s) - u;
            if (MathF.Abs(x) < 1e-6f) break;
            if (x > 0) hi = s; else lo = s;
            float slope = CubicSlope(X1, X2, s);
            float next = slope > 1e-6f ? s - x / slope : -1f;
            s = next > lo && next < hi ? next : (lo + hi) / 2;
        }
        return Cubic(Y1, Y2, s);
    }

    // B(s) with end points 0 and 1 and control values p1, p2.
    static float Cubic(float p1, float p2, float s)
    {
        float r = 1 - s;
        return 3 * r * r * s * p1 + 3 * r * s * s * p2 + s * s * s;
    }

    static float CubicSlope(float p1, float p2, float s)
    {
        float r = 1 - s;
        return 3 * r * r * p1 + 6 * r * s * (p2 - p1) + 3 * s * s * (1 - p2);
    }
}

namespace Moonhost.Engine;

/// <summary>
/// Where content sits inside a box that it does not fill: text in its label, children in their layout group.
/// </summary>
public enum Alignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

internal static class AlignmentExtensions
{
    /// <summary>0 = left, 0.5 = centre, 1 = right.</summary>
    public static float Horizontal(this Alignment a) => (int)a % 3 * 0.5f;

    /// <summary>0 = upper, 0.5 = middle, 1 = lower.</summary>
    public static float Vertical(this Alignment a) => (int)a / 3 * 0.5f;
}

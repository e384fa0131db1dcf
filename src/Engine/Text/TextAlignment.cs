/*
 * Alignment and overflow choices for text, with each alignment convertible to a horizontal and a
 * vertical fraction.
 */
namespace Moonhost.Engine;

/// <summary>
/// Order matters: value % 3 is the column, value / 3 the row, so MiddleRight (5) gives 1 and 0.5.
/// </summary>
public enum TextAlignment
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

public enum HorizontalOverflow
{
    Wrap,
    Overflow,
}

public enum VerticalOverflow
{
    Truncate,
    Overflow,
}

internal static class TextAlignmentExtensions
{
    /// <summary>0 = left, 0.5 = centre, 1 = right.</summary>
    public static float Horizontal(this TextAlignment a) => (int)a % 3 * 0.5f;

    /// <summary>0 = upper, 0.5 = middle, 1 = lower.</summary>
    public static float Vertical(this TextAlignment a) => (int)a / 3 * 0.5f;
}

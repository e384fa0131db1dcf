namespace Moonhost.Engine;

/// <summary>Space kept free inside a group's rect, in pixels of the rect.</summary>
public struct LayoutPadding
{
    public int Left;
    public int Right;
    public int Top;
    public int Bottom;

    public LayoutPadding(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    /// <summary>Padding at the start of an axis: left for 0, top for 1.</summary>
    public readonly int Start(int axis) => axis == 0 ? Left : Top;

    public readonly int Total(int axis) => axis == 0 ? Left + Right : Top + Bottom;
}

public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

public enum GridAxis
{
    Horizontal,
    Vertical,
}

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

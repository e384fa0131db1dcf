namespace Moonhost.Host.Tweening;

/// <summary>Restricts a vector tween to one component. <see cref="W"/> and <see cref="None"/> move every component.</summary>
public enum AxisConstraint
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 3,
    W = 4,
}

/// <summary>Options of a float tween.</summary>
public struct FloatOptions
{
    /// <summary>Round every value handed to the setter to a whole number.</summary>
    public bool snapping;
}

/// <summary>Options of a 2-vector or 3-vector tween.</summary>
public struct VectorOptions
{
    /// <summary>The one component the tween moves, or <see cref="AxisConstraint.None"/> for all.</summary>
    public AxisConstraint axis_constraint_;

    /// <summary>Round every component handed to the setter to a whole number.</summary>
    public bool snapping_;
}

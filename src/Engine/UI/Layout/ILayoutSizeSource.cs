namespace Moonhost.Engine;

/// <summary>
/// A component that tells layout how big its object wants to be. Negative values mean "no opinion";
/// when several sources on one object have an opinion the one with the highest priority wins.
/// <see cref="ComputeLayoutInput"/> is called bottom-up before the values are read for an axis
/// (0 = horizontal, 1 = vertical), so a group can sum its children first.
/// </summary>
public interface ILayoutSizeSource
{
    void ComputeLayoutInput(int axis);

    float GetMinSize(int axis);

    float GetPreferredSize(int axis);

    float GetFlexibleSize(int axis);

    int LayoutPriority { get; }
}

/// <summary>A component that sets rect sizes or positions during layout, top-down, per axis.</summary>
public interface ILayoutController
{
    void ApplyLayout(int axis);
}

/// <summary>A controller that places its children (as opposed to one that sizes its own rect).</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>Lets an object opt out of its parent group's layout.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

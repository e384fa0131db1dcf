using System.Numerics;

namespace Moonhost.Host.Tweening;

/// <summary>
/// The vector plugins' arithmetic, written once on 3-vectors: the 2-vector plugin widens its values
/// with z = 0 and passes <c>dimensions</c> = 2, so that a Z constraint means "all components" there.
/// </summary>
internal static class VectorPluginMath
{
    /// <summary>The component index an axis constraint selects, or −1 when every component moves.</summary>
    public static int ConstrainedAxis(AxisConstraint constraint, int dimensions)
    {
        int axis = constraint switch
        {
            AxisConstraint.X => 0,
            AxisConstraint.Y => 1,
            AxisConstraint.Z => 2,
            _ => -1,
        };
        return axis < dimensions ? axis : -1;
    }

    /// <summary>End minus start, on the constrained axis only when there is one.</summary>
    public static Vector3 ChangeValue(Vector3 start, Vector3 end, int axis)
    {
        Vector3 change = end - start;
        return axis < 0 ? change : Only(change, axis);
    }

    /// <summary>
    /// The vector a from-call writes at once: the constrained axis from <paramref name="from"/>, the
    /// other components as the target has them (everything from <paramref name="from"/> without a constraint).
    /// </summary>
    public static Vector3 FromValue(Vector3 from, Vector3 current, int axis, bool snapping)
    {
        Vector3 value = axis < 0 ? from : With(current, axis, from[axis]);
        return snapping ? Snap(value) : value;
    }

    /// <summary>
    /// The eased value: every component moves without a constraint; with one, only the constrained
    /// component is replaced in <paramref name="current"/>, so the others stay as something else set them.
    /// </summary>
    public static Vector3 Evaluate(Vector3 current, Vector3 start, Vector3 change, float eased, int axis, bool snapping)
    {
        if (axis < 0)
        {
            Vector3 value = start + change * eased;
            return snapping ? Snap(value) : value;
        }
        float component = start[axis] + change[axis] * eased;
        return With(current, axis, snapping ? Snapping.Round(component) : component);
    }

    public static Vector3 Snap(Vector3 v) => new(Snapping.Round(v.X), Snapping.Round(v.Y), Snapping.Round(v.Z));

    private static Vector3 Only(Vector3 v, int axis) => With(Vector3.Zero, axis, v[axis]);

    private static Vector3 With(Vector3 v, int axis, float component)
    {
        v[axis] = component;
        return v;
    }
}

using System.Numerics;

namespace Moonhost.Host;

/// <summary>A node of a <see cref="BezierCurve"/>: its position, its two handles (absolute positions) and the
/// measured segment toward the next node.</summary>
public sealed class BezierNode
{
    public Vector3 pos = Vector3.Zero;
    public Vector3 in_pos = -Vector3.UnitX;
    public Vector3 out_pos = Vector3.UnitX;
    public float length;
    /// <summary>Entry j: the curve parameter at which the segment's measured length first passes j / 20 of it.</summary>
    public float[]? length_map;
}

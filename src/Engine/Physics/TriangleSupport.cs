/*
 * Tells the narrow phase which corner of a triangle lies farthest along a direction; on a tie the
 * earlier corner wins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Moonhost.Engine;

/// <summary>Support map of a triangle given around its centre.</summary>
internal readonly struct TriangleSupport(Vector3 a, Vector3 b, Vector3 c) : ISupportMappable
{
    public void SupportMap(in JVector direction, out JVector result)
    {
        Vector3 d = direction;
        float da = Vector3.Dot(a, d), db = Vector3.Dot(b, d), dc = Vector3.Dot(c, d);
        result = da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
    }

    /// <summary>
    /// Zero is right only because the corners are given relative to their centre.
    /// </summary>
    public void GetCenter(out JVector point) => point = JVector.Zero;
}

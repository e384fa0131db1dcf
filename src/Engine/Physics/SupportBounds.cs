/*
 * Computes the world axis-aligned box of a support-mapped shape by asking its support map for the
 * extreme point both ways along each axis, so no formula per shape is needed.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Moonhost.Engine;

internal static class SupportBounds
{
    /// <summary>World bounds of a support-mapped shape: its extreme points along the six axis directions.</summary>
    public static JBoundingBox Of<T>(in T shape, in JQuaternion orientation, in JVector position) where T : ISupportMappable
    {
        Quaternion rotation = orientation;
        // The support map takes directions in the shape's own space, so each world axis is turned
        // back first. The conjugate is the inverse only while the orientation has unit length.
        var inverse = Quaternion.Conjugate(rotation);
        Vector3 min = default, max = default;
        for (int axis = 0; axis < 3; axis++)
        {
            var unit = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
            shape.SupportMap(Vector3.Transform(unit, inverse), out var hi);
            shape.SupportMap(Vector3.Transform(-unit, inverse), out var lo);
            float hiValue = Vector3.Dot(Vector3.Transform((Vector3)hi, rotation), unit);
            float loValue = Vector3.Dot(Vector3.Transform((Vector3)lo, rotation), unit);
            SetAxis(ref max, axis, hiValue);
            SetAxis(ref min, axis, loValue);
        }
        Vector3 p = position;
        // The extremes were measured about the shape's origin; position moves them into the world.
        return new JBoundingBox(min + p, max + p);
    }

    private static void SetAxis(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }
}

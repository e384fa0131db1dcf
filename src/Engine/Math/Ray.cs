using System.Numerics;

namespace Moonhost.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = MathUtil.SafeNormalize(direction);
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Distance along the ray to the plane through <paramref name="planePoint"/>; false when parallel.
    /// The distance may be negative (the plane lies behind the origin).</summary>
    public bool IntersectPlane(Vector3 planePoint, Vector3 planeNormal, out float distance)
    {
        float denominator = Vector3.Dot(planeNormal, Direction);
        if (MathF.Abs(denominator) < 1e-7f)
        {
            distance = 0;
            return false;
        }
        distance = Vector3.Dot(planePoint - Origin, planeNormal) / denominator;
        return true;
    }

    public override string ToString() => $"Ray({Origin}, {Direction})";
}

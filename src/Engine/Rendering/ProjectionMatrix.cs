using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Projection matrices for row vectors in view space (x right, y up, z forward, away from the
/// viewer), mapping z from the near plane (−1) to the far plane (+1) of clip space.
/// </summary>
public static class ProjectionMatrix
{
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 2f / (right - left);
        m.M22 = 2f / (top - bottom);
        m.M33 = 2f / (far - near);
        m.M41 = -(right + left) / (right - left);
        m.M42 = -(top + bottom) / (top - bottom);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    /// <param name="fieldOfViewY">Vertical field of view in degrees.</param>
    public static Matrix4x4 Perspective(float fieldOfViewY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewY * (MathF.PI / 180f) * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }
}

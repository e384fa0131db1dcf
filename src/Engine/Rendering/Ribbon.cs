/*
 * Builds a strip from two vertices per point, pushed apart at right angles to the line and the
 * view, and two triangles per gap between points. Everything is appended to the given buffer; with
 * fewer than two points nothing is added and the buffer's current index count is returned.
 */
using System.Numerics;

namespace Moonhost.Engine;

/// <summary>A camera-facing strip through world points, with a width and colour per point (lines and trails).</summary>
internal static class Ribbon
{
    /// <summary>
    /// `t` follows the point's index, not the distance travelled: of five points, the second gets
    /// 0.25.
    /// </summary>
    public delegate (float Width, Color Color) PointStyle(int index, float t);

    /// <summary>Appends the strip's vertices and triangles; returns the first index added.</summary>
    public static int Append(DrawBuffer buffer, ReadOnlySpan<Vector3> points, Camera camera, Color tint, PointStyle style)
    {
        int n = points.Length;
        int firstIndex = buffer.IndexCount;
        if (n < 2)
            return firstIndex;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var v = buffer.AddVertices(n * 2, out int baseVertex);
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            // The direction spans both neighbours, which smooths corners; clamping makes the end
            // points use their single segment.
            var along = points[Math.Min(i + 1, n - 1)] - points[Math.Max(i - 1, 0)];
            // Orthographic view rays are all parallel, so the camera's forward serves every point;
            // in perspective the ray runs from the eye to the point.
            var side = MathUtil.SafeNormalize(Vector3.Cross(along, camera.Orthographic ? forward : p - eye));
            float t = (float)i / (n - 1);
            var (width, color) = style(i, t);
            Color32 c = color * tint;
            v[i * 2] = new DrawVertex(p + side * (width * 0.5f), new Vector2(t, 1), c);
            v[i * 2 + 1] = new DrawVertex(p - side * (width * 0.5f), new Vector2(t, 0), c);
        }
        Span<int> quad = stackalloc int[6];
        for (int i = 0; i < n - 1; i++)
        {
            // Point i owns vertices 2i and 2i + 1, so gap 1 gives triangles 2, 4, 5 and 5, 3, 2.
            int a = i * 2;
            quad[0] = a; quad[1] = a + 2; quad[2] = a + 3; quad[3] = a + 3; quad[4] = a + 1; quad[5] = a;
            buffer.AddIndices(quad, baseVertex);
        }
        return firstIndex;
    }
}

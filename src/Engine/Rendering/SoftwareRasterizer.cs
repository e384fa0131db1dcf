/*
 * Rasterizes triangles into a colour array and a depth array of equal size. `Draw` takes a
 * command's triangles to clip space, and `Triangle` maps them to pixels, then tests depth,
 * samples, fogs and blends each covered pixel. `Resize` has to come first, and the area passed in
 * must lie inside the arrays, because pixels are addressed as y * Width + x. Commands must arrive
 * in drawing order, since blending reads what is already there.
 */
using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Draws passes on the CPU, the way the GPU program does (texture × vertex colour, fog by view
/// distance, blending, scissor, optional depth test, no culling), into a bottom-up pixel array. Slow
/// but exact enough for headless screenshots and pixel checks. Triangles reaching behind the camera
/// are dropped rather than clipped.
/// </summary>
internal sealed class SoftwareRasterizer
{
    Color32[] _color = [];
    float[] _depth = [];

    public int Width { get; private set; }
    public int Height { get; private set; }
    public Color32[] Pixels => _color;

    /// <summary>
    /// An unchanged size keeps the old pixels and depths. New arrays start at zero, and a stored
    /// depth of 0 rejects anything deeper, so a clear has to set the depths before depth-tested
    /// draws.
    /// </summary>
    public void Resize(int width, int height)
    {
        if (width == Width && height == Height)
            return;
        Width = width;
        Height = height;
        _color = new Color32[width * height];
        _depth = new float[width * height];
    }

    /// <summary>
    /// Only a solid colour clear touches the colours; other modes except `Nothing` reset depth
    /// alone. Pixels outside the area keep both.
    /// </summary>
    public void Clear(DrawPass pass, RectInt area)
    {
        if (pass.Clear == ClearMode.Nothing)
            return;
        Color32 c = pass.ClearColor;
        for (int y = area.Y; y < area.YMax; y++)
            for (int x = area.X; x < area.XMax; x++)
            {
                if (pass.Clear == ClearMode.SolidColor)
                    _color[y * Width + x] = c;
                _depth[y * Width + x] = float.MaxValue;
            }
    }

    public void Draw(DrawPass pass, in DrawCommand command, RectInt area)
    {
        // Vectors are rows here, so the view is applied first and stands on the left.
        var mvp = pass.View * pass.Projection;
        var vertices = command.Buffer.Vertices;
        var indices = command.Buffer.Indices;
        var viewport = pass.Viewport;
        bool fog = command.Fog && pass.Fog.Enabled;
        Span<Vector4> clip = stackalloc Vector4[3];
        Span<float> distance = stackalloc float[3];
        // Indices left over after the last full triangle are ignored: a count of 7 draws two
        // triangles.
        for (int i = command.FirstIndex; i + 2 < command.FirstIndex + command.IndexCount; i += 3)
        {
            bool behind = false;
            for (int k = 0; k < 3; k++)
            {
                var p = vertices[indices[i + k]].Position;
                clip[k] = Vector4.Transform(new Vector4(p, 1), mvp);
                // Fog distance is depth along the view axis, not the straight line to the eye, so
                // fog doesn't thicken towards the screen's edges.
                distance[k] = MathF.Abs(Vector3.Transform(p, pass.View).Z);
                // Dividing by a W of zero or less would blow up or mirror the point, so one such
                // vertex drops the whole triangle.
                behind |= clip[k].W <= 1e-6f;
            }
            if (!behind)
                Triangle(pass, command, area, viewport, clip, distance, vertices[indices[i]], vertices[indices[i + 1]], vertices[indices[i + 2]], fog);
        }
    }

    void Triangle(DrawPass pass, in DrawCommand command, RectInt area, RectInt viewport, ReadOnlySpan<Vector4> clip, ReadOnlySpan<float> distance,
        in DrawVertex a, in DrawVertex b, in DrawVertex c, bool fog)
    {
        // Clip x and y of −1 to 1 map onto the viewport: with X = 100 and Width = 200, a divided x
        // of 0.5 lands at 250.
        Span<Vector3> s = stackalloc Vector3[3]; // screen x, y and 1/w
        for (int k = 0; k < 3; k++)
        {
            float invW = 1f / clip[k].W;
            s[k] = new Vector3(viewport.X + (clip[k].X * invW + 1) * 0.5f * viewport.Width,
                viewport.Y + (clip[k].Y * invW + 1) * 0.5f * viewport.Height, invW);
        }
        // The sign depends on the winding. Dividing the edge values by it makes the weights
        // positive inside for both windings, which is why nothing is culled; near-zero areas are
        // left out before that division.
        float twiceArea = Edge(s[0], s[1], s[2].X, s[2].Y);
        if (MathF.Abs(twiceArea) < 1e-8f)
            return;
        // Limiting the triangle's bounding box to the area does the scissoring; `XMax` and `YMax`
        // are exclusive, hence the − 1.
        int x0 = Math.Max(area.X, (int)MathF.Floor(MathF.Min(s[0].X, MathF.Min(s[1].X, s[2].X))));
        int x1 = Math.Min(area.XMax - 1, (int)MathF.Ceiling(MathF.Max(s[0].X, MathF.Max(s[1].X, s[2].X))));
        int y0 = Math.Max(area.Y, (int)MathF.Floor(MathF.Min(s[0].Y, MathF.Min(s[1].Y, s[2].Y))));
        int y1 = Math.Min(area.YMax - 1, (int)MathF.Ceiling(MathF.Max(s[0].Y, MathF.Max(s[1].Y, s[2].Y))));
        var texture = command.Texture;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                // Coverage is tested at the pixel's centre.
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = Edge(s[1], s[2], px, py) / twiceArea, w1 = Edge(s[2], s[0], px, py) / twiceArea, w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0)
                    continue;
                // Perspective-correct weights.
                float p0 = w0 * s[0].Z, p1 = w1 * s[1].Z, p2 = w2 * s[2].Z, sum = p0 + p1 + p2;
                // Scaling to a sum of 1 completes the correction: equal screen weights of 0.5 at W
                // = 1 and W = 3 become 0.75 and 0.25, favouring the nearer vertex.
                p0 /= sum; p1 /= sum; p2 /= sum;
                int index = y * Width + x;
                float depth = p0 * clip[0].Z / clip[0].W + p1 * clip[1].Z / clip[1].W + p2 * clip[2].Z / clip[2].W;
                if (command.DepthTest)
                {
                    // Equal depth passes, so a renderer's second material can draw over its first
                    // on the same geometry.
                    if (depth > _depth[index])
                        continue;
                    _depth[index] = depth;
                }
                var uv = a.Uv * p0 + b.Uv * p1 + c.Uv * p2;
                var tint = (Vector4)(Color)a.Color * p0 + (Vector4)(Color)b.Color * p1 + (Vector4)(Color)c.Color * p2;
                var src = (Vector4)Sample(texture, uv) * tint;
                if (fog)
                {
                    float keep = pass.Fog.Visibility(distance[0] * p0 + distance[1] * p1 + distance[2] * p2);
                    var f = (Vector4)pass.Fog.Color;
                    // A `keep` of 1 leaves the colour as it is and 0 gives pure fog; alpha stays
                    // untouched so the blend below keeps its coverage.
                    src = new Vector4(f.X + (src.X - f.X) * keep, f.Y + (src.Y - f.Y) * keep, f.Z + (src.Z - f.Z) * keep, src.W);
                }
                _color[index] = Blend(command.Blend, src, _color[index]);
            }
    }

    static Color Sample(Texture texture, Vector2 uv)
    {
        if (texture.Filter == TextureFilter.Bilinear)
            return texture.GetPixelBilinear(uv.X, uv.Y);
        // Repeating keeps the fraction, also below zero: −0.25 becomes 0.75.
        float u = texture.Wrap == TextureWrap.Repeat ? uv.X - MathF.Floor(uv.X) : Math.Clamp(uv.X, 0, 1);
        float v = texture.Wrap == TextureWrap.Repeat ? uv.Y - MathF.Floor(uv.Y) : Math.Clamp(uv.Y, 0, 1);
        // A clamped coordinate of exactly 1 would index one past the end; at width 4 the minimum
        // turns 4 into 3.
        return texture.GetPixel(Math.Min((int)(u * texture.Width), texture.Width - 1), Math.Min((int)(v * texture.Height), texture.Height - 1));
    }

    static Color32 Blend(BlendMode mode, Vector4 src, Color32 dst)
    {
        var d = (Vector4)(Color)dst;
        var result = mode switch
        {
            BlendMode.Opaque => src with { W = 1 },
            BlendMode.Additive => d + src * src.W,
            BlendMode.Multiply => d * src + d * (1 - src.W),
            _ => src * src.W + d * (1 - src.W),
        };
        // The shared formula would multiply source alpha by itself: 0.5 over an opaque pixel would
        // give 0.75, whereas this gives 1.
        if (mode == BlendMode.Alpha)
            result.W = src.W + d.W * (1 - src.W);
        return (Color)result;
    }

    /// <summary>
    /// Twice the signed area of a, b and the point: positive when the point lies left of a→b with y
    /// up, zero on the line.
    /// </summary>
    static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
}

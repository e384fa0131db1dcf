/*
 * Turns a rect, a uv box and a colour into quads or triangle fans added to the given UiMesh;
 * nothing is kept between calls. Sliced and Tiled first pass their borders through FitBorder, then
 * cut the rect into a three by three grid, and Tiled hands the centre and edge strips to Tile. The
 * fill builders crop position and uv by the same fraction, so the picture is cut off rather than
 * squeezed. FilledRadial does this by clipping the rect to wedges through ClipToWedge, which runs
 * ClipHalfPlane once per side.
 */
using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Mesh builders for the image types. Rectangles are local (x, y = bottom-left); uv boxes are
/// (u min, v min, u max, v max); borders are (left, bottom, right, top) in local units.
/// </summary>
internal static class ImageGeometry
{
    /// <summary>
    /// Compared with a fractional count for the centre alone, so tiles cut short at the far edges
    /// and the border strips come on top of it.
    /// </summary>
    const int MaxTiles = 10000;

    public static void Simple(UiMesh mesh, Rect r, Vector4 uv, Color32 c) =>
        mesh.AddQuad(r.X, r.Y, r.X + r.Width, r.Y + r.Height, uv.X, uv.Y, uv.Z, uv.W, c);

    public static void Sliced(UiMesh mesh, Rect r, Vector4 outer, Vector4 inner, Vector4 border, bool fillCenter, Color32 c)
    {
        var b = FitBorder(r, border);
        // Cell i spans entries i to i + 1 of each list. With X 0, width 100, left border 10 and
        // right border 20 the x cuts are 0, 10, 80, 100.
        Span<float> xs = [r.X, r.X + b.X, r.X + r.Width - b.Z, r.X + r.Width];
        Span<float> ys = [r.Y, r.Y + b.Y, r.Y + r.Height - b.W, r.Y + r.Height];
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter)
                    continue;
                // A missing border, or borders that use up the whole rect, leaves a strip without
                // size, which needs no quad.
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0)
                    continue;
                mesh.AddQuad(xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], c);
            }
    }

    /// <summary>
    /// Borders as sliced; the centre (and the edges along their length) repeat at the size the
    /// sprite's centre has in local units, the last tile cut short with its uv.
    /// </summary>
    public static void Tiled(UiMesh mesh, Rect r, Vector4 outer, Vector4 inner, Vector4 border, Vector2 tileSize, bool fillCenter, Color32 c)
    {
        var b = FitBorder(r, border);
        float x0 = r.X, x1 = r.X + b.X, x2 = r.X + r.Width - b.Z, x3 = r.X + r.Width;
        float y0 = r.Y, y1 = r.Y + b.Y, y2 = r.Y + r.Height - b.W, y3 = r.Y + r.Height;
        // The lower bound keeps the divisions below and the loop steps in Tile away from zero.
        float tw = Math.Max(tileSize.X, 1e-3f), th = Math.Max(tileSize.Y, 1e-3f);
        // Too many tiles for a huge rect with a tiny sprite: grow the tiles rather than the mesh.
        float count = (x2 - x1) / tw * ((y2 - y1) / th);
        if (count > MaxTiles)
        {
            // Both sides grow by the square root, so the count falls by the full ratio: a 1000 x
            // 1000 centre with 5 x 5 tiles gives 40000, k is 2, and 10 x 10 tiles give 10000.
            float k = MathF.Sqrt(count / MaxTiles);
            tw *= k;
            th *= k;
        }
        if (fillCenter)
            Tile(mesh, x1, y1, x2, y2, tw, th, new Vector4(inner.X, inner.Y, inner.Z, inner.W), c);
        if (b == Vector4.Zero)
            return;
        // Each edge strip passes its own thickness as the tile size across it, so it gets a single
        // row or column whose uv spans the whole border, and repeats only along its length.
        Tile(mesh, x1, y0, x2, y1, tw, y1 - y0, new Vector4(inner.X, outer.Y, inner.Z, inner.Y), c);
        Tile(mesh, x1, y2, x2, y3, tw, y3 - y2, new Vector4(inner.X, inner.W, inner.Z, outer.W), c);
        Tile(mesh, x0, y1, x1, y2, x1 - x0, th, new Vector4(outer.X, inner.Y, inner.X, inner.W), c);
        Tile(mesh, x2, y1, x3, y2, x3 - x2, th, new Vector4(inner.Z, inner.Y, outer.Z, inner.W), c);
        mesh.AddQuad(x0, y0, x1, y1, outer.X, outer.Y, inner.X, inner.Y, c);
        mesh.AddQuad(x2, y0, x3, y1, inner.Z, outer.Y, outer.Z, inner.Y, c);
        mesh.AddQuad(x0, y2, x1, y3, outer.X, inner.W, inner.X, outer.W, c);
        mesh.AddQuad(x2, y2, x3, y3, inner.Z, inner.W, outer.Z, outer.W, c);
    }

    public static void FilledLinear(UiMesh mesh, Rect r, Vector4 uv, bool horizontal, int origin, float amount, Color32 c)
    {
        if (amount <= 0)
            return;
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        float u0 = uv.X, v0 = uv.Y, u1 = uv.Z, v1 = uv.W;
        if (horizontal)
        {
            // Origin 1 holds the far edge and moves the near one. For x 0..200, u 0..1 and amount
            // 0.25 the quad covers x 150..200 with u 0.75..1.
            if (origin == 1) { x0 = x1 - r.Width * amount; u0 = u1 - (uv.Z - uv.X) * amount; }
            else { x1 = x0 + r.Width * amount; u1 = u0 + (uv.Z - uv.X) * amount; }
        }
        else
        {
            if (origin == 1) { y0 = y1 - r.Height * amount; v0 = v1 - (uv.W - uv.Y) * amount; }
            else { y1 = y0 + r.Height * amount; v1 = v0 + (uv.W - uv.Y) * amount; }
        }
        mesh.AddQuad(x0, y0, x1, y1, u0, v0, u1, v1, c);
    }

    /// <summary>
    /// The part of the rect inside the wedge swept from the origin's start direction by
    /// <paramref name="amount"/> of the method's full angle, as triangle fans of at most 90° each.
    /// </summary>
    public static void FilledRadial(UiMesh mesh, Rect r, Vector4 uv, FillMethod method, int origin, bool clockwise, float amount, Color32 c)
    {
        if (amount <= 0)
            return;
        // Wraps any origin into 0..3, so the last arm of each switch below stands for 3 alone.
        origin &= 3;
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        Vector2 centre;
        float low, range; // the wedge's interior runs counter-clockwise from `low` over `range` degrees
        switch (method)
        {
            case FillMethod.Radial90:
                centre = origin switch { 0 => new(x0, y0), 1 => new(x0, y1), 2 => new(x1, y1), _ => new(x1, y0) };
                // The angle where the rect's interior begins, going counter-clockwise around the
                // chosen corner: from the top-left corner the inside lies between 270 and 360
                // degrees.
                low = origin switch { 0 => 0, 1 => 270, 2 => 180, _ => 90 };
                range = 90;
                break;
            case FillMethod.Radial180:
                float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2;
                centre = origin switch { 0 => new(cx, y0), 1 => new(x0, cy), 2 => new(cx, y1), _ => new(x1, cy) };
                low = origin switch { 0 => 0, 1 => 270, 2 => 180, _ => 90 };
                range = 180;
                break;
            default:
                centre = new((x0 + x1) / 2, (y0 + y1) / 2);
                float start = origin switch { 0 => 270, 1 => 0, 2 => 90, _ => 180 };
                // Shifted back a full turn so that low + range lands on the start direction, from
                // which a clockwise sweep is subtracted.
                low = clockwise ? start - 360 : start;
                range = 360;
                break;
        }
        float sweep = range * Math.Min(amount, 1f);
        // A clockwise fill grows down from the upper end of the range. Radial360 from the top,
        // clockwise, at 0.25: low is -270, sweep 90, so the wedge runs from 0 to 90 degrees, the
        // top-right quarter.
        float from = clockwise ? low + range - sweep : low;
        // Clipping a convex polygon by one line adds at most one point, so four corners become at
        // most six. The buffers are allocated outside the loop so that the wedges share them.
        Span<Vector2> polygon = stackalloc Vector2[12];
        Span<Vector2> scratch = stackalloc Vector2[12];
        // Two half-planes describe a wedge only below 180 degrees, hence the steps: a sweep of 225
        // becomes 90, 90 and 45. The small slack stops rounding from adding a sliver wedge.
        for (float a = from; a < from + sweep - 1e-4f; a += 90)
        {
            float b = Math.Min(a + 90, from + sweep);
            int n = ClipToWedge(x0, y0, x1, y1, centre, a, b, polygon, scratch);
            if (n < 3)
                continue;
            // Read before the vertices are added, since the triangle indices below count from it.
            // A fan from the first point covers the polygon because it is convex.
            int first = mesh.VertexCount;
            for (int k = 0; k < n; k++)
            {
                var p = polygon[k];
                // Position as a fraction of the rect, used to interpolate the uv box; a side of
                // zero length gives 0 instead of a division by zero.
                var t = new Vector2(r.Width > 0 ? (p.X - x0) / r.Width : 0, r.Height > 0 ? (p.Y - y0) / r.Height : 0);
                mesh.AddVertex(UiVertex.At(new Vector3(p, 0), c, new Vector2(uv.X + (uv.Z - uv.X) * t.X, uv.Y + (uv.W - uv.Y) * t.Y)));
            }
            for (int k = 1; k < n - 1; k++)
                mesh.AddTriangle(first, first + k, first + k + 1);
        }
    }

    /// <summary>The rect clipped to the wedge between angles a and b (b − a ≤ 90°) around the centre, counter-clockwise.</summary>
    static int ClipToWedge(float x0, float y0, float x1, float y1, Vector2 centre, float a, float b, Span<Vector2> result, Span<Vector2> scratch)
    {
        scratch[0] = new(x0, y0);
        scratch[1] = new(x1, y0);
        scratch[2] = new(x1, y1);
        scratch[3] = new(x0, y1);
        int n = 4;
        // Keep the side left of the ray at a, then the side right of the ray at b.
        n = ClipHalfPlane(scratch, n, result, centre, Direction(a), keepLeft: true);
        // The buffers swap roles because ClipHalfPlane reads its input while writing its output
        // and the two must not overlap. The final points thus end up in scratch and are copied
        // back.
        n = ClipHalfPlane(result, n, scratch, centre, Direction(b), keepLeft: false);
        scratch[..n].CopyTo(result);
        return n;
    }

    static Vector2 Direction(float degrees)
    {
        float rad = degrees * (MathUtil.Pi / 180f);
        return new Vector2(MathF.Cos(rad), MathF.Sin(rad));
    }

    static int ClipHalfPlane(ReadOnlySpan<Vector2> input, int count, Span<Vector2> output, Vector2 origin, Vector2 direction, bool keepLeft)
    {
        float Side(Vector2 p)
        {
            // The cross product is positive left of the direction. Flipping its sign for the right
            // side lets the loop treat zero and above as inside in both cases.
            float cross = direction.X * (p.Y - origin.Y) - direction.Y * (p.X - origin.X);
            return keepLeft ? cross : -cross;
        }
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % count];
            float sp = Side(p), sq = Side(q);
            if (sp >= 0)
                output[n++] = p;
            // The edge crosses the line, so sp and sq lie on different sides and their difference
            // is not zero. With sp 3 and sq -1 the new point is 0.75 of the way from p to q.
            if ((sp >= 0) != (sq >= 0))
                output[n++] = p + (q - p) * (sp / (sp - sq));
        }
        return n;
    }

    static Vector4 FitBorder(Rect r, Vector4 border)
    {
        // Borders too wide together shrink in proportion until they just meet: 20 and 40 in a
        // width of 30 become 10 and 20. Each axis scales separately, and the test for a positive
        // sum guards the division.
        float sx = border.X + border.Z > r.Width && border.X + border.Z > 0 ? r.Width / (border.X + border.Z) : 1;
        float sy = border.Y + border.W > r.Height && border.Y + border.W > 0 ? r.Height / (border.Y + border.W) : 1;
        return new Vector4(border.X * sx, border.Y * sy, border.Z * sx, border.W * sy);
    }

    static void Tile(UiMesh mesh, float x0, float y0, float x1, float y1, float tw, float th, Vector4 uv, Color32 c)
    {
        // Also catches edge strips of a missing border, whose tile size is zero and would
        // otherwise divide by zero and never advance.
        if (x1 - x0 <= 0 || y1 - y0 <= 0)
            return;
        // The slack keeps rounding in the repeated additions from producing a hair-thin extra
        // tile.
        for (float y = y0; y < y1 - 1e-4f; y += th)
        {
            float yEnd = Math.Min(y + th, y1);
            float vEnd = uv.Y + (uv.W - uv.Y) * ((yEnd - y) / th);
            for (float x = x0; x < x1 - 1e-4f; x += tw)
            {
                float xEnd = Math.Min(x + tw, x1);
                // A tile cut short shows only that share of the uv: width 100 with tiles of 40
                // gives 40, 40 and 20, the last ending halfway through the u range.
                float uEnd = uv.X + (uv.Z - uv.X) * ((xEnd - x) / tw);
                mesh.AddQuad(x, y, xEnd, yEnd, uv.X, uv.Y, uEnd, vEnd, c);
            }
        }
    }
}

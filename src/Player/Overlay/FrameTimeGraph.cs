using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Player;

/// <summary>
/// Bars of the last frame times, newest on the right, scaled so that the height of the rectangle is
/// <see cref="ScaleMilliseconds"/>; bars of slow frames (a quarter over the 60 Hz budget) turn red. Thin
/// lines across mark <see cref="ScaleLines"/> (the overlay writes their figures beside them). One mesh
/// for all bars and lines.
/// </summary>
public sealed class FrameTimeGraph : Graphic
{
    public const int Samples = 120;
    public const float ScaleMilliseconds = 33.3f;

    /// <summary>Times marked across the graph: the 60 Hz budget and the top of the scale.</summary>
    public static readonly float[] ScaleLines = [16.7f, ScaleMilliseconds];
    // A frame counts as slow when it misses the 60 Hz deadline by more than a quarter.
    private const float SlowMilliseconds = 1.25f * 1000f / 60f;

    private static readonly Color32 Fast = new(80, 200, 120, 255);
    private static readonly Color32 Slow = new(230, 80, 80, 255);
    private static readonly Color32 Line = new(170, 179, 200, 120);

    private readonly float[] _milliseconds = new float[Samples];
    private int _next;

    public void Add(float milliseconds)
    {
        _milliseconds[_next] = milliseconds;
        _next = (_next + 1) % Samples;
        MarkDirty();
    }

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        var r = RectTransform.Rect;
        foreach (float ms in ScaleLines)
        {
            float y = r.Y + ms / ScaleMilliseconds * r.Height;
            Quad(mesh, r.X, r.X + r.Width, y - 0.5f, y + 0.5f, Line);
        }
        float width = r.Width / Samples;
        for (int i = 0; i < Samples; i++)
        {
            float ms = _milliseconds[(_next + i) % Samples];
            float h = Math.Clamp(ms / ScaleMilliseconds, 0, 1) * r.Height;
            if (h <= 0)
                continue;
            Color32 c = ms > SlowMilliseconds ? Slow : Fast;
            float x0 = r.X + i * width;
            Quad(mesh, x0, x0 + Math.Max(1, width - 1), r.Y, r.Y + h, c);
        }
    }

    private static void Quad(UiMesh mesh, float x0, float x1, float y0, float y1, Color32 c) =>
        mesh.AddQuad(
            UiVertex.At(new Vector3(x0, y1, 0), c, Vector2.Zero),
            UiVertex.At(new Vector3(x1, y1, 0), c, Vector2.Zero),
            UiVertex.At(new Vector3(x1, y0, 0), c, Vector2.Zero),
            UiVertex.At(new Vector3(x0, y0, 0), c, Vector2.Zero));
}

using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host.Tweening;

/// <summary>
/// Plots one easing curve over its rectangle: time runs left to right over one pass, the eased value
/// bottom to top. The value band 0..1 takes the middle of the height, leaving room above and below for the
/// curves that overshoot (back, elastic).
/// </summary>
public sealed class EaseCurvePlot : Graphic
{
    /// <summary>Part of the height below value 0 and above value 1.</summary>
    public const float Headroom = 0.25f;

    private const int Segments = 64;

    [EditorField] private Ease ease;
    [EditorField] private float lineWidth = 2f;

    public Ease Ease
    {
        get => ease;
        set { ease = value; MarkDirty(); }
    }

    /// <summary>Local y of an eased value inside <paramref name="rect"/>.</summary>
    public static float ValueToY(Rect rect, float value) =>
        rect.Y + rect.Height * (Headroom + value * (1 - 2 * Headroom));

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        var r = RectTransform.Rect;
        Color32 c = Color;
        var previous = new Vector2(r.X, ValueToY(r, EaseManager.Evaluate(ease, 0, 1, 1.70158f, 0)));
        for (int i = 1; i <= Segments; i++)
        {
            float t = i / (float)Segments;
            var next = new Vector2(r.X + r.Width * t, ValueToY(r, EaseManager.Evaluate(ease, t, 1, 1.70158f, 0)));
            AddSegment(mesh, previous, next, c);
            previous = next;
        }
    }

    // One quad per segment, widened across its direction:
    //   TL ---- TR
    //   |  a -> b |
    //   BL ---- BR
    private void AddSegment(UiMesh mesh, Vector2 a, Vector2 b, Color32 c)
    {
        var along = b - a;
        if (along.LengthSquared() < 1e-6f)
            return;
        var across = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (lineWidth * 0.5f);
        mesh.AddQuad(
            UiVertex.At(new Vector3(a + across, 0), c, Vector2.Zero),
            UiVertex.At(new Vector3(b + across, 0), c, Vector2.Zero),
            UiVertex.At(new Vector3(b - across, 0), c, Vector2.Zero),
            UiVertex.At(new Vector3(a - across, 0), c, Vector2.Zero));
    }
}

using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host.Tweening;

/// <summary>
/// Every easing curve of the tweening library side by side, in a grid over this object's rectangle: each
/// cell shows the curve's name, its plot, and a marker that runs along the plot on a yoyo loop, driven by
/// real tweens (time linear on x, the curve on y), so what moves is exactly what a tween with that ease does.
/// </summary>
public sealed class EaseCurveBoard : Behaviour
{
    [EditorField] private int columns = 6;
    [EditorField] private float duration = 1.6f;
    [EditorField] private Color plotColor = new(0.95f, 0.76f, 0.31f, 1f);
    [EditorField] private Color cellColor = new(0.12f, 0.16f, 0.26f, 1f);
    [EditorField] private Color markerColor = new(0.36f, 0.62f, 1f, 1f);

    private readonly List<Tween> _tweens = new();

    protected override void OnEnable()
    {
        if (SceneObject.RectTransform is not { } board)
            throw new InvalidOperationException($"EaseCurveBoard on \"{SceneObject.Name}\" needs a rectangle transform to lay out its cells.");
        if (board.ChildCount == 0)
            Build(board);
        StartMarkers(board);
    }

    protected override void OnDisable()
    {
        foreach (var tween in _tweens)
            tween.Kill();
        _tweens.Clear();
    }

    private void Build(RectTransform board)
    {
        var eases = Enum.GetValues<Ease>();
        int rows = (eases.Length + columns - 1) / columns;
        for (int i = 0; i < eases.Length; i++)
        {
            var cell = Child(board, eases[i].ToString(), typeof(Image));
            cell.AnchorMin = new Vector2(i % columns / (float)columns, 1 - (i / columns + 1) / (float)rows);
            cell.AnchorMax = new Vector2((i % columns + 1) / (float)columns, 1 - i / columns / (float)rows);
            cell.SizeDelta = new Vector2(-8, -8);
            cell.GetComponent<Image>()!.Color = cellColor;

            var name = Child(cell, "Name", typeof(TextLabel));
            name.AnchorMin = new Vector2(0, 0.72f);
            name.AnchorMax = Vector2.One;
            var label = name.GetComponent<TextLabel>()!;
            label.Text = eases[i].ToString();
            label.FontSize = 13;
            label.Alignment = Alignment.MiddleCenter;
            label.RaycastTarget = false;

            var plot = Child(cell, "Plot", typeof(EaseCurvePlot));
            plot.AnchorMin = new Vector2(0.08f, 0.06f);
            plot.AnchorMax = new Vector2(0.92f, 0.72f);
            var curve = plot.GetComponent<EaseCurvePlot>()!;
            curve.Ease = eases[i];
            curve.Color = plotColor;
            curve.RaycastTarget = false;

            var marker = Child(plot, "Marker", typeof(Image));
            marker.AnchorMin = marker.AnchorMax = Vector2.Zero;
            marker.SizeDelta = new Vector2(8, 8);
            marker.GetComponent<Image>()!.Color = markerColor;
        }
    }

    private void StartMarkers(RectTransform board)
    {
        for (int i = 0; i < board.ChildCount; i++)
        {
            var plot = (RectTransform)board.GetChild(i).Find("Plot")!;
            var marker = (RectTransform)plot.Find("Marker")!;
            var ease = plot.GetComponent<EaseCurvePlot>()!.Ease;
            // The marker sits in the plot's local frame, whose origin is its bottom-left corner here.
            var local = new Rect(0, 0, plot.Rect.Width, plot.Rect.Height);
            marker.AnchoredPosition = new Vector2(0, EaseCurvePlot.ValueToY(local, 0));
            _tweens.Add(marker.DOAnchorPosX(local.Width, duration).SetLoops(-1, LoopType.Yoyo)!);
            _tweens.Add(marker.DOAnchorPosY(EaseCurvePlot.ValueToY(local, 1), duration).SetEase(ease).SetLoops(-1, LoopType.Yoyo)!);
        }
    }

    /// <summary>A child rectangle that exactly spans its anchors (a new rectangle has a size of its own).</summary>
    private static RectTransform Child(Transform parent, string name, Type component)
    {
        var o = new SceneObject(name, typeof(RectTransform), component);
        o.Transform.SetParent(parent, false);
        var rect = o.RectTransform!;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }
}

using System.Numerics;

namespace Moonhost.Engine;

/// <summary>The geometry shared by sliders and scrollbars: a value from 0 to 1 along a rect.</summary>
internal static class Track
{
    public static int Axis(TrackDirection d) => d is TrackDirection.LeftToRight or TrackDirection.RightToLeft ? 0 : 1;

    public static bool Reversed(TrackDirection d) => d is TrackDirection.RightToLeft or TrackDirection.TopToBottom;

    /// <summary>The 0..1 position of a screen point along <paramref name="area"/>, or null when it cannot be mapped.</summary>
    public static float? PointToValue(RectTransform area, TrackDirection direction, PointerEvent e, float handleLength = 0)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.Position, e.PressCamera, out var local))
            return null;
        var rect = area.Rect;
        int axis = Axis(direction);
        float min = axis == 0 ? rect.XMin : rect.YMin;
        float size = (axis == 0 ? rect.Width : rect.Height) - handleLength;
        if (size <= 0)
            return null;
        float p = ((axis == 0 ? local.X : local.Y) - min - handleLength / 2) / size;
        p = MathUtil.Clamp01(p);
        return Reversed(direction) ? 1 - p : p;
    }

    /// <summary>Sets the anchors of <paramref name="rect"/> along the track's axis to [from, to] (in track terms).</summary>
    public static void SetAnchors(RectTransform? rect, TrackDirection direction, float from, float to)
    {
        if (rect is null || !rect.IsAlive)
            return;
        if (Reversed(direction))
            (from, to) = (1 - to, 1 - from);
        var min = rect.AnchorMin;
        var max = rect.AnchorMax;
        if (Axis(direction) == 0)
        {
            rect.AnchorMin = new Vector2(from, min.Y);
            rect.AnchorMax = new Vector2(to, max.Y);
        }
        else
        {
            rect.AnchorMin = new Vector2(min.X, from);
            rect.AnchorMax = new Vector2(max.X, to);
        }
    }
}

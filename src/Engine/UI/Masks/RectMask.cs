using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Clips everything beneath it to its rectangle (a scissor rectangle in screen pixels; nested masks
/// intersect) and, as a raycast filter, rejects hits outside it. A rotated rectangle clips to its
/// screen-aligned bounding box.
/// </summary>
public sealed class RectMask : Behaviour, IRaycastFilter
{
    public RectTransform RectTransform => SceneObject.RectTransform ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The rectangle's screen-space bounding box through <paramref name="camera"/> (none = overlay pixels).</summary>
    public Rect GetScreenRect(Camera? camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        RectTransform.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var corner in corners)
        {
            var p = camera == null ? corner : camera.WorldToScreenPoint(corner);
            x0 = Math.Min(x0, p.X);
            y0 = Math.Min(y0, p.Y);
            x1 = Math.Max(x1, p.X);
            y1 = Math.Max(y1, p.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The scissor rectangle in whole pixels (rounded to the nearest pixel edge).</summary>
    public RectInt GetScreenClip(Camera? camera)
    {
        var r = GetScreenRect(camera);
        int x0 = (int)MathF.Round(r.X), y0 = (int)MathF.Round(r.Y);
        int x1 = (int)MathF.Round(r.X + r.Width), y1 = (int)MathF.Round(r.Y + r.Height);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);

    protected internal override void OnEnable() => InvalidateCanvas();

    protected internal override void OnDisable() => InvalidateCanvas();

    void InvalidateCanvas() => SceneObject.GetComponentInParent<Canvas>()?.InvalidateBatch();
}

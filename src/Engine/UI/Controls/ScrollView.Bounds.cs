/*
 * Measures content and viewport in the viewport's local space and turns the result into scroll
 * positions, end corrections and scrollbar state. UpdateBounds fills _view and _content, which the
 * other methods read, so it has to run after a rect has moved and before CalculateOffset or
 * UpdateScrollbars. Scrollbar events arrive through SetNormalizedPosition, while UpdateScrollbars
 * writes back without raising events, so the two sides don't drive each other in a loop.
 */
using System.Numerics;

namespace Moonhost.Engine;

public partial class ScrollView
{
    /// <summary>The content's bounds in viewport space, at least as large as the viewport.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        var r = view.Rect;
        _view = new Bounds2(new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMax));
        if (Content is null)
        {
            _content = default;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        // World corners are brought into viewport space, and the min and max over all four give an
        // axis-aligned box even for rotated or scaled content.
        var toView = view.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var p = Vector3.Transform(corner, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content shorter than the viewport counts as viewport-sized, grown away from its pivot, so a
        // short list rests at its pivot side (top for a top-pivoted list).
        var size = max - min;
        var center = (min + max) / 2;
        var excess = _view.Size - size;
        var pivot = Content.Pivot;
        if (excess.X > 0)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = _view.Size.X;
        }
        if (excess.Y > 0)
        {
            // With a view of 0..100 and content at 60..100 with pivot 1, the excess is 60, so the
            // centre drops from 80 to 50 and the box becomes 0..100. A pivot of 0.5 would grow it
            // equally both ways.
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _view.Size.Y;
        }
        _content = new Bounds2(center - size / 2, center + size / 2);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit within its ends.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted)
            return offset;
        // With a view of 0..100 and content of 0..300 moved by 20, toMin is -20 and becomes the
        // offset. Content is never smaller than the view here, so a gap can open at only one end
        // of an axis; gaps within 0.001 count as none.
        var min = _content.Min + delta;
        var max = _content.Max + delta;
        if (Horizontal)
        {
            float toMin = _view.Min.X - min.X;
            float toMax = _view.Max.X - max.X;
            if (toMin < -0.001f)
                offset.X = toMin;
            else if (toMax > 0.001f)
                offset.X = toMax;
        }
        if (Vertical)
        {
            float toMin = _view.Min.Y - min.Y;
            float toMax = _view.Max.Y - max.Y;
            if (toMax > 0.001f)
                offset.Y = toMax;
            else if (toMin < -0.001f)
                offset.Y = toMin;
        }
        return offset;
    }

    // Pulling past an end moves the content less and less: at most one viewport length however far.
    private static float RubberDelta(float overStretch, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    /// <summary>
    /// Content must not be null. An axis that is switched off keeps its current position, and the
    /// bounds are measured again only if something moved.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal)
            position.X = current.X;
        if (!Vertical)
            position.Y = current.Y;
        if (position != current)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = Get(_content.Size, axis);
        float viewSize = Get(_view.Size, axis);
        float viewMin = Get(_view.Min, axis);
        float contentMin = Get(_content.Min, axis);
        // Content that fits has no hidden length to divide by, so the answer is just one end or
        // the other. Otherwise a view of 0..100 over content of -50..250 gives 50 / 200 = 0.25.
        if (contentSize <= viewSize)
            return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null)
            return;
        UpdateBounds();
        float hidden = Get(_content.Size, axis) - Get(_view.Size, axis);
        // The inverse of GetNormalizedPosition: 0.25 with 200 hidden puts the content's min 50
        // below the view's min. The value is not clamped, so one outside 0..1 moves the content
        // past its ends.
        float wantedMin = Get(_view.Min, axis) - value * hidden;
        float shift = wantedMin - Get(_content.Min, axis);
        if (MathF.Abs(shift) <= 0.01f)
            return;
        var position = Content.AnchoredPosition;
        Content.AnchoredPosition = With(position, axis, Get(position, axis) + shift);
        // Stops coasting on this axis only, so leftover speed does not carry the content away from
        // the position just set.
        _velocity = With(_velocity, axis, 0);
        UpdateBounds();
    }

    // The scroll view listens to its scrollbars while it is enabled.
    private void SetScrollbar(ref Scrollbar? bar, Scrollbar? value, Action<float> listener)
    {
        if (ReferenceEquals(bar, value))
            return;
        // While disabled only the reference changes, because OnEnable adds the listener and
        // OnDisable has already removed it.
        if (IsActiveAndEnabled)
            bar?.OnValueChanged.RemoveListener(listener);
        bar = value;
        if (IsActiveAndEnabled)
            value?.OnValueChanged.AddListener(listener);
    }

    private void OnHorizontalScrollbar(float value) => SetNormalizedPosition(value, 0);

    private void OnVerticalScrollbar(float value) => SetNormalizedPosition(value, 1);

    private void UpdateScrollbars(Vector2 offset)
    {
        if (horizontalScrollbar is { } h && h.IsAlive)
        {
            // The handle shows the visible share and shrinks while the content is pulled past an
            // end: view 100, content 400 and offset 20 give 0.2 instead of 0.25.
            h.Size = _content.Size.X > 0 ? MathUtil.Clamp01((_view.Size.X - MathF.Abs(offset.X)) / _content.Size.X) : 1;
            h.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (verticalScrollbar is { } v && v.IsAlive)
        {
            v.Size = _content.Size.Y > 0 ? MathUtil.Clamp01((_view.Size.Y - MathF.Abs(offset.Y)) / _content.Size.Y) : 1;
            v.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    private void UpdateScrollbarVisibility()
    {
        // Fitting content has been grown to the view's size, so the two compare as equal; the 0.01
        // margin keeps rounding from showing the bar.
        Show(horizontalScrollbar, HorizontalScrollbarVisibility, _content.Size.X > _view.Size.X + 0.01f);
        Show(verticalScrollbar, VerticalScrollbarVisibility, _content.Size.Y > _view.Size.Y + 0.01f);
    }

    private static void Show(Scrollbar? bar, ScrollbarVisibility visibility, bool needed)
    {
        if (bar is null || !bar.IsAlive || visibility != ScrollbarVisibility.AutoHide)
            return;
        if (bar.SceneObject.ActiveSelf != needed)
            bar.SceneObject.SetActive(needed);
    }

    /// <summary>
    /// Record equality compares both corners, which is how LateUpdate notices that a rect moved or
    /// changed size.
    /// </summary>
    private readonly record struct Bounds2(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;
    }
}

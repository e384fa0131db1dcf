/*
 * Keeps a value and a handle length, both 0..1, and turns drags along the handle's parent rect
 * into values. Dragging and code both change the value through Set, which clamps, snaps, moves the
 * handle and only then notifies, so listeners already see the new state. Changing the size or
 * direction redraws the handle without raising the event.
 */
namespace Moonhost.Engine;

/// <summary>
/// A handle of <see cref="Size"/> (0..1 of the track) at <see cref="Value"/> (0..1), dragged along
/// its track. A scroll view drives it and listens to it.
/// </summary>
public class Scrollbar : Selectable, IDragReceiver, IPotentialDragReceiver
{
    [EditorField]
    private float value;
    [EditorField]
    private float size = 0.2f;
    [EditorField]
    private int steps;
    [EditorField]
    private TrackDirection direction;

    public ListenerList<float> OnValueChanged = new();

    public RectTransform? HandleRect;

    public TrackDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float Size
    {
        get => size;
        set
        {
            size = MathUtil.Clamp01(value);
            UpdateVisuals();
        }
    }

    /// <summary>0 or 1 for a continuous value; otherwise the value snaps to this many steps.</summary>
    public int NumberOfSteps
    {
        get => steps;
        set
        {
            steps = Math.Max(0, value);
            // Applies the new steps to the current value, which raises the event if snapping moves
            // it.
            Set(this.value, notify: true);
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public virtual void OnPotentialDrag(PointerEvent e)
    {
    }

    public virtual void OnDrag(PointerEvent e)
    {
        if (!IsActiveAndEnabled || !IsInteractable() || HandleRect?.Parent is not RectTransform area)
            return;
        var rect = area.Rect;
        // The handle's length along the track: a track 200 long with size 0.2 gives 40.
        float length = (Track.Axis(direction) == 0 ? rect.Width : rect.Height) * size;
        if (Track.PointToValue(area, direction, e, length) is { } p)
            Value = p;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void Set(float next, bool notify)
    {
        next = MathUtil.Clamp01(next);
        // Five steps put 0.6 at round(2.4) / 4 = 0.5. A single step would divide by zero, so it
        // counts as continuous.
        if (steps > 1)
            next = MathF.Round(next * (steps - 1)) / (steps - 1);
        if (next == value)
            return;
        value = next;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(next);
    }

    private void UpdateVisuals()
    {
        // The handle travels only the part it doesn't cover: with size 0.2, value 1 spans 0.8..1
        // and value 0.5 spans 0.4..0.6.
        float start = value * (1 - size);
        Track.SetAnchors(HandleRect, direction, start, start + size);
    }
}

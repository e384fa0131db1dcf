namespace Moonhost.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging
/// along its rect. The value is always clamped (and rounded, halves to even, with whole numbers);
/// <see cref="OnValueChanged"/> fires synchronously, also when set from code, and only when the
/// stored value actually changes.
/// </summary>
public class Slider : Selectable, IDragReceiver, IPotentialDragReceiver
{
    /// <summary>The value at the track's start.</summary>
    [EditorField]
    private float min;
    /// <summary>The value at the track's end.</summary>
    [EditorField]
    private float max = 1;
    /// <summary>The current value, kept between min and max.</summary>
    [EditorField]
    private float value;
    /// <summary>Rounds the value to whole numbers (halves to even).</summary>
    [EditorField]
    private bool wholeNumbers;
    /// <summary>Which way the track runs from min to max.</summary>
    [EditorField]
    private TrackDirection direction;

    /// <summary>Called with the new value after each change.</summary>
    public ListenerList<float> OnValueChanged = new();

    /// <summary>Stretched from the track's start to the value.</summary>
    public RectTransform? FillRect;

    /// <summary>Placed at the value.</summary>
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

    public float MinValue
    {
        get => min;
        set
        {
            min = value;
            Set(this.value, notify: true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => max;
        set
        {
            max = value;
            Set(this.value, notify: true);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value mapped to 0..1 between min and max (0 when they are equal).</summary>
    public float NormalizedValue
    {
        get => min == max ? 0 : MathUtil.Clamp01((value - min) / (max - min));
        set => Value = MathUtil.Lerp(min, max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e);
    }

    public virtual void OnPotentialDrag(PointerEvent e)
    {
    }

    public virtual void OnDrag(PointerEvent e) => SetFromPointer(e);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void SetFromPointer(PointerEvent e)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        var area = (HandleRect?.Parent ?? FillRect?.Parent) as RectTransform ?? SceneObject.RectTransform;
        if (area is not null && Track.PointToValue(area, direction, e) is { } p)
            NormalizedValue = p;
    }

    private float Clamp(float value)
    {
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        value = Math.Clamp(value, lo, hi);
        return wholeNumbers ? MathF.Round(value) : value;
    }

    private void Set(float next, bool notify)
    {
        next = Clamp(next);
        if (next == value)
            return;
        value = next;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(next);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        Track.SetAnchors(FillRect, direction, 0, n);
        Track.SetAnchors(HandleRect, direction, n, n);
    }
}

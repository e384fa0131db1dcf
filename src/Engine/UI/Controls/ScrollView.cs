using System.Numerics;

namespace Moonhost.Engine;

public enum ScrollMovement
{
    /// <summary>The content may be moved anywhere.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its ends and springs back.</summary>
    Elastic,

    /// <summary>The content stays within its ends.</summary>
    Clamped,
}

public enum ScrollbarVisibility
{
    Permanent,

    /// <summary>The scrollbar is shown only while the content is larger than the viewport on its axis.</summary>
    AutoHide,
}

/// <summary>
/// Moves a content rect inside a viewport by dragging and the wheel, with elastic or clamped ends,
/// inertia after release and optional scrollbars. Movement after release and the value-changed
/// event happen in the late-frame phase; the event fires only in frames where the content or the
/// viewport actually moved or changed size. The drag handlers are virtual and may also be called
/// by other components with forwarded pointer data.
/// </summary>
public partial class ScrollView : Behaviour, IPotentialDragReceiver, IBeginDragReceiver, IDragReceiver, IEndDragReceiver, IScrollReceiver
{
    /// <summary>The scrollbar that shows and sets the horizontal position.</summary>
    [EditorField]
    private Scrollbar? horizontalScrollbar;
    /// <summary>The scrollbar that shows and sets the vertical position.</summary>
    [EditorField]
    private Scrollbar? verticalScrollbar;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _velocity;
    private bool _dragging;
    private bool _hasPrevious;
    private Vector2 _previousPosition;
    private Bounds2 _previousView;
    private Bounds2 _previousContent;
    private Bounds2 _view;
    private Bounds2 _content;

    /// <summary>The rectangle that moves: the scrolled content, usually a child of the viewport.</summary>
    public RectTransform? Content;

    /// <summary>The visible window; the scroll view's own rect when null.</summary>
    public RectTransform? Viewport;

    /// <summary>Whether the content scrolls sideways.</summary>
    public bool Horizontal = true;

    /// <summary>Whether the content scrolls up and down.</summary>
    public bool Vertical = true;

    /// <summary>What happens at the content's ends: Unrestricted, Elastic (springs back) or Clamped.</summary>
    public ScrollMovement MovementType = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back after being pulled past an end.</summary>
    public float Elasticity = 0.1f;

    /// <summary>The content keeps moving after release, slowing by <see cref="DecelerationRate"/>.</summary>
    public bool Inertia = true;

    /// <summary>The factor the speed keeps per second while coasting (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Pixels per wheel step.</summary>
    public float ScrollSensitivity = 30;

    /// <summary>Permanent, or AutoHide: the scrollbar shows only while the content is wider than the view.</summary>
    public ScrollbarVisibility HorizontalScrollbarVisibility;

    /// <summary>Permanent, or AutoHide: the scrollbar shows only while the content is taller than the view.</summary>
    public ScrollbarVisibility VerticalScrollbarVisibility;

    /// <summary>The scroll position (normalised, as <see cref="NormalizedPosition"/>) after each change.</summary>
    public ListenerList<Vector2> OnValueChanged = new();

    /// <summary>Content speed in pixels of the viewport per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalScrollbar;
        set => SetScrollbar(ref horizontalScrollbar, value, OnHorizontalScrollbar);
    }

    public Scrollbar? VerticalScrollbar
    {
        get => verticalScrollbar;
        set => SetScrollbar(ref verticalScrollbar, value, OnVerticalScrollbar);
    }

    /// <summary>(horizontal, vertical) position, see <see cref="HorizontalNormalizedPosition"/> and <see cref="VerticalNormalizedPosition"/>.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 with the content's left edge at the viewport's left, 1 with its right edge at the viewport's right; read from the current rects.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>1 with the content's top at the viewport's top, 0 with its bottom at the viewport's bottom; read from the current rects.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>The rect the content is seen through: the viewport, or the scroll view's own rect without one.</summary>
    public RectTransform ViewRect => Viewport ?? UIRect.Require(this);

    public void StopMovement() => _velocity = Vector2.Zero;

    public virtual void OnPotentialDrag(PointerEvent e) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEvent e)
    {
        if (!IsActiveAndEnabled || Content is null)
            return;
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, e.Position, e.PressCamera, out _pointerStart);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEvent e)
    {
        if (!_dragging || !IsActiveAndEnabled || Content is null)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, e.Position, e.PressCamera, out var local))
            return;
        UpdateBounds();
        var position = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            if (offset.X != 0)
                position.X -= RubberDelta(offset.X, _view.Size.X);
            if (offset.Y != 0)
                position.Y -= RubberDelta(offset.Y, _view.Size.Y);
        }
        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEvent e) => _dragging = false;

    public virtual void OnScroll(PointerEvent e)
    {
        if (!IsActiveAndEnabled || Content is null)
            return;
        UpdateBounds();
        var delta = e.ScrollDelta;
        // A one-axis view takes the wheel's larger component, so either wheel direction scrolls it.
        if (Vertical && !Horizontal)
            delta = new Vector2(0, MathF.Abs(delta.X) > MathF.Abs(delta.Y) ? delta.X : delta.Y);
        else if (Horizontal && !Vertical)
            delta = new Vector2(MathF.Abs(delta.Y) > MathF.Abs(delta.X) ? delta.Y : delta.X, 0);
        // Turning the wheel away from the user shows what lies above: the content moves down.
        var position = Content.AnchoredPosition + new Vector2(delta.X, -delta.Y) * ScrollSensitivity;
        if (MovementType == ScrollMovement.Clamped)
            position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    protected internal override void OnEnable()
    {
        _hasPrevious = false;
        _velocity = Vector2.Zero;
        horizontalScrollbar?.OnValueChanged.AddListener(OnHorizontalScrollbar);
        verticalScrollbar?.OnValueChanged.AddListener(OnVerticalScrollbar);
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
        horizontalScrollbar?.OnValueChanged.RemoveListener(OnHorizontalScrollbar);
        verticalScrollbar?.OnValueChanged.RemoveListener(OnVerticalScrollbar);
    }

    protected internal override void LateUpdate()
    {
        if (Content is null)
            return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
            Coast(offset, dt);
        if (_dragging && Inertia && dt > 0)
        {
            var newVelocity = (Content.AnchoredPosition - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathUtil.Clamp01(dt * 10));
        }
        // The first frame only records where things are: nothing has changed yet.
        if (!_hasPrevious)
        {
            UpdateScrollbars(offset);
            RememberState();
        }
        else if (_view != _previousView || _content != _previousContent || Content.AnchoredPosition != _previousPosition)
        {
            UpdateScrollbars(offset);
            OnValueChanged.Invoke(NormalizedPosition);
            RememberState();
        }
        UpdateScrollbarVisibility();
    }

    private void Coast(Vector2 offset, float dt)
    {
        var position = Content!.AnchoredPosition;
        var velocity = _velocity;
        for (int axis = 0; axis < 2; axis++)
        {
            float off = Get(offset, axis);
            float v = Get(velocity, axis);
            float p = Get(position, axis);
            if (MovementType == ScrollMovement.Elastic && off != 0)
            {
                // The spring keeps its speed to the end, so the content settles instead of creeping.
                p = MathUtil.SmoothDamp(p, p + off, ref v, Elasticity, float.PositiveInfinity, dt);
            }
            else if (Inertia)
            {
                v *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(v) < 1)
                    v = 0;
                p += v * dt;
            }
            else
            {
                v = 0;
            }
            position = With(position, axis, p);
            velocity = With(velocity, axis, v);
        }
        _velocity = velocity;
        if (MovementType == ScrollMovement.Clamped)
        {
            UpdateBounds();
            position += CalculateOffset(position - Content.AnchoredPosition);
        }
        SetContentPosition(position);
    }

    private void RememberState()
    {
        _previousPosition = Content!.AnchoredPosition;
        _previousView = _view;
        _previousContent = _content;
        _hasPrevious = true;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}

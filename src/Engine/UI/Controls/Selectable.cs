namespace Moonhost.Engine;

/// <summary>
/// Base of the controls a pointer or the keyboard can work: tracks hover, press and keyboard focus,
/// decides whether the control can be used (its own flag and every canvas group above it), and
/// shows its state on a target graphic by colour tint or sprite swap.
/// </summary>
public class Selectable : Behaviour, IPointerDownReceiver, IPointerUpReceiver, IPointerEnterReceiver, IPointerExitReceiver, ISelectReceiver, IDeselectReceiver
{
    [EditorField]
    private bool interactable = true;
    private bool _pointerInside;
    private bool _pointerDown;
    private bool _hasSelection;
    private Sprite? _baseSprite;
    private Color _baseColor;
    private Graphic? _tinted;
    private Color _tintFrom = new(1, 1, 1, 1);
    private Color _tintTo = new(1, 1, 1, 1);
    private float _tintTime;
    private bool _tintRunning;
    private Color _currentTint = new(1, 1, 1, 1);
    private bool _spriteSwapped;

    /// <summary>Whether the control reacts to input; a non-interactable one shows its disabled state.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
                return;
            interactable = value;
            if (!value && _hasSelection && UIEventSystem.Current is { } events && ReferenceEquals(events.Selected, SceneObject))
                events.SetSelected(null);
            RefreshState(instant: false);
        }
    }

    /// <summary>How the state shows on TargetGraphic: not at all, by tinting it (Colors) or by swapping its sprite (Sprites).</summary>
    public SelectableTransition Transition = SelectableTransition.ColorTint;

    /// <summary>The graphic that shows the state (tinted, or its sprite swapped when it is an image).</summary>
    public Graphic? TargetGraphic;

    /// <summary>The tints of the states, with ColorTint.</summary>
    public ColorTints Colors = new();

    /// <summary>The sprites of the states, with SpriteSwap.</summary>
    public SpriteSwaps Sprites = new();

    /// <summary>The state shown now.</summary>
    public SelectionState State { get; private set; } = SelectionState.Normal;

    /// <summary>Usable: its own flag, and no canvas group above it (up to one that ignores its parents) forbids it.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>Takes the keyboard focus when the control can be used.</summary>
    public void Select()
    {
        if (IsActiveAndEnabled && IsInteractable() && UIEventSystem.Current is { } events)
            events.SetSelected(SceneObject);
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (IsInteractable())
            Select();
        _pointerDown = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        _pointerDown = false;
        RefreshState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEvent e)
    {
        _pointerInside = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerExit(PointerEvent e)
    {
        _pointerInside = false;
        RefreshState(instant: false);
    }

    public virtual void OnSelect()
    {
        _hasSelection = true;
        RefreshState(instant: false);
    }

    public virtual void OnDeselect()
    {
        _hasSelection = false;
        RefreshState(instant: false);
    }

    protected internal override void OnEnable() => RefreshState(instant: true);

    protected internal override void OnDisable()
    {
        _pointerInside = false;
        _pointerDown = false;
        _hasSelection = false;
        ApplyTint(new Color(1, 1, 1, 1));
        ApplySprite(null);
    }

    protected internal override void Update()
    {
        // Canvas groups change without telling their selectables, so the state is checked each frame.
        var state = ComputeState();
        if (state != State)
            RefreshState(instant: false);
        if (_tintRunning)
            StepTint(Time.UnscaledDeltaTime);
    }

    protected void RefreshState(bool instant)
    {
        if (!IsAlive)
            return;
        State = ComputeState();
        switch (Transition)
        {
            case SelectableTransition.ColorTint:
                var c = Colors.For(State);
                var target = new Color(c.R * Colors.Multiplier, c.G * Colors.Multiplier, c.B * Colors.Multiplier, c.A * Colors.Multiplier);
                StartTint(target, instant || Colors.FadeDuration <= 0 || !IsActiveAndEnabled);
                break;
            case SelectableTransition.SpriteSwap:
                ApplySprite(Sprites.For(State));
                break;
        }
    }

    private SelectionState ComputeState()
    {
        if (!IsInteractable())
            return SelectionState.Disabled;
        if (_pointerDown)
            return SelectionState.Pressed;
        if (_hasSelection)
            return SelectionState.Selected;
        return _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
    }

    private void StartTint(Color target, bool instant)
    {
        _tintTo = target;
        if (instant)
        {
            _tintRunning = false;
            ApplyTint(target);
            return;
        }
        _tintFrom = _currentTint;
        _tintTime = 0;
        _tintRunning = true;
    }

    private void StepTint(float dt)
    {
        _tintTime += dt;
        float t = Colors.FadeDuration <= 0 ? 1 : MathUtil.Clamp01(_tintTime / Colors.FadeDuration);
        ApplyTint(Color.Lerp(_tintFrom, _tintTo, t));
        _tintRunning = t < 1;
    }

    // The target's own colour (as found when tinting starts) is kept, and the tint multiplies it.
    private void ApplyTint(Color tint)
    {
        var graphic = TargetGraphic;
        if (graphic is null || !graphic.IsAlive)
            return;
        if (!ReferenceEquals(graphic, _tinted))
        {
            _tinted = graphic;
            _baseColor = graphic.Color;
        }
        _currentTint = tint;
        var b = _baseColor;
        graphic.Color = new Color(b.R * tint.R, b.G * tint.G, b.B * tint.B, b.A * tint.A);
    }

    private void ApplySprite(Sprite? sprite)
    {
        if (TargetGraphic is not Image image || !image.IsAlive)
            return;
        if (!_spriteSwapped)
            _baseSprite = image.Sprite;
        _spriteSwapped = sprite is not null;
        image.Sprite = sprite ?? _baseSprite;
    }
}

namespace Moonhost.Engine;

/// <summary>
/// An on/off switch. A click flips it; the check graphic is shown while on. In a group, turning
/// one on turns the others off. <see cref="OnValueChanged"/> fires synchronously on every change,
/// also from code.
/// </summary>
public class Toggle : Selectable, IPointerClickReceiver, ISubmitReceiver
{
    /// <summary>Whether the toggle is on.</summary>
    [EditorField]
    private bool isOn;
    /// <summary>The group in which at most one toggle is on.</summary>
    [EditorField]
    private ToggleGroup? group;

    /// <summary>Called with the new state after each change.</summary>
    public ListenerList<bool> OnValueChanged = new();

    /// <summary>Shown while the toggle is on (the check mark).</summary>
    public Graphic? Graphic;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value))
                return;
            group?.Unregister(this);
            group = value;
            if (value is not null && IsActiveAndEnabled)
            {
                value.Register(this);
                if (isOn)
                    value.NotifyToggleOn(this, notify: true);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEvent e) => Flip();

    public virtual void OnSubmit() => Flip();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (group is not null)
        {
            group.Register(this);
            if (isOn)
                group.NotifyToggleOn(this, notify: true);
        }
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        group?.Unregister(this);
        base.OnDisable();
    }

    private void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable())
            IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        // A group that forbids switching off keeps its last toggle on.
        if (!value && group is { AllowSwitchOff: false } strict && strict.IsActiveAndEnabled && IsActiveAndEnabled && !strict.AnyOtherOn(this))
            value = true;
        if (value == isOn)
            return;
        isOn = value;
        if (value && group is { } g && g.IsActiveAndEnabled && IsActiveAndEnabled)
            g.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic is { } graphic && graphic.IsAlive)
            graphic.Enabled = isOn;
    }
}

namespace Moonhost.Engine;

/// <summary>
/// Raises <see cref="OnClick"/> when clicked (or submitted with the keyboard) while it is active,
/// enabled and interactable. Invoking the event directly bypasses those checks.
/// </summary>
public class Button : Selectable, IPointerClickReceiver, ISubmitReceiver
{
    /// <summary>The click event; a component may replace it with a new list.</summary>
    public ListenerList OnClick = new();

    public virtual void OnPointerClick(PointerEvent e) => Press();

    public virtual void OnSubmit() => Press();

    private void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
            OnClick.Invoke();
    }
}

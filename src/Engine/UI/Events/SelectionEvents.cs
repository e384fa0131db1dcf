namespace Moonhost.Engine;

/// <summary>The keyboard-focus event kinds; the data of select, deselect and submit carries nothing.</summary>
public static class SelectionEvents
{
    public static readonly UIEventKind<ISelectReceiver, int> Select = new("Select", static (r, _) => r.OnSelect());
    public static readonly UIEventKind<IDeselectReceiver, int> Deselect = new("Deselect", static (r, _) => r.OnDeselect());
    public static readonly UIEventKind<ISubmitReceiver, int> Submit = new("Submit", static (r, _) => r.OnSubmit());
    public static readonly UIEventKind<ISelectedUpdateReceiver, InputState> SelectedUpdate = new("SelectedUpdate", static (r, input) => r.OnSelectedUpdate(input));
}

namespace Moonhost.Engine;

public enum OnScreenKeyboardStatus
{
    Visible,
    Done,
    Canceled,
    LostFocus,
}

/// <summary>
/// The software keyboard of a phone, for scripts written against one. A desktop has no software
/// keyboard (<see cref="IsSupported"/> is false) but its real one stands in: while a keyboard opened
/// with <see cref="Open"/> is visible, typed text goes into its <see cref="Text"/>, Backspace removes
/// the last character, Enter finishes it (<see cref="OnScreenKeyboardStatus.Done"/>; a multi-line
/// keyboard takes Shift+Enter as a line break) and Escape cancels it. One keyboard is visible at a
/// time: opening another makes the previous one lose the focus.
/// </summary>
public sealed class OnScreenKeyboard
{
    private OnScreenKeyboard(string text, bool multiline, int characterLimit)
    {
        _text = text;
        Multiline = multiline;
        CharacterLimit = characterLimit;
    }

    private string _text;

    /// <summary>Whether this platform shows a software keyboard (a desktop types on its own).</summary>
    public static bool IsSupported => false;

    /// <summary>The visible keyboard of the current context, or none.</summary>
    public static OnScreenKeyboard? Visible => EngineContext.Current.Subsystem<OnScreenKeyboards>().Visible;

    /// <summary>Opens a keyboard holding <paramref name="text"/>; <paramref name="characterLimit"/> 0 means no limit.</summary>
    public static OnScreenKeyboard Open(string text, bool multiline = false, int characterLimit = 0)
    {
        var keyboard = new OnScreenKeyboard(Limit(text ?? "", characterLimit), multiline, Math.Max(0, characterLimit));
        EngineContext.Current.Subsystem<OnScreenKeyboards>().Show(keyboard);
        return keyboard;
    }

    public bool Multiline { get; }

    public int CharacterLimit { get; }

    public string Text
    {
        get => _text;
        set => _text = Limit(value ?? "", CharacterLimit);
    }

    public OnScreenKeyboardStatus Status { get; private set; } = OnScreenKeyboardStatus.Visible;

    /// <summary>Whether it takes typing; setting false closes it as having lost the focus.</summary>
    public bool Active
    {
        get => Status == OnScreenKeyboardStatus.Visible;
        set
        {
            if (!value && Active)
                Status = OnScreenKeyboardStatus.LostFocus;
        }
    }

    internal void Close(OnScreenKeyboardStatus status) => Status = status;

    /// <summary>Applies one frame of typing.</summary>
    internal void Take(InputState input)
    {
        bool shift = input.IsKeyDown(KeyCode.LeftShift) || input.IsKeyDown(KeyCode.RightShift);
        foreach (var key in input.KeyPresses)
        {
            if (key == KeyCode.Escape)
            {
                Status = OnScreenKeyboardStatus.Canceled;
                return;
            }
            if (key == KeyCode.Backspace && _text.Length > 0)
                _text = _text[..^(_text.Length > 1 && char.IsLowSurrogate(_text[^1]) ? 2 : 1)];
            else if (key is KeyCode.Enter or KeyCode.KeypadEnter)
            {
                if (!(Multiline && shift))
                {
                    Status = OnScreenKeyboardStatus.Done;
                    return;
                }
                Text = _text + "\n";
            }
        }
        string typed = input.TypedText;
        if (typed.Length > 0)
            Text = _text + string.Concat(typed.Where(c => !char.IsControl(c)));
    }

    private static string Limit(string text, int limit) => limit > 0 && text.Length > limit ? text[..limit] : text;
}

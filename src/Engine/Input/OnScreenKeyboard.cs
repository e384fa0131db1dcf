namespace Moonhost.Engine;

public enum OnScreenKeyboardStatus
{
    Visible,
    Done,
    Canceled,
}

/// <summary>
/// The software keyboard of a phone, for scripts written against one. A desktop has a real
/// keyboard and no software one: <see cref="IsSupported"/> is false, and <see cref="Open"/> returns
/// a keyboard that is already done, holding the text it was given (text fields take typing
/// directly through the input).
/// </summary>
public sealed class OnScreenKeyboard
{
    private OnScreenKeyboard(string text)
    {
        Text = text;
    }

    public static bool IsSupported => false;

    public static OnScreenKeyboard Open(string text) => new(text ?? "");

    public string Text { get; set; }

    public bool Active => false;

    public OnScreenKeyboardStatus Status => OnScreenKeyboardStatus.Done;
}

namespace Moonhost.Engine;

public enum InputLineType
{
    /// <summary>One line; Enter ends the edit.</summary>
    SingleLine,

    /// <summary>Lines wrap in the label; Enter ends the edit.</summary>
    MultiLineSubmit,

    /// <summary>Enter inserts a line break.</summary>
    MultiLineNewline,
}

/// <summary>
/// An editable text. Pressing it gives it the keyboard focus and starts an edit; typed text,
/// editing keys and the clipboard change it while it has focus. <see cref="OnValueChanged"/> fires
/// after every change of the text, <see cref="OnEndEdit"/> when the edit ends (Enter on a
/// single-line field, Escape, or the focus moving elsewhere). Escape restores the text the edit
/// started with.
/// </summary>
public partial class TextInputField : Selectable, ISelectedUpdateReceiver
{
    private readonly TextEditBuffer _buffer = new();
    [EditorField]
    private string text = "";
    [EditorField]
    private InputLineType lineType;
    [EditorField]
    private int characterLimit;
    private string _textAtFocus = "";
    private bool _focused;

    public ListenerList<string> OnValueChanged = new();

    public ListenerList<string> OnEndEdit = new();

    /// <summary>Decides on each character about to be inserted: (text, index, character) → character, or '\0' to reject.</summary>
    public Func<string, int, char, char>? OnValidateInput
    {
        get => _buffer.Validate;
        set => _buffer.Validate = value;
    }

    /// <summary>The label that shows the text.</summary>
    public TextLabel? TextComponent;

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder;

    public InputLineType LineType
    {
        get => lineType;
        set => lineType = value;
    }

    public bool MultiLine => lineType != InputLineType.SingleLine;

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            if (characterLimit > 0 && text.Length > characterLimit)
                Text = text[..characterLimit];
        }
    }

    public bool ReadOnly;

    /// <summary>True while an edit is going on (the field has the keyboard focus).</summary>
    public bool IsFocused => _focused;

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public int CaretPosition
    {
        get => _buffer.Caret;
        set => _buffer.MoveCaret(value, extend: false);
    }

    public int SelectionAnchorPosition => _buffer.Anchor;

    /// <summary>The input-method text being composed, shown after the caret but not yet part of the text.</summary>
    public string Composition { get; private set; } = "";

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    // The buffer edits; the editor-data fields hold the truth between edits (and after loading).
    private void SyncBuffer()
    {
        _buffer.MultiLine = lineType == InputLineType.MultiLineNewline;
        _buffer.CharacterLimit = characterLimit;
        if (_buffer.Text != text)
            _buffer.Text = text;
    }

    public void SelectAll() => _buffer.SelectAll();

    public override void OnSelect()
    {
        base.OnSelect();
        if (!IsInteractable())
            return;
        SyncBuffer();
        _focused = true;
        _textAtFocus = text;
        _buffer.MoveCaret(_buffer.Length, extend: false);
        ShowText();
    }

    public override void OnDeselect()
    {
        EndEdit();
        base.OnDeselect();
    }

    protected internal override void OnDisable()
    {
        EndEdit();
        base.OnDisable();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowText();
    }

    public void OnSelectedUpdate(InputState input)
    {
        if (!_focused || !IsActiveAndEnabled)
            return;
        SyncBuffer();
        foreach (var key in input.KeyPresses)
        {
            if (HandleKey(key, input))
                CommitEdit();
            if (!_focused)
                return;
        }
        if (!ReadOnly && input.TypedText.Length > 0 && _buffer.Insert(input.TypedText))
            CommitEdit();
        string composition = ReadOnly ? "" : input.Composition;
        // Keys may have moved the caret without changing the text; quiet frames leave the label alone.
        if (input.KeyPresses.Count > 0 || composition != Composition)
        {
            Composition = composition;
            ShowText();
        }
    }

    private void CommitEdit()
    {
        text = _buffer.Text;
        ShowText();
        OnValueChanged.Invoke(text);
    }

    private void SetText(string value, bool notify)
    {
        if (lineType != InputLineType.MultiLineNewline)
            value = value.Replace("\r", "").Replace("\n", "");
        if (characterLimit > 0 && value.Length > characterLimit)
            value = value[..characterLimit];
        if (value == text)
            return;
        text = value;
        SyncBuffer();
        ShowText();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    private void EndEdit()
    {
        if (!_focused)
            return;
        _focused = false;
        Composition = "";
        ShowText();
        OnEndEdit.Invoke(text);
    }

    private void ShowText()
    {
        if (TextComponent is { } label && label.IsAlive)
            label.Text = Composition.Length == 0 ? text : text.Insert(Math.Min(_buffer.Caret, text.Length), Composition);
        if (Placeholder is { } placeholder && placeholder.IsAlive)
            placeholder.Enabled = text.Length == 0 && Composition.Length == 0;
        UpdateCaret();
    }
}

/*
 * Turns one key press in a focused input field into a caret move, clipboard transfer or edit on
 * the shared buffer. OnSelectedUpdate syncs the buffer first, then passes each press to HandleKey;
 * on true, CommitEdit copies the buffer into text and fires OnValueChanged. Caret moves return
 * false, and the caller redraws once after its loop. Enter and Escape can end the edit, which
 * clears _focused and stops that loop.
 */
namespace Moonhost.Engine;

public partial class TextInputField
{
    // Returns whether the text changed.
    private bool HandleKey(KeyCode key, InputState input)
    {
        bool control = input.IsKeyDown(KeyCode.LeftControl) || input.IsKeyDown(KeyCode.RightControl);
        bool shift = input.IsKeyDown(KeyCode.LeftShift) || input.IsKeyDown(KeyCode.RightShift);
        bool editable = !ReadOnly;
        switch (key)
        {
            case KeyCode.Backspace:
                return editable && _buffer.Backspace(control);
            case KeyCode.Delete:
                return editable && _buffer.Delete(control);
            case KeyCode.Left:
                _buffer.Left(control, shift);
                return false;
            case KeyCode.Right:
                _buffer.Right(control, shift);
                return false;
            case KeyCode.Up when MultiLine:
                _buffer.Vertical(-1, shift);
                return false;
            case KeyCode.Down when MultiLine:
                _buffer.Vertical(1, shift);
                return false;
            case KeyCode.Home:
                _buffer.Home(control || !MultiLine, shift);
                return false;
            case KeyCode.End:
                _buffer.End(control || !MultiLine, shift);
                return false;
            case KeyCode.A when control:
                _buffer.SelectAll();
                return false;
            case KeyCode.C when control:
                if (_buffer.HasSelection)
                    Context.Clipboard.Text = _buffer.SelectedText;
                return false;
            case KeyCode.X when control:
                if (!_buffer.HasSelection)
                    return false;
                Context.Clipboard.Text = _buffer.SelectedText;
                // A read-only field still copies but keeps its text. Since a selection exists
                // here, Backspace removes just that.
                return editable && _buffer.Backspace(false);
            case KeyCode.V when control:
                return editable && _buffer.Insert(Context.Clipboard.Text);
            case KeyCode.Enter or KeyCode.KeypadEnter:
                // MultiLineSubmit gets no line break although its MultiLine is true; Control+Enter
                // ends the edit in every mode.
                if (lineType == InputLineType.MultiLineNewline && !control)
                    return editable && _buffer.Insert("\n");
                Deselect();
                return false;
            case KeyCode.Escape:
                // Compared before text is overwritten. The revert is stored and announced here, so
                // the case returns false; true would make CommitEdit fire OnValueChanged again.
                bool reverted = text != _textAtFocus;
                text = _textAtFocus;
                SyncBuffer();
                if (reverted)
                    OnValueChanged.Invoke(text);
                Deselect();
                return false;
            default:
                return false;
        }
    }

    // Ending the edit drops the keyboard focus, which tells this field (OnDeselect) to finish.
    private void Deselect()
    {
        // If this field is not the selected object, clearing the selection would not reach it, so
        // the edit ends directly.
        if (UIEventSystem.Current is { } events && ReferenceEquals(events.Selected, SceneObject))
            events.SetSelected(null);
        else
            EndEdit();
    }
}

using System.Text;

namespace Moonhost.Engine;

/// <summary>
/// The editable text of an input field with its caret and selection, free of any display: every
/// editing command the field understands works here, so it can be tested on its own. The caret and
/// the selection anchor are UTF-16 indices; the selection runs between them.
/// </summary>
public sealed class TextEditBuffer
{
    private readonly StringBuilder _text = new();

    public string Text
    {
        get => _text.ToString();
        set
        {
            _text.Clear().Append(value);
            Caret = Math.Min(Caret, _text.Length);
            Anchor = Math.Min(Anchor, _text.Length);
        }
    }

    public int Length => _text.Length;

    public int Caret { get; private set; }

    public int Anchor { get; private set; }

    public bool HasSelection => Caret != Anchor;

    public int SelectionStart => Math.Min(Caret, Anchor);

    public int SelectionEnd => Math.Max(Caret, Anchor);

    public string SelectedText => _text.ToString(SelectionStart, SelectionEnd - SelectionStart);

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool MultiLine { get; set; }

    /// <summary>
    /// Called for every character about to be inserted with the current text and the insert index;
    /// returns the character to insert, or '\0' to reject it.
    /// </summary>
    public Func<string, int, char, char>? Validate { get; set; }

    /// <summary>Moves the caret; with <paramref name="extend"/> the selection anchor stays where it was.</summary>
    public void MoveCaret(int index, bool extend)
    {
        Caret = Math.Clamp(index, 0, _text.Length);
        if (!extend)
            Anchor = Caret;
    }

    public void SelectAll()
    {
        Anchor = 0;
        Caret = _text.Length;
    }

    /// <summary>Replaces the selection with <paramref name="input"/>, character by character through the validator and limit. Returns whether the text changed.</summary>
    public bool Insert(string input)
    {
        bool changed = DeleteSelection();
        foreach (char raw in input)
        {
            char c = raw == '\r' ? '\n' : raw;
            if (c == '\n' && !MultiLine)
                continue;
            if (char.IsControl(c) && c != '\n' && c != '\t')
                continue;
            if (CharacterLimit > 0 && _text.Length >= CharacterLimit)
                break;
            if (Validate is { } validate)
                c = validate(_text.ToString(), Caret, c);
            if (c == '\0')
                continue;
            _text.Insert(Caret, c);
            Caret++;
            Anchor = Caret;
            changed = true;
        }
        return changed;
    }

    public bool Backspace(bool word)
    {
        if (HasSelection)
            return DeleteSelection();
        if (Caret == 0)
            return false;
        int from = word ? WordStartBefore(Caret) : StepBack(Caret);
        _text.Remove(from, Caret - from);
        Caret = Anchor = from;
        return true;
    }

    public bool Delete(bool word)
    {
        if (HasSelection)
            return DeleteSelection();
        if (Caret >= _text.Length)
            return false;
        int to = word ? WordEndAfter(Caret) : StepForward(Caret);
        _text.Remove(Caret, to - Caret);
        return true;
    }

    public void Left(bool word, bool extend)
    {
        if (HasSelection && !extend)
            MoveCaret(SelectionStart, false);
        else
            MoveCaret(word ? WordStartBefore(Caret) : StepBack(Caret), extend);
    }

    public void Right(bool word, bool extend)
    {
        if (HasSelection && !extend)
            MoveCaret(SelectionEnd, false);
        else
            MoveCaret(word ? WordEndAfter(Caret) : StepForward(Caret), extend);
    }

    /// <summary>To the start of the caret's line (or of the text with <paramref name="wholeText"/>).</summary>
    public void Home(bool wholeText, bool extend) => MoveCaret(wholeText ? 0 : LineStart(Caret), extend);

    public void End(bool wholeText, bool extend) => MoveCaret(wholeText ? _text.Length : LineEnd(Caret), extend);

    /// <summary>One line up or down, keeping the column where the line is long enough.</summary>
    public void Vertical(int lines, bool extend)
    {
        int index = Caret;
        int column = Caret - LineStart(Caret);
        for (int i = 0; i < Math.Abs(lines); i++)
        {
            if (lines < 0)
            {
                int start = LineStart(index);
                if (start == 0)
                {
                    index = 0;
                    break;
                }
                int previousStart = LineStart(start - 1);
                index = Math.Min(previousStart + column, start - 1);
            }
            else
            {
                int end = LineEnd(index);
                if (end >= _text.Length)
                {
                    index = _text.Length;
                    break;
                }
                int nextStart = end + 1;
                index = Math.Min(nextStart + column, LineEnd(nextStart));
            }
        }
        MoveCaret(index, extend);
    }

    private bool DeleteSelection()
    {
        if (!HasSelection)
            return false;
        int start = SelectionStart;
        _text.Remove(start, SelectionEnd - start);
        Caret = Anchor = start;
        return true;
    }

    // Surrogate pairs move and delete as one character.
    private int StepBack(int i) => i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? i - 2 : Math.Max(0, i - 1);

    private int StepForward(int i) => i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? i + 2 : Math.Min(_text.Length, i + 1);

    private int WordStartBefore(int i)
    {
        while (i > 0 && char.IsWhiteSpace(_text[i - 1]))
            i--;
        while (i > 0 && !char.IsWhiteSpace(_text[i - 1]))
            i--;
        return i;
    }

    private int WordEndAfter(int i)
    {
        while (i < _text.Length && char.IsWhiteSpace(_text[i]))
            i++;
        while (i < _text.Length && !char.IsWhiteSpace(_text[i]))
            i++;
        return i;
    }

    private int LineStart(int i)
    {
        while (i > 0 && _text[i - 1] != '\n')
            i--;
        return i;
    }

    private int LineEnd(int i)
    {
        while (i < _text.Length && _text[i] != '\n')
            i++;
        return i;
    }
}

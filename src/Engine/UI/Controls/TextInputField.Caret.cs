using System.Numerics;

namespace Moonhost.Engine;

public partial class TextInputField
{
    /// <summary>Seconds of one caret blink (shown for the first half).</summary>
    public float CaretBlinkRate = 0.85f;

    public float CaretWidth = 2;

    private Image? _caret;
    private float _blinkTime;
    private int _caretShownAt = -1;

    /// <summary>The caret is visible this frame (focused, in the visible half of a blink).</summary>
    public bool IsCaretVisible => _caret is { IsAlive: true, Enabled: true };

    public override void OnPointerDown(PointerEvent e)
    {
        bool wasFocused = _focused;
        base.OnPointerDown(e);
        if (!_focused || TextComponent is not { IsAlive: true } label)
            return;
        // Composition belongs to the input method; a press elsewhere in the text does not move into it.
        if (Composition.Length == 0 && CharacterAt(label, e) is { } index)
            _buffer.MoveCaret(index, extend: wasFocused && (Input.IsKeyDown(KeyCode.LeftShift) || Input.IsKeyDown(KeyCode.RightShift)));
        ShowText();
    }

    protected internal override void Update()
    {
        base.Update();
        if (!_focused)
            return;
        _blinkTime += Time.UnscaledDeltaTime;
        if (_caret is { IsAlive: true } caret)
            caret.Enabled = CaretBlinkRate <= 0 || _blinkTime % CaretBlinkRate < CaretBlinkRate / 2;
    }

    // Places the caret after the character it stands behind, on that character's line.
    private void UpdateCaret()
    {
        if (TextComponent is not { IsAlive: true } label)
            return;
        UpdateSelection(label);
        if (!_focused)
        {
            if (_caret is { IsAlive: true } hidden)
                hidden.Enabled = false;
            _caretShownAt = -1;
            return;
        }
        var caret = _caret is { IsAlive: true } existing ? existing : _caret = CreateCaret(label);
        int index = Math.Min(_buffer.Caret, text.Length) + Composition.Length;
        var (position, height) = CaretPlace(label, index);
        var rect = caret.RectTransform;
        rect.AnchorMin = rect.AnchorMax = label.RectTransform.Pivot;
        rect.SizeDelta = new Vector2(CaretWidth, height);
        rect.AnchoredPosition = position + new Vector2(CaretWidth / 2, -height / 2);
        caret.Color = label.Color;
        // A caret that moves shows at once and starts its blink again.
        if (index != _caretShownAt)
        {
            _caretShownAt = index;
            _blinkTime = 0;
            caret.Enabled = true;
        }
    }

    private static Image CreateCaret(TextLabel label)
    {
        var o = new SceneObject("Caret", typeof(RectTransform));
        o.Transform.SetParent(label.Transform, false);
        o.Layer = label.SceneObject.Layer;
        var image = o.AddComponent<Image>();
        image.RaycastTarget = false;
        var rect = o.RectTransform!;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        return image;
    }

    /// <summary>Top-left of the caret before character <paramref name="index"/> of the shown text, in the label's local space, and the line height.</summary>
    private static (Vector2 TopLeft, float Height) CaretPlace(TextLabel label, int index)
    {
        var layout = label.Layout;
        var chars = layout.Characters;
        var lines = layout.Lines;
        var r = label.RectTransform.Rect;
        if (lines.Count == 0 || chars.Count == 0)
            return (new Vector2(r.XMin, r.Center.Y + label.FontSize / 2f), label.FontSize);
        float x;
        int line;
        if (index < chars.Count && chars[index].Line >= 0)
        {
            x = chars[index].CursorX;
            line = chars[index].Line;
        }
        else
        {
            var last = chars[Math.Min(index, chars.Count) - 1];
            bool afterBreak = label.Text.Length >= index && index > 0 && label.Text[index - 1] == '\n';
            line = Math.Max(0, Math.Min(lines.Count - 1, last.Line + (afterBreak ? 1 : 0)));
            x = afterBreak || last.Line < 0 ? r.XMin : last.CursorX + last.Advance;
        }
        var l = lines[line];
        return (new Vector2(x, l.Top), l.Height);
    }

    /// <summary>The caret index nearest to the pointer, or null when the point cannot be mapped into the label.</summary>
    private static int? CharacterAt(TextLabel label, PointerEvent e)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(label.RectTransform, e.Position, e.PressCamera, out var local))
            return null;
        var layout = label.Layout;
        var chars = layout.Characters;
        var lines = layout.Lines;
        if (lines.Count == 0)
            return 0;
        int line = lines.Count - 1;
        for (int i = 0; i < lines.Count; i++)
        {
            if (local.Y >= lines[i].Top - lines[i].Height)
            {
                line = i;
                break;
            }
        }
        int start = lines[line].StartCharIndex;
        int end = line + 1 < lines.Count ? lines[line + 1].StartCharIndex : chars.Count;
        int best = start;
        for (int c = start; c < end; c++)
        {
            if (chars[c].Line != line)
                continue;
            // Past the middle of a character the caret goes behind it.
            if (local.X >= chars[c].CursorX + chars[c].Advance / 2)
                best = c + 1;
        }
        return Math.Min(best, label.Text.Length);
    }
}

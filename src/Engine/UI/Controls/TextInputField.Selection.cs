using System.Numerics;

namespace Moonhost.Engine;

public partial class TextInputField : IDragReceiver
{
    /// <summary>Colour of the band behind selected text (drawn over the label, so keep it translucent).</summary>
    public Color SelectionColor = new(0.34f, 0.56f, 1f, 0.45f);

    private TextSelectionBand? _selection;

    /// <summary>Dragging over the focused text extends the selection from where the press put the caret.</summary>
    public void OnDrag(PointerEvent e)
    {
        if (!_focused || Composition.Length > 0 || TextComponent is not { IsAlive: true } label)
            return;
        if (CharacterAt(label, e) is { } index)
        {
            _buffer.MoveCaret(index, extend: true);
            ShowText();
        }
    }

    // One band per line the selection covers, over the advances of its selected characters.
    private void UpdateSelection(TextLabel label)
    {
        bool show = _focused && _buffer.HasSelection && Composition.Length == 0;
        if (!show)
        {
            if (_selection is { IsAlive: true } hidden)
                hidden.Enabled = false;
            return;
        }
        var band = _selection is { IsAlive: true } existing ? existing : _selection = CreateBand(label);
        band.Enabled = true;
        band.Color = SelectionColor;
        band.Bands.Clear();
        var chars = label.Layout.Characters;
        var lines = label.Layout.Lines;
        int end = Math.Min(_buffer.SelectionEnd, chars.Count);
        int bandLine = -1;
        float left = 0, right = 0;
        for (int c = _buffer.SelectionStart; c < end; c++)
        {
            var ch = chars[c];
            if (ch.Line < 0)
                continue;
            if (ch.Line != bandLine)
            {
                AddBand(band, lines, bandLine, left, right);
                (bandLine, left, right) = (ch.Line, ch.CursorX, ch.CursorX + ch.Advance);
            }
            else
            {
                left = Math.Min(left, ch.CursorX);
                right = Math.Max(right, ch.CursorX + ch.Advance);
            }
        }
        AddBand(band, lines, bandLine, left, right);
        band.MarkDirty();
    }

    private static void AddBand(TextSelectionBand band, IReadOnlyList<TextLine> lines, int line, float left, float right)
    {
        if (line >= 0 && line < lines.Count && right > left)
            band.Bands.Add(new Rect(left, lines[line].Top - lines[line].Height, right - left, lines[line].Height));
    }

    private static TextSelectionBand CreateBand(TextLabel label)
    {
        var o = new SceneObject("Selection", typeof(RectTransform));
        o.Transform.SetParent(label.Transform, false);
        o.Layer = label.SceneObject.Layer;
        var band = o.AddComponent<TextSelectionBand>();
        band.RaycastTarget = false;
        var rect = o.RectTransform!;
        // Same rectangle and pivot as the label, so the label's local coordinates are the band's.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.Pivot = label.RectTransform.Pivot;
        return band;
    }
}

/// <summary>The rectangles behind a text field's selection, in the label's local coordinates.</summary>
public sealed class TextSelectionBand : Graphic
{
    internal List<Rect> Bands { get; } = new();

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        Color32 c = Color;
        foreach (var r in Bands)
        {
            if (r.Width <= 0)
                continue;
            mesh.AddQuad(
                UiVertex.At(new Vector3(r.X, r.Y + r.Height, 0), c, new Vector2(0, 1)),
                UiVertex.At(new Vector3(r.X + r.Width, r.Y + r.Height, 0), c, new Vector2(1, 1)),
                UiVertex.At(new Vector3(r.X + r.Width, r.Y, 0), c, new Vector2(1, 0)),
                UiVertex.At(new Vector3(r.X, r.Y, 0), c, new Vector2(0, 0)));
        }
    }
}

using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// Widens (or, with a negative <see cref="spacing"/>, narrows) the gaps between the characters of
/// the text label beside it, line by line. Each line keeps one character in place by the label's
/// alignment (the first for left, the middle one for centred, the last drawn one for right
/// alignments) and moves the others away from it by <see cref="spacing"/> per place between them.
/// Blanks and tabs take a place; markup and line breaks do not.
/// </summary>
public sealed class UITextSpacing : MeshModifier
{
    public float spacing;
    TextLabel? text_cmp;

    protected override void OnEnable()
    {
        text_cmp = SceneObject.GetComponent<TextLabel>();
        base.OnEnable();
    }

    public override void ModifyMesh(UiMesh mesh)
    {
        if (!IsActiveAndEnabled || mesh.VertexCount == 0 || text_cmp is not { IsAlive: true } label)
            return;
        var layout = label.Layout;
        var vertices = mesh.VerticesForWriting;
        for (int k = 0; k < layout.Lines.Count; k++)
        {
            var (first, end) = GlyphQuads.LineRange(layout, k);
            AdjustLine(label.Text, layout, first, end, label.Alignment, vertices);
        }
    }

    void AdjustLine(string text, TextLayout layout, int first, int end, Alignment alignment, Span<UiVertex> vertices)
    {
        int pivot = PivotPlace(text, layout, first, end, alignment);
        foreach (var slot in GlyphQuads.Slots(text, layout, first, end))
        {
            GlyphQuads.MoveQuad(vertices, slot.Quad, new Vector3(spacing * (slot.Place - pivot), 0, 0));
        }
    }

    /// <summary>
    /// The place that stays put. Trailing blanks hang past the line's edge without moving it, so the
    /// last place counted is the last one that drew a quad.
    /// </summary>
    static int PivotPlace(string text, TextLayout layout, int first, int end, Alignment alignment)
    {
        int column = (int)alignment % 3;
        if (column == 0)
            return 0;
        int last = 0;
        foreach (var slot in GlyphQuads.Slots(text, layout, first, end))
            if (slot.Quad >= 0)
                last = slot.Place;
        return column == 1 ? (int)(last * 0.5f) : last;
    }
}

using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// Re-lays the glyphs of the text label beside it as vertical text: each line of the label becomes a
/// column, the columns run from the right edge to the left and the characters of a column from the
/// top edge down. Each glyph keeps its shape and is centred on its slot. Blanks keep their slot
/// empty; markup and line breaks take none.
/// </summary>
public sealed class VirticalText : MeshModifier
{
    /// <summary>Distance between the characters of a column, in font sizes.</summary>
    public float spacing = 1f;
    [NotEditorData] public float lineSpacing;
    [NotEditorData] public float textSpacing;
    [NotEditorData] public float xOffset;
    [NotEditorData] public float yOffset;

    public override void ModifyMesh(UiMesh mesh)
    {
        if (!IsActiveAndEnabled || SceneObject.GetComponent<TextLabel>() is not { } label)
            return;
        var layout = label.Layout;
        int fontSize = label.FontSize;
        var size = label.RectTransform.SizeDelta;
        lineSpacing = label.LineSpacing * fontSize;
        textSpacing = spacing * fontSize;
        xOffset = 0.5f * size.X - fontSize / 2;
        yOffset = 0.5f * size.Y - fontSize / 2;
        var vertices = mesh.VerticesForWriting;
        string text = label.Text;
        for (int j = 0; j < layout.Lines.Count; j++)
        {
            var (start, end) = GlyphQuads.LineRange(layout, j);
            foreach (var slot in GlyphQuads.Slots(text, layout, start, end))
                if (slot.Quad >= 0)
                    modifyText(vertices, slot.Quad, slot.Place, j);
        }
    }

    /// <summary>Centres quad <paramref name="quad"/> on the slot of row <paramref name="charYPos"/> in column <paramref name="charXPos"/>.</summary>
    void modifyText(Span<UiVertex> vertices, int quad, int charYPos, int charXPos)
    {
        if (!GlyphQuads.InMesh(quad, vertices.Length))
            return;
        int first = quad * GlyphQuads.VerticesPerQuad;
        var centre = (vertices[first].Position + vertices[first + 2].Position) * 0.5f;
        var target = new Vector3(xOffset - charXPos * lineSpacing, yOffset - charYPos * textSpacing, 0);
        GlyphQuads.MoveQuad(vertices, quad, target - centre);
    }
}

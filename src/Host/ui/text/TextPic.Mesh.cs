using Moonhost.Engine;

namespace Moonhost.Host;

public partial class TextPic
{
    const string Ellipsis = "...";

    /// <summary>
    /// After the label built its glyph quads: collapse each picture's placeholder quad to a point
    /// (recording where it stood the first time), compute the links' hit boxes and move the child
    /// pictures. The positions and the callback come once per new text.
    /// </summary>
    protected override void OnPopulateMesh(UiMesh mesh)
    {
        base.OnPopulateMesh(mesh);
        var layout = Layout;
        if (!ReferenceEquals(_picturesOf, Text))
            GetQuadImageList();
        else
            for (int k = 0; k < _pictureChars.Count; k++)
                img_vertex_index_[k] = LastVertexOfQuad(layout, _pictureChars[k]);

        if (img_pos_list_ != null)
        {
            CollapsePlaceholders(mesh.VerticesForWriting, img_pos_list_);
            if (!update_img_flag_ && img_pos_list_.Count > 0)
            {
                PopulateMeshCallBack?.Invoke();
                update_img_flag_ = true;
            }
        }

        foreach (var link in href_infos_)
        {
            var (first, last) = GlyphQuads.QuadRange(layout, link.CharStart, link.CharEnd);
            link.StartIndex = first < 0 ? -1 : first * GlyphQuads.VerticesPerQuad;
            link.EndIndex = last < 0 ? -1 : last * GlyphQuads.VerticesPerQuad + 3;
            GlyphQuads.HitBoxes(layout, mesh.Vertices, link.CharStart, link.CharEnd, link.Boxes);
        }

        if (img_pos_list_ == null)
            return;
        if (_badPictureSize != null)
            Log.Error(BadSize(_badPictureSize).Message + " The pictures are not placed.", this);
        else
            PlaceChildren(img_pos_list_, _pictureSizes);
    }

    /// <summary>
    ///   v−3 TL ── TR v−2        all four become TL's position, so the quad draws nothing;
    ///    |           |          the recorded position is BL's (v), read before the collapse.
    ///   v   BL ── BR v−1
    /// </summary>
    void CollapsePlaceholders(Span<UiVertex> vertices, List<float> positions)
    {
        foreach (int v in img_vertex_index_)
        {
            if (v < 3 || v >= vertices.Length)
                continue;
            if (!update_img_flag_)
            {
                positions.Add(vertices[v].Position.X);
                positions.Add(vertices[v].Position.Y);
            }
            var point = vertices[v];
            point.Position = vertices[v - 3].Position;
            vertices[v] = point;
            vertices[v - 1] = point;
            vertices[v - 2] = point;
        }
    }

    /// <summary>
    /// Sets the text as <see cref="SetTextPicValue"/> does and, when it does not all fit the label,
    /// cuts it and ends it with "...". The cut never falls inside a tag or a surrogate pair. Returns
    /// the ids of the pictures that remain.
    /// </summary>
    public string[] SetTextWithEllipsis(string text)
    {
        var ids = SetTextPicValue(text);
        string current = Text;
        int visible = Layout.VisibleCharacterCount;
        if (current.Length <= visible)
            return ids;
        int cut = current.Length;
        // A picture that does not fit goes with as many characters before it as its tag is long.
        for (var match = img_id_regex_.Match(current); match.Success; match = match.NextMatch())
            if (match.Index >= visible)
            {
                cut = match.Index - match.Length;
                break;
            }
        if (cut > visible)
            cut = visible - 1;
        cut = SafeCut(current, cut);
        // A link keeps only the words left before the cut; the "..." is no part of it.
        foreach (var link in href_infos_)
        {
            link.CharStart = Math.Min(link.CharStart, cut);
            link.CharEnd = Math.Min(link.CharEnd, cut);
        }
        Text = current[..cut] + Ellipsis;
        return GetQuadImageList();
    }

    /// <summary>The nearest cut at or before <paramref name="cut"/>, at least 0, that splits neither a tag nor a surrogate pair.</summary>
    internal static int SafeCut(string text, int cut)
    {
        cut = Math.Clamp(cut, 0, text.Length);
        if (cut > 0)
        {
            int open = text.LastIndexOf('<', cut - 1);
            if (open >= 0 && text.LastIndexOf('>', cut - 1) < open && text.IndexOf('>', open) >= cut)
                cut = open;
        }
        if (cut > 0 && cut < text.Length && char.IsLowSurrogate(text[cut]) && char.IsHighSurrogate(text[cut - 1]))
            cut--;
        return cut;
    }
}

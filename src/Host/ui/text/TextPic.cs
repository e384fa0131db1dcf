using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// A text label that shows pictures in the flow of its text and reports clicks on links. Scripts set
/// the text with <see cref="SetTextPicValue"/>, create one child per returned picture id (child i for
/// picture i) and learn through <see cref="PopulateMeshCallBack"/> when the children have been moved
/// onto their placeholder quads; <see cref="ClickHrefCallBack"/> gets the key of a clicked link.
/// Markup: &lt;quad id=ID size=N/&gt; for a picture, &lt;a href=KEY&gt;words&lt;/a&gt; for a link,
/// and the label's own rich-text tags.
/// </summary>
[CustomLuaClass]
public partial class TextPic : TextLabel, IPointerClickReceiver, IPointerDownReceiver
{
    public delegate void NoParamCallBack();
    public delegate void StringParamCallBack(string key);

    /// <summary>One link of the current text.</summary>
    public sealed class HrefInfo
    {
        /// <summary>First vertex of the link's first drawn glyph, −1 until the mesh is built or when the link drew none.</summary>
        public int StartIndex = -1;
        /// <summary>Last vertex of its last drawn glyph.</summary>
        public int EndIndex = -1;
        public string Key = "";
        /// <summary>Hit boxes in the label's local space, one per line the link occupies.</summary>
        public readonly List<Rect> Boxes = [];
        /// <summary>Where the link's words stand in the label's text (link markup removed): [CharStart, CharEnd).</summary>
        public int CharStart;
        public int CharEnd;
    }

    readonly List<int> img_vertex_index_ = [];
    static readonly Regex img_id_regex_ = new("<quad id=(.+?) size=(.+?)/>", RegexOptions.Singleline | RegexOptions.CultureInvariant);
    static readonly Regex color_id_regex_ = new("<color=#(.+?)>(.+?)</color>", RegexOptions.Singleline | RegexOptions.CultureInvariant);
    List<float>? img_pos_list_;
    public NoParamCallBack? PopulateMeshCallBack;
    bool update_img_flag_;
    readonly List<HrefInfo> href_infos_ = [];
    static readonly Regex href_regex_ = new(@"<a href=([^>\n\s]+)>(.*?)</a>", RegexOptions.Singleline | RegexOptions.CultureInvariant);
    public StringParamCallBack? ClickHrefCallBack;

    // The picture tags of the text last parsed: where each stands and its size. Rebuilds of the same
    // text reuse them and only look the quads up again.
    readonly List<int> _pictureChars = [];
    readonly List<int> _pictureSizes = [];
    string? _badPictureSize;
    string? _picturesOf;

    /// <summary>The recorded picture positions, flattened (x0, y0, x1, y1, …); empty before the first text.</summary>
    public float[] ImgPosList => img_pos_list_?.ToArray() ?? [];

    internal IReadOnlyList<HrefInfo> HrefInfos => href_infos_;

    /// <summary>For each picture of the current text, the last vertex of its placeholder quad (−1 when it drew none).</summary>
    internal IReadOnlyList<int> ImageVertexIndexes => img_vertex_index_;

    internal bool PositionsKnown => update_img_flag_;

    /// <summary>Sets a new text and returns the ids of its pictures, in order. The positions are recorded at the next mesh build.</summary>
    public string[] SetTextPicValue(string text)
    {
        Text = text;
        if (img_pos_list_ != null)
            img_pos_list_.Clear();
        else
            img_pos_list_ = [];
        update_img_flag_ = false;
        GetHrefInfoList();
        return GetQuadImageList();
    }

    /// <summary>Removes the link markup from the text, keeping the link words, and notes where each link stands.</summary>
    void GetHrefInfoList()
    {
        href_infos_.Clear();
        string text = Text;
        var output = new StringBuilder();
        int read = 0;
        foreach (Match match in href_regex_.Matches(text))
        {
            output.Append(text, read, match.Index - read);
            var words = match.Groups[2].Value;
            href_infos_.Add(new HrefInfo { Key = match.Groups[1].Value, CharStart = output.Length, CharEnd = output.Length + words.Length });
            output.Append(words);
            read = match.Index + match.Length;
        }
        output.Append(text, read, text.Length - read);
        Text = output.ToString();
    }

    /// <summary>
    /// Finds the picture tags of the current text, notes the placeholder quad each one became and
    /// returns their ids. The quads come from the layout's character map, which already leaves out
    /// blanks, line breaks and markup.
    /// </summary>
    string[] GetQuadImageList()
    {
        string text = Text;
        var layout = Layout;
        _pictureChars.Clear();
        _pictureSizes.Clear();
        _badPictureSize = null;
        img_vertex_index_.Clear();
        _picturesOf = text;
        var matches = img_id_regex_.Matches(text);
        var ids = new string[matches.Count];
        int picChars = 0;
        for (int k = 0; k < matches.Count; k++)
        {
            var match = matches[k];
            foreach (Match colour in color_id_regex_.Matches(text[..match.Index]))
                Log.Info("match.color" + colour.Value);
            Log.Info("match.Length" + Decimal(match.Length));
            Log.Info("match.picLength" + Decimal(picChars));
            picChars += match.Length;
            int vertex = LastVertexOfQuad(layout, match.Index);
            string sizeText = match.Groups[2].Value;
            _pictureChars.Add(match.Index);
            if (ParseSize(sizeText) is { } size)
                _pictureSizes.Add(size);
            else
                _badPictureSize ??= sizeText;
            img_vertex_index_.Add(vertex);
            ids[k] = match.Groups[1].Value;
            Log.Info("match.index" + Decimal(match.Index));
            Log.Info("match.endIndex" + Decimal(vertex));
        }
        return ids;
    }

    static int LastVertexOfQuad(TextLayout layout, int charIndex)
    {
        int quad = GlyphQuads.QuadOf(layout, charIndex);
        return quad < 0 ? -1 : quad * GlyphQuads.VerticesPerQuad + 3;
    }

    static int? ParseSize(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int size) ? size : null;

    static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The size of every picture tag of the current text, in order.</summary>
    /// <exception cref="FormatException">A size is not a whole number.</exception>
    public int[] GetImageSize()
    {
        var matches = img_id_regex_.Matches(Text);
        var sizes = new int[matches.Count];
        for (int k = 0; k < matches.Count; k++)
        {
            string text = matches[k].Groups[2].Value;
            sizes[k] = ParseSize(text) ?? throw BadSize(text);
        }
        return sizes;
    }

    FormatException BadSize(string text) =>
        new($"The picture size \"{text}\" in the text of TextPic \"{SceneObject.Name}\" is not a whole number.");

    /// <summary>Moves child i onto picture i of a flattened position list (x0, y0, x1, y1, …).</summary>
    public void RefleshImagePos(float[]? list)
    {
        if (list == null)
            return;
        PlaceChildren(list, GetImageSize());
    }

    void PlaceChildren<TPositions, TSizes>(TPositions list, TSizes sizes)
        where TPositions : IReadOnlyList<float> where TSizes : IReadOnlyList<int>
    {
        int children = Transform.ChildCount;
        for (int i = 0; i < list.Count / 2; i++)
        {
            if (i >= children || i >= sizes.Count)
                continue;
            // A picture of the font's size sits on the line; other sizes are centred on it.
            float y = list[2 * i + 1] - sizes[i] / 2 + FontSize / 2 - 4;
            Transform.GetChild(i).LocalPosition = new Vector3(list[2 * i], y, 0);
        }
    }

    public void OnPointerDown(PointerEvent eventData)
    {
    }

    /// <summary>Reports the first link (in text order) whose hit box holds the click.</summary>
    public void OnPointerClick(PointerEvent eventData)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, eventData.Position, eventData.PressCamera, out var local))
            return;
        foreach (var link in href_infos_)
            foreach (var box in link.Boxes)
            {
                if (!box.Contains(local))
                    continue;
                ClickHrefCallBack?.Invoke(link.Key);
                return;
            }
    }
}

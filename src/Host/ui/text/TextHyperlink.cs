using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// A text label in which every colour tag around a single word (no blanks) is a link. The text shows
/// as written; a click on a link's word logs it and reports it through the application entry's
/// <see cref="GameEntry.CallUpdateUI"/>. The hit boxes come from the word's glyph quads, one per
/// line it occupies.
/// </summary>
public class TextHyperlink : TextLabel, IPointerClickReceiver
{
    public sealed class HyperlinkInfo
    {
        /// <summary>Quad of the word's first drawn character (−1 before the mesh is built or when it drew none).</summary>
        public int StartIndex = -1;
        /// <summary>One past the quad of its last drawn character.</summary>
        public int EndIndex = -1;
        public string Name = "";
        public readonly List<Rect> BoxList = [];
        /// <summary>Where the word stands in the label's text.</summary>
        public int CharStart;
        public int CharEnd;
    }

    // "[^>]*" keeps the colour inside its own tag: a lazy ".*?" may run on over a '>' into the next
    // colour tag, and then one link's box covers the words of another.
    static readonly Regex _hrefRegex = new(@"<color=([^>]*)>([^>\n\s]+)(</color>)", RegexOptions.Singleline | RegexOptions.CultureInvariant);

    readonly List<HyperlinkInfo> _hyperlinkInfoList = [];
    public bool _showTestBound;
    string? _parsedText;

    /// <summary>The links of the current text, in order.</summary>
    public IReadOnlyList<HyperlinkInfo> HyperlinkInfos => _hyperlinkInfoList;

    /// <summary>Refreshes the link list from the current text.</summary>
    public void InitHyperlinkInfo() => GetOutputText(Text);

    /// <summary>Finds the links of <paramref name="text"/> (kept as this label's links) and returns the text with their colour markup removed.</summary>
    public string GetOutputText(string text)
    {
        _hyperlinkInfoList.Clear();
        _parsedText = text;
        var output = new StringBuilder();
        int read = 0;
        foreach (Match match in _hrefRegex.Matches(text))
        {
            output.Append(text, read, match.Index - read);
            var word = match.Groups[2];
            _hyperlinkInfoList.Add(new HyperlinkInfo { Name = word.Value, CharStart = word.Index, CharEnd = word.Index + word.Length });
            output.Append(word.Value);
            read = match.Index + match.Length;
        }
        output.Append(text, read, text.Length - read);
        return output.ToString();
    }

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        base.OnPopulateMesh(mesh);
        // The links only change with the text; a rebuild for any other reason reuses them.
        if (!ReferenceEquals(_parsedText, Text))
            InitHyperlinkInfo();
        InitHyperlinkBox(mesh);
    }

    /// <summary>Computes every link's hit boxes from the glyph quads of <paramref name="mesh"/>.</summary>
    public void InitHyperlinkBox(UiMesh mesh)
    {
        var layout = Layout;
        foreach (var link in _hyperlinkInfoList)
        {
            var (first, last) = GlyphQuads.QuadRange(layout, link.CharStart, link.CharEnd);
            link.StartIndex = first;
            link.EndIndex = last < 0 ? -1 : last + 1;
            GlyphQuads.HitBoxes(layout, mesh.Vertices, link.CharStart, link.CharEnd, link.BoxList);
        }
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, e.Position, e.PressCamera, out var local))
            return;
        foreach (var link in _hyperlinkInfoList)
            foreach (var box in link.BoxList)
            {
                if (!box.Contains(local))
                    continue;
                Log.Info("TextHyperlink" + link.Name);
                GameEntry.Instance?.CallUpdateUI(link.Name);
                return;
            }
    }

    protected override void Start()
    {
        base.Start();
        if (!_showTestBound)
            return;
        // The canvas builds meshes after the start hooks: build now so the boxes exist.
        Rebuild();
        AddVisibleBound();
    }

    /// <summary>Shows every hit box as a translucent rectangle in a random colour per link, for checking them by eye.</summary>
    public void AddVisibleBound()
    {
        foreach (var link in _hyperlinkInfoList)
        {
            var tint = new Color(EngineRandom.Range(0f, 1f), EngineRandom.Range(0f, 1f), EngineRandom.Range(0f, 1f), 0.2f);
            foreach (var box in link.BoxList)
            {
                var go = new SceneObject(string.Format(CultureInfo.InvariantCulture, "GOBoundBox[{0}]", link.Name));
                go.Transform.SetParent(Transform, false);
                var rect = go.AddComponent<RectTransform>();
                rect.SizeDelta = box.Size;
                rect.LocalPosition = new Vector3(box.X + box.Width / 2, box.Y + box.Height / 2, 0);
                go.AddComponent<Image>().Color = tint;
            }
        }
    }
}

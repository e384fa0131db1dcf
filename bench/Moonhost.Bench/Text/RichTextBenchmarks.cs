using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Moonhost.Engine;
using Moonhost.Host;

namespace Moonhost.Bench.Text;

/// <summary>
/// One mesh rebuild (layout plus mesh steps) of a 2,000-character rich-text label (pictures, links and
/// colour tags) against a plain label with the same text after link extraction, measured in the same
/// run: TextPic alone, under the spacing modifier, under spacing and the eight-copy outline, and
/// the vertical text modifier. The goal is TextPic within 2× the plain label. The text never changes between rebuilds,
/// so the allocation column must read zero.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class RichTextBenchmarks
{
    EngineContext? _context;
    TextLabel _plain = null!;
    TextPic _pic = null!;
    TextPic _spaced = null!;
    TextPic _outlined = null!;
    TextLabel _vertical = null!;
    UiVertex[] _stream = [];
    UiVertex[] _copies = [];

    static string RichText()
    {
        const string Unit = "Hello <quad id=smile size=24/> moon <a href=shop><color=#f2c14e>the shop</color></a> 中文排版 <b>bold</b>\n";
        var text = new StringBuilder();
        while (text.Length + Unit.Length <= 2000)
            text.Append(Unit);
        return text.Append('x', 2000 - text.Length).ToString();
    }

    [GlobalSetup]
    public void Setup()
    {
        _context = new EngineContext(new HeadlessBackend(1280, 720));
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        T Label<T>(string name) where T : TextLabel
        {
            var o = new SceneObject(name);
            var rt = o.AddComponent<RectTransform>();
            rt.SetParent(canvas.Transform, keepWorld: false);
            rt.SizeDelta = new Vector2(1200, 4000);
            var label = o.AddComponent<T>();
            label.FontSize = 18;
            label.Alignment = Alignment.UpperLeft;
            return label;
        }
        string rich = RichText();
        _pic = Label<TextPic>("Rich");
        _pic.SetTextPicValue(rich);
        _spaced = Label<TextPic>("Spaced");
        _spaced.SetTextPicValue(rich);
        _spaced.SceneObject.AddComponent<UITextSpacing>().spacing = 2;
        _outlined = Label<TextPic>("Outlined");
        _outlined.SetTextPicValue(rich);
        _outlined.SceneObject.AddComponent<UITextSpacing>().spacing = 2;
        _outlined.SceneObject.AddComponent<UIOutLine>();
        _plain = Label<TextLabel>("Plain");
        _plain.Text = _pic.Text;
        _vertical = Label<TextLabel>("Vertical");
        _vertical.Text = _pic.Text;
        _vertical.SceneObject.AddComponent<VirticalText>();
        _context.RunFrames(2);
        _stream = new UiVertex[_plain.Mesh.IndexCount];
        _copies = new UiVertex[_stream.Length * 9];
        Console.WriteLine($"// characters: {rich.Length}, glyph quads: {_plain.Layout.QuadCount}, link markup removed: {rich.Length - _pic.Text.Length}");
    }

    [GlobalCleanup]
    public void Cleanup() => _context?.Dispose();

    [Benchmark(Baseline = true)]
    public int PlainLabel()
    {
        _plain.Rebuild();
        return _plain.Mesh.VertexCount;
    }

    [Benchmark]
    public int TextPicLabel()
    {
        _pic.Rebuild();
        return _pic.Mesh.VertexCount;
    }

    [Benchmark]
    public int TextPicSpacing()
    {
        _spaced.Rebuild();
        return _spaced.Mesh.VertexCount;
    }

    /// <summary>The outline draws the mesh nine times over, so this one is measured against the limit of copying those vertices.</summary>
    [Benchmark]
    public int TextPicSpacingOutline()
    {
        _outlined.Rebuild();
        return _outlined.Mesh.VertexCount;
    }

    /// <summary>The limit for the outline: writing its nine triangle streams as plain memory copies.</summary>
    [Benchmark]
    public int CopyNineStreams()
    {
        for (int i = 0; i < 9; i++)
            _stream.CopyTo(_copies, i * _stream.Length);
        return _copies.Length;
    }

    [Benchmark]
    public int VerticalText()
    {
        _vertical.Rebuild();
        return _vertical.Mesh.VertexCount;
    }
}

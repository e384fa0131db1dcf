using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Moonhost.Engine;

namespace Moonhost.Bench.Rendering;

/// <summary>
/// Text layout throughput, per glyph (glyphs per second = 1 ÷ the time shown), for a wrapped
/// paragraph of mixed Latin and CJK with markup, against the limit of fetching each character's
/// metrics once and summing advances.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class TextLayoutBenchmarks
{
    const int Repeats = 20;
    string _text = "";
    int _glyphs; // glyph quads per layout, printed by the setup so glyphs per second can be worked out
    TextSettings _settings;
    readonly TextLayout _layout = new();

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder();
        for (int i = 0; i < Repeats; i++)
            text.Append("The <color=#ff8000>quick</color> brown fox jumps over the <b>lazy</b> dog. 中文排版测试，自动换行。 ");
        _text = text.ToString();
        _settings = new TextSettings(Font.Default, 18, new Vector2(600, 10000)) { Alignment = Alignment.UpperLeft };
        TextLayouter.Generate(_text, _settings, _layout);
        _glyphs = _layout.QuadCount;
        Console.WriteLine($"// glyph quads per layout: {_glyphs}");
    }

    [Benchmark(Baseline = true)]
    public float SumAdvances()
    {
        float x = 0;
        var font = _settings.Font;
        foreach (char c in _text)
            x += font.GetGlyphMetrics(c, 18, FontStyle.Normal).Advance;
        return x;
    }

    [Benchmark]
    public int LayoutParagraph()
    {
        TextLayouter.Generate(_text, _settings, _layout);
        return _layout.QuadCount;
    }
}

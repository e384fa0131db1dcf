using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// A font with exact, simple metrics for tests: every glyph is a solid box on the line, half the
/// size wide (the full size for wide CJK characters); ascent 0.8 × size, descent 0.2 × size, line
/// height = size. Bold and italic do not change the metrics.
/// </summary>
public sealed class FixedMetricFont : Font
{
    readonly Texture _texture = Texture.CreateSolid(Color.White, "Fixed-metric glyphs");

    public FixedMetricFont() => Name = "Fixed";

    public override Texture Texture => _texture;

    public override bool HasCharacter(int codepoint) => true;

    public override LineMetrics GetLineMetrics(int size) => new(size * 0.8f, -size * 0.2f, size);

    public override GlyphMetrics GetGlyphMetrics(int codepoint, int size, FontStyle style)
    {
        float advance = CjkRules.IsWide(codepoint) ? size : size * 0.5f;
        return new GlyphMetrics(0, -size * 0.2f, advance, size * 0.8f, advance);
    }

    public override AtlasGlyph GetGlyph(int codepoint, int size, FontStyle style) =>
        new(GetGlyphMetrics(codepoint, size, style), Vector2.Zero, Vector2.One);
}

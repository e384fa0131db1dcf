using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// A glyph's box and advance in pixels at one size, relative to the pen on the baseline (y up).
/// </summary>
public readonly record struct GlyphMetrics(float MinX, float MinY, float MaxX, float MaxY, float Advance);

/// <summary>A glyph placed in its font's atlas: metrics plus the uv corners of its bitmap.</summary>
public readonly record struct AtlasGlyph(GlyphMetrics Metrics, Vector2 UvMin, Vector2 UvMax);

/// <summary>Vertical metrics of a font at one size, in pixels; <see cref="Descent"/> is negative.</summary>
public readonly record struct LineMetrics(float Ascent, float Descent, float LineHeight);

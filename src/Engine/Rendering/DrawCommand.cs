namespace Moonhost.Engine;

/// <summary>
/// One draw: a range of indices of a buffer drawn as triangles with one texture, blend mode and
/// optional scissor rectangle (target pixels, bottom-left origin). Triangles are never culled.
/// <see cref="Fog"/> applies the pass's fog to this draw.
/// </summary>
public readonly record struct DrawCommand(
    DrawBuffer Buffer,
    int FirstIndex,
    int IndexCount,
    Texture Texture,
    BlendMode Blend,
    RectInt? Clip,
    bool DepthTest,
    bool Fog);

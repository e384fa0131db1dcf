namespace Moonhost.Engine;

/// <summary>Pixel layout a texture was created with. The CPU copy always holds four bytes per pixel;
/// the format says which channels carry meaning (RGB24 keeps alpha at 255).</summary>
public enum TextureFormat
{
    Rgba32,
    Rgb24,
    Alpha8,
}

public enum TextureWrap
{
    Clamp,
    Repeat,
}

public enum TextureFilter
{
    Point,
    Bilinear,
}

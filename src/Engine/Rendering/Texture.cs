using StbImageSharp;
using StbImageWriteSharp;

namespace Moonhost.Engine;

/// <summary>
/// A 2D texture with a CPU copy that is always readable. Pixel (0, 0) is the bottom-left of the image
/// and rows are stored bottom-up, so uv (0, 0) samples pixel (0, 0). Pixel writes change only the CPU
/// copy; <see cref="Apply"/> makes the render device upload it before the next draw that uses it.
/// </summary>
public class Texture : EngineObject
{
    Color32[] _pixels;

    public Texture(int width, int height, TextureFormat format = TextureFormat.Rgba32)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size; {width} x {height} was asked for.");
        Width = width;
        Height = height;
        Format = format;
        _pixels = new Color32[width * height];
        Name = "Texture";
    }

    /// <summary>A 1 x 1 opaque white texture, one per engine thread; graphics without a texture draw with it.</summary>
    public static Texture White => EngineDefaults.Current.White;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureFormat Format { get; }
    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Grows on every <see cref="Apply"/>; the device re-uploads when its copy is older.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>The device's handle for this texture; owned and maintained by the render device.</summary>
    internal DeviceTexture? DeviceState { get; set; }

    /// <summary>True for render targets, whose pixels live on the device rather than in the CPU copy.</summary>
    public virtual bool IsRenderTarget => false;

    internal ReadOnlySpan<Color32> Pixels => _pixels;
    internal Span<Color32> PixelsForWriting => _pixels;

    public static Texture CreateSolid(Color color, string name)
    {
        var t = new Texture(1, 1) { Name = name };
        t._pixels[0] = color;
        return t;
    }

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    public Color32 GetPixel32(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = Normalise(color);

    /// <summary>Bilinear sample at uv (0..1, bottom-left origin), honouring the wrap mode.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * Width - 0.5f, fy = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color c00 = GetPixelWrapped(x0, y0), c10 = GetPixelWrapped(x0 + 1, y0);
        Color c01 = GetPixelWrapped(x0, y0 + 1), c11 = GetPixelWrapped(x0 + 1, y0 + 1);
        return Mix(Mix(c00, c10, tx), Mix(c01, c11, tx), ty);
    }

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public Color[] GetPixels()
    {
        var result = new Color[_pixels.Length];
        for (int i = 0; i < result.Length; i++)
            result[i] = _pixels[i];
        return result;
    }

    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        CheckLength(pixels.Length);
        pixels.CopyTo(_pixels);
        if (Format != TextureFormat.Rgba32)
            for (int i = 0; i < _pixels.Length; i++)
                _pixels[i] = Normalise(_pixels[i]);
    }

    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        CheckLength(pixels.Length);
        for (int i = 0; i < pixels.Length; i++)
            _pixels[i] = Normalise(pixels[i]);
    }

    /// <summary>Writes a block of pixels (rows bottom-up) with its bottom-left corner at (x, y).</summary>
    public void SetPixels32(int x, int y, int width, int height, ReadOnlySpan<Color32> pixels)
    {
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > Width || y + height > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"A block of {width} x {height} at ({x}, {y}) does not fit texture '{Name}' of {Width} x {Height}.");
        if (pixels.Length < width * height)
            throw new ArgumentException($"A block of {width} x {height} needs {width * height} pixels; {pixels.Length} were given.", nameof(pixels));
        for (int row = 0; row < height; row++)
            for (int col = 0; col < width; col++)
                _pixels[(y + row) * Width + x + col] = Normalise(pixels[row * width + col]);
    }

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{Name}' needs a positive size; {width} x {height} was asked for.");
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
    }

    /// <summary>Marks the CPU copy as the truth; the device uploads it before its next use.</summary>
    public void Apply() => Version++;

    /// <summary>Decodes PNG (or any format the image decoder reads) into a new RGBA texture.</summary>
    public static Texture FromImageBytes(byte[] bytes, string name)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new TextureFormatException($"The image '{name}' could not be decoded: {e.Message}", e);
        }
        var texture = new Texture(image.Width, image.Height) { Name = name };
        texture.LoadTopDownRgba(image.Data);
        texture.Apply();
        return texture;
    }

    /// <summary>Encodes the CPU copy as PNG, top row first as image files expect.</summary>
    public byte[] EncodeToPng()
    {
        var rgba = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            int src = (Height - 1 - y) * Width;
            for (int x = 0; x < Width; x++)
            {
                var p = _pixels[src + x];
                int o = (y * Width + x) * 4;
                rgba[o] = p.R; rgba[o + 1] = p.G; rgba[o + 2] = p.B; rgba[o + 3] = p.A;
            }
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Fills the CPU copy from RGBA bytes whose first row is the top of the image.</summary>
    internal void LoadTopDownRgba(ReadOnlySpan<byte> rgba)
    {
        CheckLength(rgba.Length / 4);
        for (int y = 0; y < Height; y++)
        {
            int dst = (Height - 1 - y) * Width;
            for (int x = 0; x < Width; x++)
            {
                int o = (y * Width + x) * 4;
                _pixels[dst + x] = Normalise(new Color32(rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]));
            }
        }
    }

    protected override void ReleaseResources()
    {
        ReleaseDeviceCopy();
        base.ReleaseResources();
    }

    ~Texture() => ReleaseDeviceCopy();

    void ReleaseDeviceCopy()
    {
        // Finalisers and destroys may come from any point; the device frees the handle on its own thread.
        var state = DeviceState;
        DeviceState = null;
        state?.Owner.QueueRelease(state);
    }

    Color32 Normalise(Color32 c) => Format switch
    {
        TextureFormat.Rgb24 => new Color32(c.R, c.G, c.B, 255),
        TextureFormat.Alpha8 => new Color32(255, 255, 255, c.A),
        _ => c,
    };

    Color GetPixelWrapped(int x, int y)
    {
        if (Wrap == TextureWrap.Repeat)
        {
            x = ((x % Width) + Width) % Width;
            y = ((y % Height) + Height) % Height;
        }
        else
        {
            x = Math.Clamp(x, 0, Width - 1);
            y = Math.Clamp(y, 0, Height - 1);
        }
        return _pixels[y * Width + x];
    }

    static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{Name}' of {Width} x {Height}.");
        return y * Width + x;
    }

    void CheckLength(int count)
    {
        if (count != _pixels.Length)
            throw new ArgumentException($"Texture '{Name}' holds {_pixels.Length} pixels; {count} were given.");
    }
}

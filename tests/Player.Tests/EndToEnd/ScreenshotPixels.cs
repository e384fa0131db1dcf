using StbImageSharp;

namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>A PNG the player saved, read at screen points with the origin bottom-left (as screens are laid out).</summary>
public sealed class ScreenshotPixels
{
    private readonly ImageResult _image;

    public ScreenshotPixels(string path)
    {
        _image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        Path_ = path;
    }

    public string Path_ { get; }
    public int Width => _image.Width;
    public int Height => _image.Height;

    public (int R, int G, int B) At(int x, int y)
    {
        int i = ((_image.Height - 1 - y) * _image.Width + x) * 3;
        return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
    }

    public void AssertNear(int x, int y, (int R, int G, int B) expected, string what, int tolerance = 10)
    {
        var actual = At(x, y);
        bool near = Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance;
        Assert.True(near, $"{what} at ({x}, {y}): expected about {expected}, found {actual} in {Path_}");
    }

    /// <summary>How many pixels of the box [x0, x1) × [y0, y1) are within <paramref name="tolerance"/> of <paramref name="colour"/> on every channel.</summary>
    public int CountNear(int x0, int x1, int y0, int y1, (int R, int G, int B) colour, int tolerance = 24)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var c = At(x, y);
                if (Math.Abs(c.R - colour.R) <= tolerance && Math.Abs(c.G - colour.G) <= tolerance && Math.Abs(c.B - colour.B) <= tolerance)
                    n++;
            }
        }
        return n;
    }
}

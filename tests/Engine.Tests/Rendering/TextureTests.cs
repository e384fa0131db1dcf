/*
 * Checks the path of a texture from float pixel writes through bytes and PNG data to the render
 * device. The PNG tests read an encoded image back either with the texture's own loader or with
 * StbImageSharp, so the row order in the file is judged by a separate decoder. The others cover
 * rounding, channel formats, error reporting and the headless device's upload and release
 * counters.
 */
using Moonhost.Engine;

namespace Moonhost.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void Png_round_trip_keeps_pixels_with_row_zero_at_the_bottom()
    {
        var texture = new Texture(2, 3);
        texture.SetPixel(0, 0, new Color(1, 0, 0, 1));
        // Row 2 is the top of three, so a flip on only one side of the round trip would misplace
        // it. Alpha 0.5 gives 127.5, which rounds to 128.
        texture.SetPixel(1, 2, new Color(0, 0, 1, 0.5f));

        var copy = Texture.FromImageBytes(texture.EncodeToPng(), "copy");

        Assert.Equal((2, 3), (copy.Width, copy.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), copy.GetPixel32(0, 0));
        Assert.Equal(new Color32(0, 0, 255, 128), copy.GetPixel32(1, 2));
    }

    [Fact]
    public void Png_files_store_the_top_row_first()
    {
        var texture = new Texture(1, 2);
        texture.SetPixel(0, 1, new Color(0, 1, 0, 1)); // top
        var png = texture.EncodeToPng();

        var decoded = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);

        Assert.Equal(255, decoded.Data[1]); // first pixel of the file is green
        // Index 5 is the green byte of the second pixel (4 + 1), the unwritten bottom row.
        Assert.Equal(0, decoded.Data[5]);
    }

    [Theory]
    [InlineData(0.5f, 128)]   // 127.5 rounds to the even neighbour
    [InlineData(0.502f, 128)]
    [InlineData(1.5f, 255)]   // clamped first
    [InlineData(-0.25f, 0)]
    [InlineData(0.00196f, 0)] // 0.4998
    [InlineData(0.0059f, 2)]  // 1.5045
    public void Colours_become_bytes_by_clamping_then_rounding(float channel, int expected)
    {
        var texture = new Texture(1, 1);
        texture.SetPixel(0, 0, new Color(channel, channel, channel, channel));

        Assert.Equal(expected, texture.GetPixel32(0, 0).R);
    }

    [Fact]
    public void Formats_keep_only_their_channels_and_apply_bumps_the_version()
    {
        var rgb = new Texture(1, 1, TextureFormat.Rgb24);
        int version = rgb.Version;
        // Alpha is written as 0 but must read back as 255, because Rgb24 stores none.
        rgb.SetPixel(0, 0, new Color(1, 0, 0, 0));
        rgb.Apply();

        Assert.Equal(255, rgb.GetPixel32(0, 0).A);
        Assert.True(rgb.Version > version);
    }

    [Fact]
    public void Bad_image_bytes_and_out_of_range_pixels_are_reported()
    {
        var e = Assert.Throws<TextureFormatException>(() => Texture.FromImageBytes([1, 2, 3], "broken.png"));
        Assert.Contains("broken.png", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(2, 2).GetPixel(2, 0));
    }

    [Fact]
    public void Headless_device_uploads_once_per_version_and_frees_released_textures()
    {
        var device = new HeadlessRenderDevice(64, 64);
        var texture = new Texture(4, 4);
        var buffer = new DrawBuffer();
        buffer.AddVertices(3, out int first);
        buffer.AddIndices([0, 1, 2], first);
        var pass = new DrawPass { Viewport = new RectInt(0, 0, 64, 64) };
        pass.Add(new DrawCommand(buffer, 0, 3, texture, BlendMode.Alpha, null, false, false));

        device.BeginFrame();
        device.Execute(pass);
        // The version is unchanged here, so this pass uploads nothing; Apply then raises it,
        // making two uploads for three passes.
        device.Execute(pass);
        texture.Apply();
        device.Execute(pass);
        EngineObject.DestroyImmediate(texture);
        device.BeginFrame();

        Assert.Equal(2, device.TextureUploads);
        Assert.Equal(1, device.TextureReleases);
    }
}

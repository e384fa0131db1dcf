/*
 * Checks a scratch card: brush strokes lower the alpha of a picture's copy, and the scrubbed
 * percentage counts pixels that were visible at first and are now fully erased. Card builds the
 * canvas, picture and brush and calls Init, which prepares the copy and the counters. The tests
 * then stroke at screen positions with UpdateMaskPic and read single alphas and the percentage.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Widgets.Skills;

/// <summary>
/// A 4×4 picture drawn 4×4 at screen (100, 100) on an overlay, opaque but for its transparent top
/// row, scratched with a 2×2 brush of strength 0.4.
/// </summary>
public sealed class UITaskScrubTests : IDisposable
{
    readonly HostEngine _engine = new();
    readonly UITaskScrub _scrub;

    /// <summary>
    /// An alpha of 102 out of 255 is the brush strength of 0.4.
    /// </summary>
    public UITaskScrubTests() => _scrub = Card(brushAlpha: 102);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// A position of zero is the default value and therefore means (100, 100), so a caller cannot
    /// place the picture at the origin.
    /// </summary>
    internal static UITaskScrub Card(byte brushAlpha, int size = 4, int brushSize = 2, Vector2 at = default)
    {
        var canvas = new SceneObject("Card").AddComponent<Canvas>();
        var picture = Picture(canvas.Transform, "Picture", size, at == default ? new Vector2(100f, 100f) : at);
        var pixels = new Texture(size, size) { Name = "prize cover" };
        // Only the top row is transparent, which leaves size × (size - 1) visible pixels, 12 for
        // the default size.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                pixels.SetPixel(x, y, new Color(0.5f, 0.5f, 0.5f, y == size - 1 ? 0f : 1f));
        picture.Texture = pixels;
        var brush = Picture(canvas.Transform, "Brush", brushSize, Vector2.Zero);
        brush.Texture = Texture.CreateSolid(new Color(1f, 1f, 1f, brushAlpha / 255f), "brush");
        // The references are assigned while the object is inactive, so they are in place when the
        // component is activated.
        canvas.SceneObject.SetActive(false);
        var scrub = canvas.SceneObject.AddComponent<UITaskScrub>();
        scrub.canvas = canvas;
        scrub.mask_pic_image = picture;
        scrub.brush_image = brush;
        canvas.SceneObject.SetActive(true);
        scrub.Init();
        return scrub;
    }

    static RawImage Picture(Transform parent, string name, int size, Vector2 at)
    {
        var o = new SceneObject(name);
        var rect = o.AddComponent<RectTransform>();
        rect.SetParent(parent, keepWorld: false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(size, size);
        rect.AnchoredPosition = at;
        return o.AddComponent<RawImage>();
    }

    byte AlphaAt(int x, int y) => _scrub.new_mask_pic!.GetPixel32(x, y).A;

    [Fact]
    public void The_picture_is_shown_through_a_copy_and_only_its_visible_pixels_count()
    {
        Assert.Same(_scrub.new_mask_pic, _scrub.mask_pic_image!.Texture);
        Assert.Equal(12, _scrub.total_pixel_count);
        Assert.Equal(4, _scrub.brush_alpha.Length);
        Assert.All(_scrub.brush_alpha, b => Assert.Equal(0.4f, b, 3));
    }

    /// <summary>
    /// Each pass takes 0.4 × 255 = 102 off the alpha: 255, 153, 51, then 0 instead of a negative
    /// value. A pixel counts once it reaches 0, not while it is fading.
    /// </summary>
    [Theory]
    [InlineData(1, 153, 0f)]   // 1 → 0.6
    [InlineData(2, 51, 0f)]    // → 0.2
    [InlineData(3, 0, 4f / 12f)]  // → 0: the four pixels under the brush count now
    [InlineData(5, 0, 4f / 12f)]  // counted once only
    public void A_brush_of_0_4_erases_an_opaque_pixel_in_three_passes(int passes, byte alpha, float percent)
    {
        // Screen (101, 101) is (1, 1) inside the picture, so the 2×2 brush centred there covers
        // pixels 0 to 1 on both axes.
        for (int i = 0; i < passes; i++)
            _scrub.UpdateMaskPic(new Vector2(101f, 101f));
        Assert.Equal([alpha, alpha, alpha, alpha], new[] { AlphaAt(0, 0), AlphaAt(1, 0), AlphaAt(0, 1), AlphaAt(1, 1) });
        Assert.Equal(255, AlphaAt(2, 2));
        Assert.Equal(percent, _scrub.GetScrubPercent(), 5);
    }

    [Fact]
    public void Pixels_transparent_from_the_start_never_count_and_init_restores_the_picture()
    {
        // Had the clamping shifted the brush down onto row 2, two visible pixels would have been
        // erased and the result would be 2 / 12.
        for (int i = 0; i < 4; i++)
            _scrub.UpdateMaskPic(new Vector2(101f, 104f));   // the top row, clamped into the picture
        Assert.Equal(0f, _scrub.GetScrubPercent());
        for (int i = 0; i < 3; i++)
            _scrub.UpdateMaskPic(new Vector2(103f, 103f));   // pixels (2..3, 2..3)
        Assert.Equal(2f / 12f, _scrub.GetScrubPercent(), 5);   // (2, 3) and (3, 3) were clear already

        // A second Init must reset both the count and the copy.
        _scrub.Init();
        Assert.Equal(0f, _scrub.GetScrubPercent());
        Assert.Equal(255, AlphaAt(2, 2));
    }
}

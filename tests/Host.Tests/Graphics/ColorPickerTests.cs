/*
 * Checks the colour picker from the bottom up: the conversion between RGB and HSV, the single
 * strip, and the picker that joins four strips. A strip blends its colour stops at the position of
 * its slider and draws one band between neighbouring stops. The picker writes colours to the four
 * sliders, reads them back, and recolours the saturation and brightness strips when the hue moves.
 * Its HSV methods use a scale of 0 to 2 for saturation and brightness, while the sliders run from
 * 0 to 1.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.Events;

namespace Moonhost.Tests.Graphics;

public sealed class ColorPickerTests : IDisposable
{
    private readonly GraphicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Compares to four decimals, since converting to HSV and back leaves small float errors.
    /// </summary>
    private static void Close(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }

    /// <summary>
    /// Holds the six pure hues, three mixed colours with a different largest channel each, and
    /// three greys, so each branch on the largest channel is reached.
    /// </summary>
    public static TheoryData<float, float, float> RgbColours => new()
    {
        { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 }, { 1, 1, 0 }, { 0, 1, 1 }, { 1, 0, 1 },
        { 0.2f, 0.6f, 0.4f }, { 0.9f, 0.3f, 0.35f }, { 0.25f, 0.1f, 0.8f },
        { 0, 0, 0 }, { 1, 1, 1 }, { 0.5f, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(RgbColours))]
    public void Rgb_survives_the_round_trip_through_hsv(float r, float g, float b)
    {
        var (h, s, v) = ColorHsv.FromRgb(r, g, b);
        // Red as the largest channel with more blue than green gives a negative raw hue: for (0.9,
        // 0.3, 0.35) it is about -0.014, which must wrap to 0.986.
        Assert.InRange(h, 0, 1);
        Close(new Color(r, g, b), ColorHsv.ToRgb(h, s, v));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.3f, 0.3f, 0.3f)]
    public void Greys_have_no_hue_and_no_saturation(float r, float g, float b)
    {
        // All channels are equal, so the spread is zero and hue has no meaning; both hue and
        // saturation must be plain zero, not the result of dividing by zero.
        Assert.Equal((0f, 0f, r), ColorHsv.FromRgb(r, g, b));
        // A hue of 0.7 is passed to show that it has no influence when saturation is zero.
        Close(new Color(r, r, r), ColorHsv.ToRgb(0.7f, 0, r));
    }

    [Fact]
    public void Hue_one_is_red_like_hue_zero()
    {
        // Hue is a circle, so a slider at its far end must give red again and not fall outside the
        // last sector.
        Close(Color.Red, ColorHsv.ToRgb(1, 1, 1));
        Close(Color.Red, ColorHsv.ToRgb(0, 1, 1));
        Close(new Color(0, 1, 1), ColorHsv.ToRgb(0.5f, 1, 1));
    }

    /// <summary>A 300 × 20 strip with a 0 … 1 slider.</summary>
    private UIColorLayer Layer(string name, bool vertical = false)
    {
        var slider = _scene.Add<Slider>(name + "Slider", Vector2.Zero, new Vector2(300, 20));
        var layer = slider.SceneObject.AddComponent<UIColorLayer>();
        // The strip reads its position from this slider, which sits on the same object.
        layer.slider_ = slider;
        layer.is_vertical = vertical;
        return layer;
    }

    [Theory]
    [InlineData(0.5f, 0f, 1f, 0f)]        // the middle stop
    [InlineData(1f, 0f, 0f, 1f)]          // the last stop
    [InlineData(0.25f, 0.5f, 0.5f, 0f)]   // half way between the first two
    [InlineData(0f, 1f, 0f, 0f)]
    public void A_strips_colour_is_the_blend_of_the_stops_around_the_slider(float value, float r, float g, float b)
    {
        var layer = Layer("Strip");
        layer.SetColor([Color.Red, Color.Green, Color.Blue]);
        _scene.Frame();
        layer.slider_!.Value = value;

        // The slider value is spread over the gaps between stops. With three stops, 0.25 × 2 = 0.5
        // lies half way between red and green; 1 × 2 = 2 is the last stop, with no further stop to
        // blend with.
        Close(new Color(r, g, b), layer.GetColor());
    }

    [Fact]
    public void A_strip_of_fewer_than_two_stops_gives_a_clear_colour_or_its_only_stop()
    {
        var layer = Layer("Strip");
        _scene.Frame();
        layer.slider_!.Value = 0.6f;
        // Without stops there is nothing to blend, whatever the slider says; with one stop, that
        // stop is the answer.
        Assert.Equal(Color.Clear, layer.GetColor());

        layer.SetColor([Color.Blue]);
        Assert.Equal(Color.Blue, layer.GetColor());
    }

    [Theory]
    [InlineData(7, false, 6)]
    [InlineData(2, true, 1)]
    [InlineData(1, false, 0)]
    [InlineData(0, false, 0)]
    public void A_strip_draws_one_band_between_each_pair_of_stops(int stops, bool vertical, int bands)
    {
        var layer = Layer("Strip", vertical);
        layer.SetColor(UIColorPicker.HUE_COLOR.Take(stops).ToArray());
        _scene.Frame();

        // Each band has four vertices of its own and two triangles, so 7 stops give 6 bands, 24
        // vertices and 36 indices. Zero stops must give 0 bands, not -1.
        Assert.Equal(bands * 4, layer.Mesh.VertexCount);
        Assert.Equal(bands * 6, layer.Mesh.IndexCount);
    }

    [Fact]
    public void Bands_run_left_to_right_or_top_to_bottom_with_the_stops_on_their_edges()
    {
        var across = Layer("Across");
        across.SetColor([Color.Red, Color.Green, Color.Blue]);
        var down = Layer("Down", vertical: true);
        down.SetColor([Color.Red, Color.Green, Color.Blue]);
        _scene.Frame();

        var a = across.Mesh.Vertices.ToArray();
        // The 300 × 20 strip is centred on the origin, so it starts at x -150 and its middle stop
        // lies at x 0. Corners run top left, top right, bottom right, bottom left, which makes
        // index 2 the lower right of the first band and index 6 that of the second.
        Assert.Equal(new Vector3(-150, 10, 0), a[0].Position);
        Assert.Equal(new Vector3(0, -10, 0), a[2].Position);
        Assert.Equal([Color.Red, Color.Green, Color.Green, Color.Red], a[..4].Select(v => (Color)v.Color));
        Assert.Equal(new Vector3(150, -10, 0), a[6].Position);

        var d = down.Mesh.Vertices.ToArray();
        Assert.Equal(new Vector3(-150, 10, 0), d[0].Position);
        // Going down, each of the two bands is 10 high, so the first ends at y 0. The first stop
        // colours the two upper corners and the second the two lower ones.
        Assert.Equal(new Vector3(150, 0, 0), d[2].Position);
        Assert.Equal([Color.Red, Color.Red, Color.Green, Color.Green], d[..4].Select(v => (Color)v.Color));
    }

    /// <summary>A picker whose four strips sit on one object tree, created after the strips so it finds them.</summary>
    private (UIColorPicker Picker, List<string> Reports) Picker()
    {
        var layers = new[] { Layer("Hue"), Layer("Saturation"), Layer("Brightness"), Layer("Alpha") };
        var go = new SceneObject("Picker");
        var trigger = go.AddComponent<CustomEventTrigger>();
        var reports = new List<string>();
        // Each message the picker sends is kept, so the tests can count how many slider moves were
        // reported.
        trigger.AddListener(reports.Add);
        // The object is switched off while the picker is added and its layers are assigned, so the
        // picker starts up with all four in place when it is switched on again.
        go.SetActive(false);
        var picker = go.AddComponent<UIColorPicker>();
        picker.hue_layer_ = layers[0];
        picker.saturation_layer_ = layers[1];
        picker.brighness_layer_ = layers[2];
        picker.alpha_layer_ = layers[3];
        go.SetActive(true);
        return (picker, reports);
    }

    [Fact]
    public void Hsv_colours_carry_saturation_and_brightness_doubled()
    {
        var (picker, reports) = Picker();

        picker.SetHSVColor(new Color(0.5f, 1, 1, 1));

        // The given 1 is halved for the slider, and GetHSVColor doubles it again; hue and alpha
        // pass through unscaled.
        Assert.Equal(0.5f, picker.saturation_layer_!.slider_!.Value);
        Assert.Equal(0.5f, picker.brighness_layer_!.slider_!.Value);
        Assert.Equal(new Color(0.5f, 1, 1, 1), picker.GetHSVColor());
        Assert.Equal(4, reports.Count);   // every slider moved from 0

        // Setting the same colour again leaves the sliders where they are, so the count must stay
        // at four.
        picker.SetHSVColor(new Color(0.5f, 1, 1, 1));
        Assert.Equal(4, reports.Count);   // nothing moved
    }

    [Fact]
    public void Rgb_colours_set_the_sliders_unscaled_and_read_back_doubled_as_hsv()
    {
        var (picker, _) = Picker();

        picker.SetRGBColor(new Color(1, 0, 0, 0.5f));

        Assert.Equal(0f, picker.hue_layer_!.slider_!.Value);
        Assert.Equal(1f, picker.saturation_layer_!.slider_!.Value);
        Assert.Equal(1f, picker.brighness_layer_!.slider_!.Value);
        Close(new Color(1, 0, 0, 0.5f), picker.GetRGBColor());
        // The sliders stand at 1 after an RGB colour, so the HSV reading shows 2. Feeding an RGB
        // result to SetHSVColor therefore needs this scale in mind.
        Assert.Equal(new Color(0, 2, 2, 0.5f), picker.GetHSVColor());
    }

    [Fact]
    public void Moving_hue_recolours_the_saturation_and_brightness_strips()
    {
        var (picker, _) = Picker();
        // The hue stops are there as soon as the picker is switched on, before any frame has run.
        Assert.Equal(UIColorPicker.HUE_COLOR, picker.hue_layer_!.colors_);

        picker.SetHSVColor(new Color(1f / 3, 2, 1.2f, 1));   // green, full saturation, brightness 0.6

        // The saturation strip keeps the current brightness of 1.2 / 2 = 0.6, so it runs from a
        // grey of 0.6 to a green of 0.6.
        Close(new Color(0.6f, 0.6f, 0.6f), picker.saturation_layer_!.colors_[0]);
        Close(new Color(0, 0.6f, 0), picker.saturation_layer_.colors_[1]);
        Close(Color.Black, picker.brighness_layer_!.colors_[0]);
        // The brightness strip ends in green at full strength, whatever the brightness slider
        // says, because it shows the range to choose from.
        Close(Color.Green, picker.brighness_layer_.colors_[1]);
        Assert.Equal(UIColorPicker.ALPHA_COLOR, picker.alpha_layer_!.colors_);
    }
}

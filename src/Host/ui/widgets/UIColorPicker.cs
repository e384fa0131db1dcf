using Moonhost.Engine;
using Moonhost.Host.Events;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// An HSV colour picker of four sliders, each over its <see cref="UIColorLayer"/> strip: hue,
/// saturation, brightness and alpha, each 0 … 1. The saturation and brightness strips are recoloured
/// with every hue, saturation or brightness change so they show what their slider would give. Every
/// slider change fires the <see cref="CustomEventTrigger"/> of the picker's object with an empty name.
/// The HSV colour record carries saturation and brightness on a 0 … 2 scale.
/// </summary>
[CustomLuaClass]
public sealed class UIColorPicker : Behaviour
{
    public UIColorLayer? hue_layer_;
    public UIColorLayer? saturation_layer_;
    public UIColorLayer? brighness_layer_;
    public UIColorLayer? alpha_layer_;
    [DoNotToLua] public static readonly Color[] HUE_COLOR =
        [Color.Red, Color.Yellow, Color.Green, new Color(0, 1, 1), Color.Blue, new Color(1, 0, 1), Color.Red];
    [DoNotToLua] public static readonly Color[] SATURATION_COLOR = [Color.White, Color.Red];
    [DoNotToLua] public static readonly Color[] BRIGHNESS_COLOR = [Color.Black, Color.White];
    [DoNotToLua] public static readonly Color[] ALPHA_COLOR = [Color.Black, Color.White];
    CustomEventTrigger? event_trigger_;

    protected override void OnCreate()
    {
        event_trigger_ = SceneObject.GetComponent<CustomEventTrigger>();
        SetUp(hue_layer_, HUE_COLOR, recolour: true);
        SetUp(saturation_layer_, SATURATION_COLOR, recolour: true);
        SetUp(brighness_layer_, BRIGHNESS_COLOR, recolour: true);
        SetUp(alpha_layer_, ALPHA_COLOR, recolour: false);
    }

    void SetUp(UIColorLayer? layer, Color[] stops, bool recolour)
    {
        if (layer is null)
            return;
        // Each strip gets its own copy: the saturation and brightness stops are rewritten later.
        layer.SetColor((Color[])stops.Clone());
        layer.slider_?.OnValueChanged.AddListener(recolour ? _ => { Recolour(); Report(); } : _ => Report());
    }

    static float ValueOf(UIColorLayer? layer, float missing) =>
        layer is { IsAlive: true, slider_: { IsAlive: true } s } ? s.Value : missing;

    static void SetValueOf(UIColorLayer? layer, float value)
    {
        if (layer is { IsAlive: true, slider_: { IsAlive: true } s })
            s.Value = value;
    }

    // An absent strip reads 0, except alpha, which then reads opaque.
    float H => ValueOf(hue_layer_, 0);
    float S => ValueOf(saturation_layer_, 0);
    float V => ValueOf(brighness_layer_, 0);
    float A => ValueOf(alpha_layer_, 1);

    void Recolour()
    {
        float h = H, s = S, v = V;
        saturation_layer_?.SetColor([ColorHsv.ToRgb(h, 0, v), ColorHsv.ToRgb(h, 1, v)]);
        brighness_layer_?.SetColor([ColorHsv.ToRgb(h, s, 0), ColorHsv.ToRgb(h, s, 1)]);
    }

    void Report()
    {
        if (event_trigger_ is { IsAlive: true } trigger)
            trigger.TriggerEvent("");
    }

    void SetSliders(float h, float s, float v, float a)
    {
        SetValueOf(hue_layer_, h);
        SetValueOf(saturation_layer_, s);
        SetValueOf(brighness_layer_, v);
        SetValueOf(alpha_layer_, a);
    }

    /// <summary>Hue in r, saturation and brightness (0 … 2) in g and b, alpha in a.</summary>
    public void SetHSVColor(Color color) => SetSliders(color.R, color.G * 0.5f, color.B * 0.5f, color.A);

    public Color GetHSVColor() => new(H, 2 * S, 2 * V, A);

    public void SetRGBColor(Color color)
    {
        var (h, s, v) = ColorHsv.FromRgb(color.R, color.G, color.B);
        SetSliders(h, s, v, color.A);
    }

    public Color GetRGBColor() => ColorHsv.ToRgb(H, S, V, A);
}

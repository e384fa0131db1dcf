/*
 * Evaluates the gradient at the base clock's progress on each step, optionally multiplies it by
 * the HDR factors, and writes the result to the graphic if one is held, otherwise to the materials
 * from GetMats.
 */
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>Colours a UI graphic, or a colour property of the materials, along a gradient.</summary>
public sealed class EffectColorAnim : EffectMaterialAnimBase
{
    public string param_name_ = "_Color";
    public ColorGradient color_ = new();
    public bool use_hdr_;
    public Color hdr_color_mult_ = Color.White;
    public float hdr_alpha_mult_ = 1f;
    public bool change_ui_color_ = true;
    public Graphic? graphic_;

    public override void Play()
    {
        // Must precede base.Play, which already applies the first colour through SetAnim.
        if (change_ui_color_)
            graphic_ = SceneObject.GetComponent<Graphic>();
        base.Play();
    }

    public override void SetAnim(float time, float process)
    {
        var c = color_.Evaluate(process);
        if (use_hdr_)
        {
            c *= hdr_color_mult_;
            c.A *= hdr_alpha_mult_;
        }
        if (graphic_ != null)
        {
            graphic_.Color = c;
            return;
        }
        foreach (var m in GetMats())
            m.SetColor(param_name_, c);
    }
}

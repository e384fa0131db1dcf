/*
 * Blends offset and scale by one shared progress on each step of the base clock, and
 * EffectTextureRect writes both to the raw image or, without one, to the materials.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>Moves a texture's offset and scale between two settings (a scrolling or zooming texture).</summary>
public sealed class EffectUVAnim : EffectMaterialAnimBase
{
    public string param_name_ = "_MainTex";
    public Vector2 start_scale_ = Vector2.One;
    public Vector2 start_offset_ = Vector2.Zero;
    public Vector2 end_scale_ = Vector2.One;
    public Vector2 end_offset_ = new(1f, 0f);
    public bool support_ui_ = true;
    public RawImage? image_;

    public override void Play()
    {
        image_ = EffectTextureRect.FindImage(this, support_ui_, image_);
        base.Play();
    }

    public override void SetAnim(float time, float process)
    {
        // Progress outside 0 to 1 holds at an end setting; with the defaults, 0.25 gives offset
        // (0.25, 0).
        float s = Math.Clamp(process, 0f, 1f);
        EffectTextureRect.Apply(this, image_, param_name_,
            Vector2.Lerp(start_offset_, end_offset_, s), Vector2.Lerp(start_scale_, end_scale_, s));
    }
}

using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>Drives a number property of the materials from <see cref="start_float_"/> to <see cref="end_float_"/>.</summary>
public sealed class EffectMaterialAnim : EffectMaterialAnimBase
{
    public string param_name_ = "_Process";
    public float start_float_;
    public float end_float_ = 1f;

    public override void SetAnim(float time, float process)
    {
        float v = MathUtil.Lerp(start_float_, end_float_, Math.Clamp(process, 0f, 1f));
        foreach (var m in GetMats())
            m.SetFloat(param_name_, v);
    }
}

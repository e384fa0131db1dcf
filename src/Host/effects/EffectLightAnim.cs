using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// Animates a light's colour for the scripts: every step raises <see cref="GameEventMgr.ET_EffectEvent"/> with
/// the tag "LightAnim", this component's instance id and the colour (gradient colour with r, g, b times the
/// intensity curve); switching the component off raises the id with no colour. The scripts own the lights.
/// </summary>
public sealed class EffectLightAnim : EffectAnimBase
{
    public const string LIGHT_ANIM_TAG = "LightAnim";

    public ColorGradient color_ = new();
    public Curve light_ = new(new Keyframe(0f, 1f), new Keyframe(1f, 1f));

    public override void SetAnim(float time, float process)
    {
        var c = color_.Evaluate(process);
        float l = light_.Evaluate(process);
        GameEventMgr.GetInstance().GenerateEvent(GameEventMgr.ET_EffectEvent, LIGHT_ANIM_TAG,
            [InstanceId, new Color(c.R * l, c.G * l, c.B * l, c.A)]);
    }

    // Keeps the playhead where it is, so a later activation without auto play continues from there.
    protected override void OnDisable() =>
        GameEventMgr.GetInstance().GenerateEvent(GameEventMgr.ET_EffectEvent, LIGHT_ANIM_TAG, [InstanceId, null]);
}

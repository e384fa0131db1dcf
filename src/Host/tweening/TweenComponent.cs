using Moonhost.Engine;

namespace Moonhost.Host.Tweening;

/// <summary>
/// The ticking component on the hidden "TweenGo" object: forwards every frame, late frame and fixed step
/// to the tween manager's update pass of that kind.
/// </summary>
public sealed class TweenComponent : Behaviour
{
    /// <summary>A factor applied to every time step handed to the tweens.</summary>
    public float time_scale_ = 1f;

    private TweenManager manager_ = null!;

    /// <summary>Creates the "TweenGo" object, kept across scene loads, with the component ticking <paramref name="manager"/>.</summary>
    internal static TweenComponent Create(TweenManager manager)
    {
        var host = new SceneObject("TweenGo");
        EngineObject.SurviveSceneLoads(host);
        var component = host.AddComponent<TweenComponent>();
        component.manager_ = manager;
        return component;
    }

    protected override void Update() => manager_.UpdateTweens(UpdateType.Normal, Time.DeltaTime * time_scale_);

    protected override void LateUpdate() => manager_.UpdateTweens(UpdateType.Late, Time.DeltaTime * time_scale_);

    protected override void FixedUpdate() => manager_.UpdateTweens(UpdateType.Fixed, Time.FixedDeltaTime * time_scale_);
}

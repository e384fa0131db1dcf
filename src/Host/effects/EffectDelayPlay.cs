using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>Keeps its object hidden for <see cref="delay_time_"/> seconds the first time it is shown; later
/// activations are not delayed.</summary>
public sealed class EffectDelayPlay : Behaviour
{
    public float delay_time_ = 1f;

    protected override void Start()
    {
        SceneObject.SetActive(false);
        // Delayed calls keep running while the object is inactive.
        Invoke(nameof(DelayFunc), delay_time_);
    }

    void DelayFunc() => SceneObject.SetActive(true);
}

namespace Moonhost.Engine;

/// <summary>A component that the animation system advances once per frame.</summary>
internal interface IAnimatedComponent
{
    /// <summary>Advances playback by <paramref name="deltaTime"/> scaled seconds and writes the pose.</summary>
    void Animate(float deltaTime);
}

/// <summary>
/// Advances every enabled legacy animation and animator of one engine context after the per-frame hooks
/// (so scripts that start a fade in their update see it applied in the same frame), and reports clip
/// events to whoever listens.
/// </summary>
public sealed class AnimationSystem : IEngineSubsystem
{
    readonly SnapshotList<IAnimatedComponent> _components = new();

    internal AnimationSystem(EngineContext context) { }

    /// <summary>The system of a context.</summary>
    public static AnimationSystem For(EngineContext context) => context.Subsystem<AnimationSystem>();

    void IEngineSubsystem.RegisterPhases(EngineContext context) => context.AddPhaseHandler(FramePhase.Update, Update);

    /// <summary>Raised for every clip event that playback passes: the animating component and the event.</summary>
    public event Action<Component, AnimationEvent>? EventFired;

    /// <summary>Components being advanced now.</summary>
    public int Count => _components.Count;

    internal void Add(IAnimatedComponent component) => _components.Add(component);

    internal void Remove(IAnimatedComponent component) => _components.Remove(component);

    void Update()
    {
        float dt = Time.DeltaTime;
        foreach (var component in _components.Snapshot())
        {
            if (component is Behaviour { IsActiveAndEnabled: false }) continue;
            try { component.Animate(dt); }
            catch (Exception e) { Log.Exception(e, component as EngineObject); }
        }
    }

    /// <summary>
    /// Reports the events of <paramref name="clip"/> that playback from <paramref name="from"/> to
    /// <paramref name="to"/> seconds passed: times in (from, to], or [from, to] on the first step of a state,
    /// once per pass for looping clips. Backward playback reports none.
    /// </summary>
    internal void FireEvents(Component source, AnimationClip clip, float from, float to, bool first, bool looping)
    {
        var events = clip.EventList;
        if (events.Count == 0 || to < from || EventFired is null) return;
        float len = clip.Length;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!looping || len <= 0f)
            {
                if (Passed(e.Time, from, to, first)) Raise(source, e);
                continue;
            }
            // Every pass k puts the event at k * len + its time; a long step may pass several (capped).
            int firstPass = (int)MathF.Floor((from - e.Time) / len);
            for (int k = Math.Max(0, firstPass), n = 0; n < 8; k++, n++)
            {
                float at = k * len + e.Time;
                if (at > to) break;
                if (Passed(at, from, to, first)) Raise(source, e);
            }
        }
    }

    static bool Passed(float at, float from, float to, bool first) => (first ? at >= from : at > from) && at <= to;

    void Raise(Component source, AnimationEvent e)
    {
        try { EventFired?.Invoke(source, e); }
        catch (Exception ex) { Log.Exception(ex, source); }
    }
}

namespace Moonhost.Engine;

/// <summary>
/// A named animation of a skeleton: its timelines and its length. Events are kept apart from the pose
/// timelines because the animation state fires them from the time that passed, not from a pose.
/// </summary>
public sealed class SkeletonClip
{
    readonly SkeletonTimeline[] _continuous;
    readonly SkeletonTimeline[] _discrete;

    public SkeletonClip(string name, IReadOnlyList<SkeletonTimeline> timelines, float? duration = null)
    {
        Name = name;
        Timelines = [.. timelines.Where(t => t is not EventTimeline)];
        Events = timelines.OfType<EventTimeline>().FirstOrDefault();
        _continuous = [.. Timelines.Where(t => !t.IsDiscrete)];
        _discrete = [.. Timelines.Where(t => t.IsDiscrete)];
        Duration = duration ?? (timelines.Count == 0 ? 0f : timelines.Max(t => t.Duration));
    }

    public string Name { get; }
    public IReadOnlyList<SkeletonTimeline> Timelines { get; }
    public EventTimeline? Events { get; }
    public float Duration { get; }

    /// <summary>The time within the animation after <paramref name="trackTime"/> of playing: wrapped when looping, else held at the end.</summary>
    public float TimeAt(float trackTime, bool loop)
    {
        if (Duration <= 0f) return 0f;
        if (!loop) return Math.Min(trackTime, Duration);
        float t = trackTime % Duration;
        // A loop that ends exactly on its last moment shows that moment, not the first one again.
        return t == 0f && trackTime > 0f ? Duration : t;
    }

    /// <summary>
    /// Poses <paramref name="skeleton"/> at <paramref name="time"/>: a weight of 1 sets every animated value,
    /// a smaller one moves the values that far from the current pose towards this animation's. Discrete
    /// timelines (attachments, draw order) apply only when <paramref name="discrete"/> is set.
    /// </summary>
    public void Apply(Skeleton skeleton, float time, float weight = 1f, bool discrete = true)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        bool replace = weight >= 1f;
        if (!replace)
            skeleton.CaptureTrackBase();
        Apply(skeleton, time, weight, discrete, replace);
    }

    /// <summary>The pose step of the animation state, which captures each track's starting point itself.</summary>
    internal void Apply(Skeleton skeleton, float time, float weight, bool discrete, bool replace)
    {
        foreach (var timeline in _continuous)
            timeline.Apply(skeleton, time, weight, replace);
        if (!discrete) return;
        foreach (var timeline in _discrete)
            timeline.Apply(skeleton, time, weight, replace);
    }
}

namespace Moonhost.Engine;

/// <summary>
/// One animation playing (or queued) on a track of a <see cref="SkeletonAnimationState"/>. While a new
/// entry mixes in, the entry it replaced keeps playing as <see cref="MixingFrom"/> until the mix ends.
/// </summary>
public sealed class SkeletonTrack
{
    internal SkeletonTrack(int trackIndex, SkeletonClip animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }
    public SkeletonClip Animation { get; }
    public string AnimationName => Animation.Name;
    public bool Loop { get; set; }

    /// <summary>Multiplies the state's time step for this entry.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>How much of this entry reaches the pose (1 replaces what lower tracks posed).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Seconds this entry has played (scaled).</summary>
    public float TrackTime { get; set; }

    /// <summary>The time within the animation: <see cref="TrackTime"/> wrapped when looping, else held at the end.</summary>
    public float AnimationTime => Animation.TimeAt(TrackTime, Loop);

    /// <summary>Seconds over which this entry blends in from the one it replaced.</summary>
    public float MixDuration { get; set; }

    /// <summary>Seconds of the blend done.</summary>
    public float MixTime { get; internal set; }

    /// <summary>The entry being blended out, or none.</summary>
    public SkeletonTrack? MixingFrom { get; internal set; }

    /// <summary>The entry queued to follow this one, or none.</summary>
    public SkeletonTrack? Next { get; internal set; }

    /// <summary>For a queued entry: the <see cref="TrackTime"/> of the entry before it at which it starts.</summary>
    public float StartAt { get; internal set; }

    /// <summary>The share of this entry in the blend with <see cref="MixingFrom"/> (1 once the mix is over).</summary>
    public float MixAlpha => MixingFrom == null || MixDuration <= 0f ? 1f : Math.Min(1f, MixTime / MixDuration);

    /// <summary>A non-looping entry has reached its end (it then holds its last pose).</summary>
    public bool IsComplete => !Loop && TrackTime >= Animation.Duration;

    /// <summary>Whether events and completion were checked at least once (an event at 0 fires on the first step).</summary>
    internal bool Stepped;
}

namespace Moonhost.Engine;

/// <summary>Reports a track entry starting, completing a play-through or ending, with its track and animation.</summary>
public delegate void SkeletonTrackHandler(int trackIndex, string animationName);

/// <summary>Reports an animation event passing, with its name and payload (three values, so scripts can take it).</summary>
public delegate void SkeletonEventHandler(string eventName, float number, string text);

/// <summary>
/// Plays animations of one <see cref="SkeletonData"/> on numbered tracks. Each frame <see cref="Update"/>
/// moves time on (firing events and callbacks) and <see cref="Apply"/> poses a skeleton: tracks apply in
/// order, a higher track over what the lower ones posed, and an entry that replaced another blends from it
/// over the mix duration. Callbacks run after the state has changed, so a callback may start other
/// animations; those report in the same pass.
/// </summary>
public sealed class SkeletonAnimationState
{
    enum Report { Started, Completed, Ended, Event }

    readonly record struct Pending(Report Kind, int TrackIndex, string AnimationName, SkeletonEvent? Event);

    readonly List<SkeletonTrack?> _tracks = [];
    readonly Dictionary<(string From, string To), float> _mixes = [];
    readonly List<Pending> _pending = [];
    readonly List<SkeletonEvent> _fired = [];
    bool _reporting;
    bool _updating;

    public SkeletonAnimationState(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        DefaultMix = data.DefaultMix;
    }

    public SkeletonData Data { get; }

    /// <summary>Multiplies every time step.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The mix duration between animations that neither this state nor the data pairs up.</summary>
    public float DefaultMix { get; set; }

    public SkeletonTrackHandler? TrackStarted { get; set; }
    public SkeletonTrackHandler? TrackCompleted { get; set; }
    public SkeletonTrackHandler? TrackEnded { get; set; }
    public SkeletonEventHandler? EventFired { get; set; }

    public int TrackCount => _tracks.Count;

    /// <summary>Sets the seconds to blend from one animation into another (both by name).</summary>
    public void SetMix(string from, string to, float duration)
    {
        FindAnimation(from);
        FindAnimation(to);
        _mixes[(from, to)] = Math.Max(0f, duration);
    }

    /// <summary>The mix duration from one animation to another: this state's pair, the data's pair, else <see cref="DefaultMix"/>.</summary>
    public float GetMix(string from, string to) =>
        _mixes.TryGetValue((from, to), out float d) || Data.TryGetMix(from, to, out d) ? d : DefaultMix;

    /// <summary>The entry playing on a track, or none.</summary>
    public SkeletonTrack? GetCurrent(int trackIndex) =>
        (uint)trackIndex < (uint)_tracks.Count ? _tracks[trackIndex] : null;

    /// <summary>The name of the animation playing on a track, or none.</summary>
    public string? GetCurrentName(int trackIndex) => GetCurrent(trackIndex)?.AnimationName;

    /// <summary>
    /// Plays an animation on a track now, dropping what was queued there. What played before blends out over
    /// the mix duration of the pair (and ends when the blend is over), or ends at once when that is 0.
    /// </summary>
    /// <exception cref="ArgumentException">The data has no such animation, or the track index is negative.</exception>
    public SkeletonTrack SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var entry = new SkeletonTrack(CheckTrack(trackIndex), FindAnimation(animationName), loop);
        if (GetCurrent(trackIndex) is { } current)
            entry.MixDuration = GetMix(current.AnimationName, animationName);
        Start(entry);
        Deliver();
        return entry;
    }

    /// <summary>Makes <paramref name="entry"/> the current one of its track, blending from the one it replaces
    /// over its <see cref="SkeletonTrack.MixDuration"/>.</summary>
    void Start(SkeletonTrack entry)
    {
        int trackIndex = entry.TrackIndex;
        if (GetCurrent(trackIndex) is { } current)
        {
            current.Next = null;
            // Only one entry blends out at a time: an older one still blending ends now.
            if (current.MixingFrom is { } older)
            {
                current.MixingFrom = null;
                Queue(Report.Ended, older);
            }
            if (entry.MixDuration > 0f)
                entry.MixingFrom = current;
            else
                Queue(Report.Ended, current);
        }
        while (_tracks.Count <= trackIndex)
            _tracks.Add(null);
        _tracks[trackIndex] = entry;
        Queue(Report.Started, entry);
    }

    /// <summary>
    /// Queues an animation after the last entry of a track. It starts once the entry before it has played
    /// <paramref name="delay"/> seconds when that is positive, else at that entry's first completion plus
    /// <paramref name="delay"/> (a negative delay starts it earlier, to mix over the end). On an empty track
    /// it starts at once. The entry returned is the one that will play: its time scale, alpha and mix
    /// duration (the pair's, to begin with) may be changed until it starts.
    /// </summary>
    public SkeletonTrack AddAnimation(int trackIndex, string animationName, bool loop, float delay)
    {
        var last = GetCurrent(CheckTrack(trackIndex));
        if (last == null)
            return SetAnimation(trackIndex, animationName, loop);
        while (last.Next != null)
            last = last.Next;
        var entry = new SkeletonTrack(trackIndex, FindAnimation(animationName), loop)
        {
            StartAt = delay > 0f ? delay : Math.Max(0f, last.Animation.Duration + delay),
            MixDuration = GetMix(last.AnimationName, animationName),
        };
        last.Next = entry;
        return entry;
    }

    /// <summary>Ends what plays on a track (the skeleton returns to what the lower tracks or the setup pose give).</summary>
    public void ClearTrack(int trackIndex)
    {
        if (GetCurrent(trackIndex) is not { } current)
            return;
        _tracks[trackIndex] = null;
        if (current.MixingFrom is { } from)
            Queue(Report.Ended, from);
        Queue(Report.Ended, current);
        Deliver();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++)
            ClearTrack(i);
    }

    /// <summary>Moves every track on by <paramref name="deltaTime"/> × <see cref="TimeScale"/>, firing events, completions and queued starts.</summary>
    public void Update(float deltaTime)
    {
        float dt = deltaTime * TimeScale;
        _updating = true;
        try
        {
            StepTracks(dt);
        }
        finally
        {
            _updating = false;
        }
        Deliver();
    }

    void StepTracks(float dt)
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i] is not { } entry)
                continue;
            Advance(entry, dt * entry.TimeScale);
            if (entry.MixingFrom is { } from)
            {
                Advance(from, dt * from.TimeScale);
                entry.MixTime += dt;
                if (entry.MixTime >= entry.MixDuration)
                {
                    entry.MixingFrom = null;
                    Queue(Report.Ended, from);
                }
            }
            if (entry.Next is { } next && entry.TrackTime >= next.StartAt)
            {
                // The queued entry itself plays, with whatever its caller set on it; its own queue stays behind it.
                Start(next);
                next.TrackTime = entry.TrackTime - next.StartAt;
            }
        }
    }

    /// <summary>Poses <paramref name="skeleton"/> from every track, in track order, over its current pose.</summary>
    public void Apply(Skeleton skeleton)
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i] is not { } entry)
                continue;
            if (entry.MixingFrom is { } from)
            {
                skeleton.CaptureTrackBase();
                float mix = entry.MixAlpha;
                // Switched parts (attachments, draw order) of the old animation show for the first half of the mix.
                from.Animation.Apply(skeleton, from.AnimationTime, (1f - mix) * entry.Alpha, discrete: mix < 0.5f, replace: false);
                entry.Animation.Apply(skeleton, entry.AnimationTime, mix * entry.Alpha, discrete: true, replace: false);
            }
            else
                // An entry of full alpha with nothing to blend from sets its values; no starting point is needed.
                entry.Animation.Apply(skeleton, entry.AnimationTime, entry.Alpha, discrete: true);
        }
    }

    void Advance(SkeletonTrack entry, float delta)
    {
        float old = entry.TrackTime;
        float now = old + delta;
        entry.TrackTime = now;
        bool first = !entry.Stepped;
        entry.Stepped = true;
        var clip = entry.Animation;
        float duration = clip.Duration;
        if (!entry.Loop || duration <= 0f)
        {
            if (old < duration || first)
                FireEvents(entry, first ? -1f : old, Math.Min(now, duration));
            if (!entry.Loop && now >= duration && (old < duration || first))
                Queue(Report.Completed, entry);
            return;
        }
        // Looping: every key fires once per pass, also when one step covers several passes.
        long passOld = (long)MathF.Floor(old / duration), passNow = (long)MathF.Floor(now / duration);
        float from = first ? -1f : old - passOld * duration;
        if (passNow == passOld)
        {
            FireEvents(entry, from, now - passNow * duration);
            return;
        }
        FireEvents(entry, from, duration);
        Queue(Report.Completed, entry);
        for (long pass = passOld + 1; pass < passNow; pass++)
        {
            FireEvents(entry, -1f, duration);
            Queue(Report.Completed, entry);
        }
        FireEvents(entry, -1f, now - passNow * duration);
    }

    void FireEvents(SkeletonTrack entry, float after, float upTo)
    {
        if (entry.Animation.Events is not { } events)
            return;
        _fired.Clear();
        events.Collect(after, upTo, _fired);
        foreach (var e in _fired)
            _pending.Add(new Pending(Report.Event, entry.TrackIndex, entry.AnimationName, e));
    }

    void Queue(Report kind, SkeletonTrack entry) => _pending.Add(new Pending(kind, entry.TrackIndex, entry.AnimationName, null));

    void Deliver()
    {
        if (_reporting || _updating)
            return;
        _reporting = true;
        try
        {
            // Callbacks may queue more reports (a completion that starts the next animation); they go out in this pass.
            for (int i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                try
                {
                    switch (p.Kind)
                    {
                        case Report.Started: TrackStarted?.Invoke(p.TrackIndex, p.AnimationName); break;
                        case Report.Completed: TrackCompleted?.Invoke(p.TrackIndex, p.AnimationName); break;
                        case Report.Ended: TrackEnded?.Invoke(p.TrackIndex, p.AnimationName); break;
                        case Report.Event: EventFired?.Invoke(p.Event!.Name, p.Event.Number, p.Event.Text); break;
                    }
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            _pending.Clear();
            _reporting = false;
        }
    }

    SkeletonClip FindAnimation(string name) =>
        Data.FindAnimation(name ?? throw new ArgumentNullException(nameof(name))) ?? throw new ArgumentException(
            $"Skeleton '{Data.Name}' has no animation '{name}'; its animations are: {string.Join(", ", Data.Animations.Select(a => a.Name))}.", nameof(name));

    static int CheckTrack(int trackIndex) => trackIndex >= 0 ? trackIndex
        : throw new ArgumentOutOfRangeException(nameof(trackIndex), $"Track index {trackIndex} is negative; tracks are numbered from 0.");
}

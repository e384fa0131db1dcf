namespace Moonhost.Engine;

/// <summary>
/// Plays clips by name on its object: play, cross-fade, blend, queue, stop, with one
/// <see cref="AnimationState"/> per clip. States on higher layers blend over lower ones; within a layer the
/// weights of the playing states mix. The pose is written after the per-frame hooks.
/// </summary>
public sealed class LegacyAnimation : Behaviour, IAnimatedComponent
{
    [EditorField] AnimationClip? clip;
    [EditorField] AnimationClip[] clips = [];
    [EditorField] bool playAutomatically = true;
    [EditorField] WrapMode wrapMode = WrapMode.Default;

    readonly List<AnimationState> _states = [];
    readonly List<(string Name, float Fade, PlayMode Mode)> _queue = [];
    AnimationMixer? _mixer;
    bool _statesBuilt;

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? Clip { get => clip; set => clip = value; }

    public bool PlayAutomatically { get => playAutomatically; set => playAutomatically = value; }

    /// <summary>The wrap mode given to states added from now on (<see cref="WrapMode.Default"/>: each clip's own).</summary>
    public WrapMode WrapMode { get => wrapMode; set => wrapMode = value; }

    /// <summary>Whether any state plays.</summary>
    public bool IsPlaying
    {
        get
        {
            BuildStates();
            foreach (var s in _states) if (s.Enabled) return true;
            return false;
        }
    }

    AnimationMixer Mixer => _mixer ??= new AnimationMixer(this);

    protected internal override void OnEnable()
    {
        AnimationSystem.For(Context).Add(this);
        BuildStates();
        if (playAutomatically && clip != null && !IsPlaying) Play();
    }

    protected internal override void OnDisable() => AnimationSystem.For(Context).Remove(this);

    void BuildStates()
    {
        if (_statesBuilt) return;
        _statesBuilt = true;
        foreach (var c in clips)
            if (c != null) AddClip(c, c.Name);
        if (clip != null && GetState(clip.Name) is null) AddClip(clip, clip.Name);
    }

    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        BuildStates();
        _states.RemoveAll(s => s.Name == newName);
        _states.Add(new AnimationState(newName, clip) { WrapMode = wrapMode });
    }

    public void RemoveClip(string clipName)
    {
        BuildStates();
        _states.RemoveAll(s => s.Name == clipName);
    }

    public int GetClipCount()
    {
        BuildStates();
        return _states.Count;
    }

    /// <summary>The state of the clip named <paramref name="name"/>; null when there is none.</summary>
    public AnimationState? GetState(string name)
    {
        BuildStates();
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    public bool IsStatePlaying(string name) => GetState(name) is { Enabled: true };

    /// <summary>Plays the default clip at once.</summary>
    public bool Play() => clip != null && Play(clip.Name);

    /// <summary>Plays the named clip at full weight at once, stopping the others <paramref name="mode"/> names.
    /// A state that was not playing starts from the beginning. False when there is no such clip.</summary>
    public bool Play(string animation, PlayMode mode = PlayMode.StopSameLayer)
    {
        var state = Find(animation, nameof(Play));
        if (state is null) return false;
        foreach (var s in _states)
            if (s != state && (mode == PlayMode.StopAll || s.Layer == state.Layer)) StopState(s);
        StartState(state);
        state.Weight = 1f;
        state.TargetWeight = 1f;
        state.FadeSpeed = 0f;
        state.StopWhenFaded = false;
        return true;
    }

    /// <summary>Fades the named clip in over <paramref name="fadeLength"/> seconds while the others
    /// <paramref name="mode"/> names fade out and stop.</summary>
    public void CrossFade(string animation, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        var state = Find(animation, nameof(CrossFade));
        if (state is null) return;
        if (fadeLength <= 0f)
        {
            Play(animation, mode);
            return;
        }
        foreach (var s in _states)
            if (s != state && s.Enabled && (mode == PlayMode.StopAll || s.Layer == state.Layer)) FadeTo(s, 0f, fadeLength, stop: true);
        StartState(state);
        FadeTo(state, 1f, fadeLength, stop: false);
    }

    /// <summary>Fades one clip toward <paramref name="targetWeight"/>, leaving the others alone.</summary>
    public void Blend(string animation, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var state = Find(animation, nameof(Blend));
        if (state is null) return;
        StartState(state);
        if (fadeLength <= 0f) state.Weight = targetWeight;
        FadeTo(state, targetWeight, fadeLength, stop: false);
    }

    /// <summary>Plays the clip after the others have finished (<see cref="QueueMode.CompleteOthers"/>) or at once.</summary>
    public void PlayQueued(string animation, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer) =>
        Enqueue(animation, 0f, queue, mode);

    public void CrossFadeQueued(string animation, float fadeLength = 0.3f, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer) =>
        Enqueue(animation, fadeLength, queue, mode);

    void Enqueue(string animation, float fade, QueueMode queue, PlayMode mode)
    {
        if (Find(animation, nameof(PlayQueued)) is null) return;
        if (queue == QueueMode.PlayNow) Start(animation, fade, mode);
        else _queue.Add((animation, fade, mode));
    }

    void Start(string animation, float fade, PlayMode mode)
    {
        if (fade > 0f) CrossFade(animation, fade, mode);
        else Play(animation, mode);
    }

    public void Stop()
    {
        BuildStates();
        _queue.Clear();
        foreach (var s in _states) StopState(s);
    }

    public void Stop(string name)
    {
        if (GetState(name) is { } s) StopState(s);
    }

    public void Rewind()
    {
        BuildStates();
        foreach (var s in _states) s.Time = 0f;
    }

    public void Rewind(string name)
    {
        if (GetState(name) is { } s) s.Time = 0f;
    }

    /// <summary>Writes the pose of the playing states at their current times, without advancing them.</summary>
    public void Sample() => WritePose();

    AnimationState? Find(string name, string call)
    {
        var state = GetState(name);
        if (state is null) Log.Warning($"{call}: the animation '{name}' of '{SceneObject.Name}' does not exist; add its clip first.", this);
        return state;
    }

    static void StartState(AnimationState s)
    {
        if (s.Enabled && !s.Finished) return;
        s.Enabled = true;
        s.Time = s.Speed >= 0f ? 0f : s.Length;
        s.Weight = 0f;
    }

    static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Weight = 0f;
        s.Time = 0f;
        s.StopWhenFaded = false;
        s.FadeSpeed = 0f;
    }

    static void FadeTo(AnimationState s, float weight, float seconds, bool stop)
    {
        s.TargetWeight = weight;
        s.FadeSpeed = seconds > 0f ? MathF.Abs(weight - s.Weight) / seconds : float.PositiveInfinity;
        s.StopWhenFaded = stop;
    }

    void IAnimatedComponent.Animate(float deltaTime)
    {
        StartDueQueued();
        var system = AnimationSystem.For(Context);
        bool any = false;
        foreach (var s in _states)
        {
            if (!s.Enabled) continue;
            any = true;
            float from = s.Time;
            bool first = s.FirstStep;
            s.FirstStep = false;
            s.AdvanceTime(deltaTime * s.Speed);
            s.Weight = MoveTowards(s.Weight, s.TargetWeight, s.FadeSpeed * deltaTime);
            system.FireEvents(this, s.Clip, from, s.Time, first, s.EffectiveWrap is WrapMode.Loop or WrapMode.PingPong);
        }
        if (!any) return;
        WritePose();
        // States that ran out or faded away stop after their last pose was written.
        foreach (var s in _states)
        {
            if (!s.Enabled) continue;
            if (s.StopWhenFaded && s.Weight <= 0f || s.EffectiveWrap == WrapMode.Once && s.Finished) StopState(s);
        }
    }

    static float MoveTowards(float current, float target, float step) =>
        MathF.Abs(target - current) <= step ? target : current + MathF.CopySign(step, target - current);

    void StartDueQueued()
    {
        while (_queue.Count > 0)
        {
            foreach (var s in _states)
                if (s.Enabled && !s.Finished) return;
            var (name, fade, mode) = _queue[0];
            _queue.RemoveAt(0);
            Start(name, fade, mode);
        }
    }

    void WritePose()
    {
        var mixer = Mixer;
        mixer.BeginFrame();
        int layer = int.MinValue;
        while (NextLayer(layer, out layer))
        {
            mixer.BeginLayer();
            foreach (var s in _states)
                if (s.Enabled && s.Layer == layer)
                    mixer.Sample(mixer.Bind(s.Clip), s.Clip.LocalTime(s.Time, s.EffectiveWrap), s.Weight, s.BlendMode == AnimationBlendMode.Additive);
            mixer.EndLayer(1f);
        }
        mixer.Apply();
    }

    /// <summary>The lowest layer above <paramref name="after"/> with a playing state.</summary>
    bool NextLayer(int after, out int layer)
    {
        layer = int.MaxValue;
        bool found = false;
        foreach (var s in _states)
            if (s.Enabled && s.Layer > after && s.Layer <= layer)
            {
                layer = s.Layer;
                found = true;
            }
        return found;
    }
}

namespace Moonhost.Engine;

/// <summary>
/// Playback of one clip inside a <see cref="LegacyAnimation"/>: its time, speed, weight and wrap mode.
/// <see cref="Time"/> keeps growing while it plays; the clip shows it wrapped by the wrap mode.
/// </summary>
public sealed class AnimationState
{
    internal float TargetWeight;
    internal float FadeSpeed;
    internal bool StopWhenFaded;
    internal bool FirstStep = true;

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public bool Enabled { get; set; }

    /// <summary>Seconds played.</summary>
    public float Time
    {
        get => time;
        set
        {
            time = value;
            FirstStep = true;
        }
    }

    float time;

    /// <summary>Time in passes of the clip (1 = one full pass).</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? time / Length : 0f;
        set => Time = value * Length;
    }

    public float Speed { get; set; } = 1f;

    public float Weight { get; set; }

    /// <summary>The state's own mode; <see cref="WrapMode.Default"/> takes the clip's.</summary>
    public WrapMode WrapMode { get; set; }

    public int Layer { get; set; }

    public AnimationBlendMode BlendMode { get; set; }

    public float Length => Clip.Length;

    /// <summary>The mode in effect: the state's own, else the clip's.</summary>
    internal WrapMode EffectiveWrap => WrapMode != WrapMode.Default ? WrapMode : Clip.WrapMode == WrapMode.Default ? WrapMode.Once : Clip.WrapMode;

    /// <summary>A state that plays once has finished once its time passed the clip's end.</summary>
    internal bool Finished => EffectiveWrap is WrapMode.Once or WrapMode.ClampForever && (Speed >= 0f ? time >= Length : time <= 0f);

    internal void AdvanceTime(float delta) => time += delta;
}

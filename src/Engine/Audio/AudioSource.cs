namespace Moonhost.Engine;

/// <summary>
/// Plays clips from a scene object: its own clip (play, pause, stop, loop, seek) and any number of
/// overlapping one-shots that share its volume, pitch and position. Only an active and enabled source
/// plays; disabling it stops everything it plays, and enabling it again plays its clip when
/// <see cref="PlayOnAwake"/> is set. Time runs on the unscaled clock: pausing the game's time does not
/// pause its sound (see <see cref="AudioListener.Pause"/> for that).
/// </summary>
public sealed class AudioSource : Behaviour
{
    [EditorField] AudioClip? clip;
    [EditorField] float volume = 1f;
    [EditorField] float pitch = 1f;
    [EditorField] bool loop;
    [EditorField] bool playOnAwake = true;
    [EditorField] bool mute;
    [EditorField] float panStereo;
    [EditorField] float spatialBlend;
    [EditorField] float minDistance = 1f;
    [EditorField] float maxDistance = 500f;

    private AudioVoice? own;
    /// <summary>Where the next <see cref="Play"/> starts: a time set while stopped.</summary>
    private double startAt;

    /// <summary>The source's own clip. Changing it stops the clip that was playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            CloseOwn();
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume { get => volume; set => volume = Clamp(value, 0f, 1f); }

    /// <summary>Playback speed, 0 to 3 (1 = as recorded); time advances by it.</summary>
    public float Pitch { get => pitch; set => pitch = Clamp(value, 0f, 3f); }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (own is not null) Audio.SetLoop(own, value);
        }
    }

    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    public bool Mute { get => mute; set => mute = value; }

    /// <summary>-1 (left) to 1 (right), for the part of the sound that is not spatial.</summary>
    public float PanStereo { get => panStereo; set => panStereo = Clamp(value, -1f, 1f); }

    /// <summary>0 = plain 2D sound, 1 = fully placed by its position relative to the listener.</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Clamp(value, 0f, 1f); }

    /// <summary>Within this distance of the listener a spatial sound plays at full volume.</summary>
    public float MinDistance { get => minDistance; set => minDistance = Math.Max(0f, float.IsNaN(value) ? 0f : value); }

    /// <summary>At and beyond this distance a spatial sound is silent; in between it fades linearly.</summary>
    public float MaxDistance { get => maxDistance; set => maxDistance = Math.Max(0f, float.IsNaN(value) ? 0f : value); }

    /// <summary>True while the own clip plays (not while paused; one-shots do not count).</summary>
    public bool IsPlaying => own is { State: VoiceState.Playing };

    /// <summary>True while the own clip is paused.</summary>
    public bool IsPaused => own is { State: VoiceState.Paused };

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => Audio.CountOneShots(this);

    /// <summary>Seconds into the own clip. Setting it while stopped sets where the next play starts;
    /// values are clamped to the clip.</summary>
    public float Time
    {
        get => own is { State: not VoiceState.Stopped } v ? (float)v.Time : (float)startAt;
        set
        {
            double t = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, clip?.Length ?? 0);
            if (own is { State: not VoiceState.Stopped } v) Audio.Seek(v, t);
            else startAt = t;
        }
    }

    /// <summary>Plays the own clip from the start (or from a time set while stopped), also when it was
    /// playing or paused.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (clip is not { IsAlive: true })
        {
            Log.Warning($"The audio source on '{SceneObject.Name}' has no clip to play.", this);
            return;
        }
        var system = Audio;
        if (own is { DeviceVoice: AudioVoice.NoDeviceVoice })
            own = null;
        own ??= system.Open(clip, this, oneShot: false, 1f);
        if (own is null) return;
        system.Start(own, startAt, loop);
        startAt = 0;
    }

    /// <summary>Pauses the own clip where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (own is not null) Audio.Pause(own);
    }

    public void UnPause()
    {
        if (own is not null) Audio.Resume(own);
    }

    /// <summary>Stops the own clip (its time goes back to 0) and every one-shot.</summary>
    public void Stop()
    {
        var system = Audio;
        if (own is not null) system.Stop(own);
        system.StopOneShots(this);
        startAt = 0;
    }

    /// <summary>Plays <paramref name="shot"/> once on top of whatever plays, at the source's volume.</summary>
    public void PlayOneShot(AudioClip shot) => PlayOneShot(shot, 1f);

    /// <summary>Plays <paramref name="shot"/> once at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip shot, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(shot);
        shot.ThrowIfDead();
        if (!CanPlay("PlayOneShot")) return;
        var system = Audio;
        if (system.Open(shot, this, oneShot: true, Clamp(volumeScale, 0f, 1f)) is { } voice)
            system.Start(voice, 0, loop: false);
    }

    private bool CanPlay(string what)
    {
        ThrowIfDead();
        if (IsActiveAndEnabled) return true;
        Log.Warning($"{what} was called on the audio source on '{SceneObject.Name}', which is disabled or inactive; enable it first.", this);
        return false;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => CloseOwn();

    internal AudioVoice? OwnVoice => own;

    private AudioSystem Audio => AudioSystem.For(Context);

    /// <summary>The own clip played to its end.</summary>
    internal void VoiceEnded()
    {
        if (own is not null) Audio.Stop(own);
    }

    /// <summary>The own clip was destroyed: nothing is left to play.</summary>
    internal void ClipReleased()
    {
        CloseOwn();
        clip = null;
    }

    private void CloseOwn()
    {
        if (own is null) return;
        Audio.Close(own);
        own = null;
        startAt = 0;
    }

    private static float Clamp(float value, float min, float max) => float.IsNaN(value) ? min : Math.Clamp(value, min, max);
}

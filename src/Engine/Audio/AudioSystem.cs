using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// The sound of one engine context: its device, the master volume and pause, the active listener, and the
/// voices of its sources. At the start of each frame playing voices advance by the unscaled frame time
/// times their pitch and end or wrap at the end of their clip, so the frame's hooks see where playback is;
/// after the late-frame hooks (when sources and the listener are where they end the frame) each voice's
/// mix (volume, pitch, pan) goes to the device and the device refills its streams.
/// </summary>
public sealed class AudioSystem : IEngineSubsystem
{
    private readonly EngineContext context;
    private readonly List<AudioVoice> voices = [];
    /// <summary>Every voice with a device voice, playing or not (a stopped source keeps its own for the next play).</summary>
    private readonly List<AudioVoice> open = [];
    private readonly List<AudioListener> listeners = [];
    private IAudioDevice device;
    private float masterVolume = 1f;
    private bool paused;

    internal AudioSystem(EngineContext context)
    {
        this.context = context;
        device = context.AudioDevice;
    }

    void IEngineSubsystem.RegisterPhases(EngineContext context)
    {
        context.AddPhaseHandler(FramePhase.PollInput, AdvanceVoices);
        context.AddPhaseHandler(FramePhase.LateUpdate, MixVoices);
    }

    /// <summary>The audio of a context.</summary>
    public static AudioSystem For(EngineContext context) => context.Subsystem<AudioSystem>();

    /// <summary>The audio of the current thread's context.</summary>
    public static AudioSystem Current => For(EngineContext.Current);

    /// <summary>
    /// The device that makes the sound: the back end's, unless replaced (tests do). Replacing it moves every
    /// open voice onto the new device where it was. The system does not dispose devices: whoever opened
    /// one closes it.
    /// </summary>
    public IAudioDevice Device
    {
        get => device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, device)) return;
            var old = device;
            device = value;
            device.SetMasterVolume(masterVolume);
            foreach (var voice in open.ToArray())
            {
                old.CloseVoice(voice.DeviceVoice);
                try
                {
                    voice.DeviceVoice = device.OpenVoice(voice.Clip);
                }
                catch (AudioFormatException e)
                {
                    // The new device cannot play this clip: the voice ends here, as if it had failed to start.
                    Log.Error(e.Message, voice.Source);
                    voice.State = VoiceState.Stopped;
                    voice.DeviceVoice = AudioVoice.NoDeviceVoice;
                    Unlist(voice);
                    open.Remove(voice);
                    continue;
                }
                voice.SentMix = (-1f, -1f, 0f);
                if (voice.State != VoiceState.Stopped)
                    StartOnDevice(voice);
            }
        }
    }

    /// <summary>Scales every sound, 0 to 1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            device.SetMasterVolume(masterVolume);
        }
    }

    /// <summary>While paused, no voice advances or sounds; sources keep their state and resume with it.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            foreach (var voice in voices)
            {
                if (voice.State != VoiceState.Playing) continue;
                if (paused) device.Pause(voice.DeviceVoice);
                else device.Resume(voice.DeviceVoice);
            }
        }
    }

    /// <summary>The listener that spatial sources are heard from: the first enabled one.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[0] : null;

    /// <summary>Voices playing or paused (sources' own voices and one-shots).</summary>
    public int ActiveVoices => voices.Count;

    internal void AddListener(AudioListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    /// <summary>Opens a voice for <paramref name="clip"/>, or logs why the device cannot and returns null.</summary>
    internal AudioVoice? Open(AudioClip clip, AudioSource source, bool oneShot, float volumeScale)
    {
        try
        {
            var voice = new AudioVoice(clip, device.OpenVoice(clip), source, oneShot, volumeScale);
            open.Add(voice);
            return voice;
        }
        catch (AudioFormatException e)
        {
            Log.Error(e.Message, source);
            return null;
        }
    }

    internal void Start(AudioVoice voice, double offset, bool loop)
    {
        voice.Time = Math.Clamp(offset, 0, voice.Clip.Length);
        voice.Loop = loop;
        voice.State = VoiceState.Playing;
        voice.StartFrame = context.Clock.FrameCount;
        if (!voice.Listed)
        {
            voice.Listed = true;
            voices.Add(voice);
        }
        StartOnDevice(voice);
    }

    private void StartOnDevice(AudioVoice voice)
    {
        SendMix(voice);
        device.Start(voice.DeviceVoice, (float)voice.Time, voice.Loop);
        if (voice.State == VoiceState.Paused || paused)
            device.Pause(voice.DeviceVoice);
    }

    internal void Pause(AudioVoice voice)
    {
        if (voice.State != VoiceState.Playing) return;
        voice.State = VoiceState.Paused;
        device.Pause(voice.DeviceVoice);
    }

    internal void Resume(AudioVoice voice)
    {
        if (voice.State != VoiceState.Paused) return;
        voice.State = VoiceState.Playing;
        if (!paused) device.Resume(voice.DeviceVoice);
    }

    internal void SetLoop(AudioVoice voice, bool loop)
    {
        if (voice.Loop == loop) return;
        voice.Loop = loop;
        if (voice.State != VoiceState.Stopped)
            StartOnDevice(voice);
    }

    internal void Seek(AudioVoice voice, double time)
    {
        voice.Time = Math.Clamp(time, 0, voice.Clip.Length);
        if (voice.State != VoiceState.Stopped)
            StartOnDevice(voice);
    }

    /// <summary>Stops a voice; a one-shot is closed as well.</summary>
    internal void Stop(AudioVoice voice)
    {
        voice.State = VoiceState.Stopped;
        voice.Time = 0;
        device.Stop(voice.DeviceVoice);
        Unlist(voice);
        if (voice.OneShot) Close(voice);
    }

    internal void Close(AudioVoice voice)
    {
        voice.State = VoiceState.Stopped;
        Unlist(voice);
        if (open.Remove(voice))
            device.CloseVoice(voice.DeviceVoice);
    }

    /// <summary>Stops (and closes) every one-shot of <paramref name="source"/>.</summary>
    internal void StopOneShots(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var voice = voices[i];
            if (voice.OneShot && ReferenceEquals(voice.Source, source))
                Stop(voice);
        }
    }

    internal int CountOneShots(AudioSource source)
    {
        int count = 0;
        foreach (var voice in voices)
            if (voice.OneShot && ReferenceEquals(voice.Source, source)) count++;
        return count;
    }

    private void Unlist(AudioVoice voice)
    {
        if (!voice.Listed) return;
        voice.Listed = false;
        voices.Remove(voice);
    }

    /// <summary>A destroyed clip stops every voice that plays it and frees its decoded form.</summary>
    internal static void ReleaseClip(AudioClip clip)
    {
        if (EngineContext.CurrentOrNull is not { } context)
            return;
        var system = For(context);
        // Every open voice of the clip, stopped ones included: the device frees what they play from.
        foreach (var voice in system.open.ToArray())
        {
            if (!ReferenceEquals(voice.Clip, clip)) continue;
            if (voice.Source is { } source && !voice.OneShot) source.ClipReleased();
            else system.Close(voice);
        }
        system.device.ReleaseClip(clip);
    }

    private void AdvanceVoices()
    {
        if (paused) return;
        float dt = context.Clock.UnscaledDeltaTime;
        int frame = context.Clock.FrameCount;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var voice = voices[i];
            if (voice.State == VoiceState.Playing && voice.StartFrame != frame)
                Advance(voice, dt);
        }
    }

    private void MixVoices()
    {
        foreach (var voice in voices)
            SendMix(voice);
        device.Update();
    }

    private void Advance(AudioVoice voice, float dt)
    {
        float pitch = voice.Source is { IsAlive: true } source ? source.Pitch : 1f;
        double length = voice.Clip.Length;
        voice.Time += dt * pitch;
        if (voice.Time < length) return;
        if (voice.Loop && length > 0)
        {
            voice.Time %= length;
            return;
        }
        if (voice.OneShot || voice.Source is null) Stop(voice);
        else voice.Source.VoiceEnded();
    }

    private void SendMix(AudioVoice voice)
    {
        var mix = Mix(voice);
        if (mix == voice.SentMix) return;
        voice.SentMix = mix;
        device.SetMix(voice.DeviceVoice, mix.Volume, mix.Pitch, mix.Pan);
    }

    /// <summary>
    /// Volume and pan as heard by the listener. A spatial source (blend above 0) is attenuated linearly
    /// from full volume at its minimum distance to silence at its maximum, and panned by the sine of its
    /// angle off the listener's forward axis; the blend mixes that with the source's own 2D volume and pan.
    /// </summary>
    private (float Volume, float Pitch, float Pan) Mix(AudioVoice voice)
    {
        if (voice.Source is not { IsAlive: true } source)
            return (voice.VolumeScale, 1f, 0f);
        float volume = source.Mute ? 0f : source.Volume * voice.VolumeScale;
        float pan = source.PanStereo;
        float blend = source.SpatialBlend;
        if (blend > 0f && Listener is { } listener)
        {
            var offset = source.Transform.Position - listener.Transform.Position;
            float distance = offset.Length();
            float near = source.MinDistance, far = Math.Max(source.MaxDistance, near);
            float gain = distance <= near ? 1f : distance >= far ? 0f : 1f - (distance - near) / (far - near);
            float side = distance > 1e-6f ? Math.Clamp(Vector3.Dot(offset, listener.Transform.Right) / distance, -1f, 1f) : 0f;
            volume *= 1f + (gain - 1f) * blend;
            pan += (side - pan) * blend;
        }
        return (volume, source.Pitch, pan);
    }
}

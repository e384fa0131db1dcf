namespace Moonhost.Engine;

/// <summary>
/// The device of headless runs and of machines where no sound device opens: it makes no sound but
/// keeps every voice's state, so tests can see what would be playing and how it is mixed. Calls about a
/// voice that is not open (closed, or the device was disposed under it) do nothing.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, SilentVoice> voices = [];
    private int nextVoice = 1;

    public string Name => "silent";

    public bool IsAudible => false;

    public float MasterVolume { get; private set; } = 1f;

    /// <summary>Voices opened and not yet closed.</summary>
    public int OpenVoices => voices.Count;

    /// <summary>The state of an open voice, or null when it is not open.</summary>
    public SilentVoice? Voice(int voice) => voices.GetValueOrDefault(voice);

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public int OpenVoice(AudioClip clip)
    {
        int id = nextVoice++;
        voices[id] = new SilentVoice(clip);
        return id;
    }

    public void Start(int voice, float offsetSeconds, bool loop)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.State = SilentVoiceState.Playing;
        v.StartOffset = offsetSeconds;
        v.Loop = loop;
        v.Starts++;
    }

    public void Pause(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.State == SilentVoiceState.Playing)
            v.State = SilentVoiceState.Paused;
    }

    public void Resume(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.State == SilentVoiceState.Paused)
            v.State = SilentVoiceState.Playing;
    }

    public void Stop(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) v.State = SilentVoiceState.Stopped;
    }

    public void SetMix(int voice, float volume, float pitch, float pan)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Pan = pan;
    }

    public void CloseVoice(int voice) => voices.Remove(voice);

    public void ReleaseClip(AudioClip clip) { }

    public void Update() { }

    public void Dispose() => voices.Clear();
}

public enum SilentVoiceState { Stopped, Playing, Paused }

/// <summary>What a silent voice was last told.</summary>
public sealed class SilentVoice(AudioClip clip)
{
    public AudioClip Clip { get; } = clip;
    public SilentVoiceState State { get; internal set; }
    public float StartOffset { get; internal set; }
    public bool Loop { get; internal set; }
    public int Starts { get; internal set; }
    public float Volume { get; internal set; } = 1f;
    public float Pitch { get; internal set; } = 1f;
    public float Pan { get; internal set; }
}

using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Moonhost.Engine.Raylib;

/// <summary>
/// Sound through the window library's audio device. Short clips are decoded once into a sound that each
/// voice plays through an alias of its own (own volume, pitch and pan, no copy of the samples); streamed
/// clips get a music stream per voice, decoding from one native copy of the file that lives as long as
/// the clip; generated clips get a raw stream that their reader refills. One per process (the library
/// keeps global state); main thread only. Calls about a voice that is not open do nothing.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private static int s_open;

    private readonly Dictionary<int, RaylibVoice> voices = [];
    private readonly List<AudioClip> clips = [];
    private int nextVoice = 1;

    private RaylibAudioDevice() { }

    /// <summary>Opens the machine's sound output, or returns null (after closing what it opened) when there is none.</summary>
    /// <exception cref="InvalidOperationException">A device is already open in this process.</exception>
    public static RaylibAudioDevice? TryOpen()
    {
        if (Interlocked.Exchange(ref s_open, 1) == 1)
            throw new InvalidOperationException("A sound device is already open in this process; close it before opening another.");
        RaylibApi.InitAudioDevice();
        if (RaylibApi.IsAudioDeviceReady())
            return new RaylibAudioDevice();
        RaylibApi.CloseAudioDevice();
        Interlocked.Exchange(ref s_open, 0);
        return null;
    }

    /// <summary>The machine's sound output, or a silent device (with a logged line saying so) when none opens.</summary>
    public static IAudioDevice OpenOrSilent()
    {
        if (TryOpen() is { } device)
            return device;
        Log.Warning("No sound device could be opened; the game runs without sound.");
        return new SilentAudioDevice();
    }

    public string Name => "raylib";

    public bool IsAudible => true;

    public void SetMasterVolume(float volume) => RaylibApi.SetMasterVolume(volume);

    public int OpenVoice(AudioClip clip)
    {
        RaylibVoice voice = clip.Generator is { } generator
            ? new GeneratedVoice(clip, generator)
            : clip.IsStreamed ? new MusicVoice(clip, Decoded(clip)) : new SoundVoice(Decoded(clip));
        int id = nextVoice++;
        voices[id] = voice;
        return id;
    }

    public void Start(int voice, float offsetSeconds, bool loop)
    {
        if (voices.TryGetValue(voice, out var v)) v.Start(offsetSeconds, loop);
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) v.Pause();
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) v.Resume();
    }

    public void Stop(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) v.Stop();
    }

    public void SetMix(int voice, float volume, float pitch, float pan)
    {
        if (voices.TryGetValue(voice, out var v)) v.SetMix(volume, pitch, pan);
    }

    public void CloseVoice(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        v.Stop();
        v.Unload();
    }

    public void ReleaseClip(AudioClip clip)
    {
        if (clip.DeviceState is not DecodedClip decoded) return;
        clip.DeviceState = null;
        clips.Remove(clip);
        decoded.Unload();
    }

    public void Update()
    {
        foreach (var v in voices.Values)
            if (v.Playing && !v.Paused) v.Update();
    }

    public void Dispose()
    {
        foreach (var v in voices.Values)
        {
            v.Stop();
            v.Unload();
        }
        voices.Clear();
        foreach (var clip in clips.ToArray())
            ReleaseClip(clip);
        RaylibApi.CloseAudioDevice();
        Interlocked.Exchange(ref s_open, 0);
    }

    private DecodedClip Decoded(AudioClip clip)
    {
        if (clip.DeviceState is DecodedClip known)
            return known;
        var decoded = clip.IsStreamed ? DecodedClip.ForStreaming(clip) : DecodedClip.Decode(clip);
        clip.DeviceState = decoded;
        clips.Add(clip);
        return decoded;
    }
}

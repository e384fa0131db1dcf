using System.Runtime.InteropServices;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Moonhost.Engine.Raylib;

/// <summary>
/// Sound through the window library's audio device. Short clips are decoded once into a sound that each
/// voice plays through an alias of its own (own volume, pitch and pan, no copy of the samples); streamed
/// clips get a music stream per voice, decoding from one native copy of the file that lives as long as
/// the clip. One per process (the library keeps global state); main thread only. Calls about a voice
/// that is not open do nothing.
/// </summary>
public sealed unsafe partial class RaylibAudioDevice : IAudioDevice
{
    private static int s_open;

    private readonly Dictionary<int, Voice> voices = [];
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
        var decoded = Decoded(clip);
        var voice = clip.IsStreamed
            ? new Voice(OpenMusic(clip, decoded))
            : new Voice(RaylibApi.LoadSoundAlias(decoded.Sound), decoded);
        int id = nextVoice++;
        voices[id] = voice;
        return id;
    }

    public void Start(int voice, float offsetSeconds, bool loop)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Loop = loop;
        v.Paused = false;
        v.Playing = true;
        if (v.IsMusic)
        {
            var music = v.Music;
            music.Looping = loop;
            v.Music = music;
            RaylibApi.StopMusicStream(v.Music);
            RaylibApi.PlayMusicStream(v.Music);
            if (offsetSeconds > 0f)
                RaylibApi.SeekMusicStream(v.Music, offsetSeconds);
            return;
        }
        RaylibApi.StopSound(v.Current);
        v.DropCropped();
        if (offsetSeconds > 0f)
            v.UseCropped(offsetSeconds);
        ApplyMix(v);
        RaylibApi.PlaySound(v.Current);
    }

    public void Pause(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Paused = true;
        if (v.IsMusic) RaylibApi.PauseMusicStream(v.Music);
        else RaylibApi.PauseSound(v.Current);
    }

    public void Resume(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        if (v.IsMusic) RaylibApi.ResumeMusicStream(v.Music);
        else RaylibApi.ResumeSound(v.Current);
    }

    public void Stop(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Playing = false;
        v.Paused = false;
        if (v.IsMusic) RaylibApi.StopMusicStream(v.Music);
        else RaylibApi.StopSound(v.Current);
    }

    public void SetMix(int voice, float volume, float pitch, float pan)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Pan = pan;
        ApplyMix(v);
    }

    public void CloseVoice(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Stop(v);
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
        {
            if (!v.Playing || v.Paused) continue;
            if (v.IsMusic)
            {
                RaylibApi.UpdateMusicStream(v.Music);
            }
            else if (v.Loop && !RaylibApi.IsSoundPlaying(v.Current))
            {
                // Sounds do not loop by themselves; a looping voice starts over from the top (a seeked
                // start played its tail first).
                v.DropCropped();
                ApplyMix(v);
                RaylibApi.PlaySound(v.Current);
            }
        }
    }

    public void Dispose()
    {
        foreach (var v in voices.Values)
        {
            Stop(v);
            v.Unload();
        }
        voices.Clear();
        foreach (var clip in clips.ToArray())
            ReleaseClip(clip);
        RaylibApi.CloseAudioDevice();
        Interlocked.Exchange(ref s_open, 0);
    }

    private static void Stop(Voice v)
    {
        if (v.IsMusic) RaylibApi.StopMusicStream(v.Music);
        else RaylibApi.StopSound(v.Current);
    }

    private static void ApplyMix(Voice v)
    {
        // The library's pan weights the left channel: 1 is full left, 0.5 the middle.
        float pan = 0.5f - 0.5f * v.Pan;
        if (v.IsMusic)
        {
            RaylibApi.SetMusicVolume(v.Music, v.Volume);
            RaylibApi.SetMusicPitch(v.Music, v.Pitch);
            RaylibApi.SetMusicPan(v.Music, pan);
        }
        else
        {
            RaylibApi.SetSoundVolume(v.Current, v.Volume);
            RaylibApi.SetSoundPitch(v.Current, v.Pitch);
            RaylibApi.SetSoundPan(v.Current, pan);
        }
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

    private static Music OpenMusic(AudioClip clip, DecodedClip decoded)
    {
        fixed (byte* type = FileType(clip.Encoding))
        {
            var music = RaylibApi.LoadMusicStreamFromMemory((sbyte*)type, (byte*)decoded.NativeBytes, decoded.NativeLength);
            if (!RaylibApi.IsMusicValid(music))
                throw new AudioFormatException(clip.Name, $"the sound device cannot stream its {clip.Encoding} data.");
            return music;
        }
    }

    /// <summary>The file type the library's decoders are chosen by, as a terminated string.</summary>
    internal static ReadOnlySpan<byte> FileType(AudioEncoding encoding) => encoding switch
    {
        AudioEncoding.Wav => ".wav\0"u8,
        AudioEncoding.OggVorbis => ".ogg\0"u8,
        AudioEncoding.Mp3 => ".mp3\0"u8,
        _ => throw new ArgumentOutOfRangeException(nameof(encoding), encoding, null),
    };
}

using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Moonhost.Engine.Raylib;

/// <summary>One playback on the device, of one of three kinds: a sound, a music stream, a generated stream.</summary>
internal abstract class RaylibVoice
{
    public bool Playing { get; private set; }
    public bool Paused { get; private set; }
    protected bool Loop { get; private set; }
    protected float Volume { get; private set; } = 1f;
    protected float Pitch { get; private set; } = 1f;
    /// <summary>The library's pan weights the left channel: 1 is full left, 0.5 the middle.</summary>
    protected float LibraryPan { get; private set; } = 0.5f;

    public void Start(float offsetSeconds, bool loop)
    {
        Loop = loop;
        Playing = true;
        Paused = false;
        Begin(offsetSeconds);
        ApplyMix();
    }

    public void Pause()
    {
        Paused = true;
        Hold();
    }

    public void Resume()
    {
        Paused = false;
        Continue();
    }

    public void Stop()
    {
        Playing = false;
        Paused = false;
        Halt();
    }

    public void SetMix(float volume, float pitch, float pan)
    {
        (Volume, Pitch, LibraryPan) = (volume, pitch, 0.5f - 0.5f * pan);
        ApplyMix();
    }

    /// <summary>Once per frame while playing: refills and restarts.</summary>
    public abstract void Update();

    public abstract void Unload();

    protected abstract void Begin(float offsetSeconds);
    protected abstract void Hold();
    protected abstract void Continue();
    protected abstract void Halt();
    protected abstract void ApplyMix();
}

/// <summary>A short clip: an alias of the clip's sound, plus (after a seek) a sound of the clip's tail.</summary>
internal sealed unsafe class SoundVoice(DecodedClip decoded) : RaylibVoice
{
    private readonly Sound alias = RaylibApi.LoadSoundAlias(decoded.Sound);
    private Sound cropped;
    private bool hasCropped;

    private Sound Current => hasCropped ? cropped : alias;

    protected override void Begin(float offsetSeconds)
    {
        RaylibApi.StopSound(Current);
        DropCropped();
        if (offsetSeconds > 0f) UseCropped(offsetSeconds);
        ApplyMix();
        RaylibApi.PlaySound(Current);
    }

    protected override void Hold() => RaylibApi.PauseSound(Current);
    protected override void Continue() => RaylibApi.ResumeSound(Current);
    protected override void Halt() => RaylibApi.StopSound(Current);

    protected override void ApplyMix()
    {
        RaylibApi.SetSoundVolume(Current, Volume);
        RaylibApi.SetSoundPitch(Current, Pitch);
        RaylibApi.SetSoundPan(Current, LibraryPan);
    }

    public override void Update()
    {
        // Sounds do not loop by themselves; a looping voice starts over from the top (a seeked start
        // played its tail first).
        if (!Loop || RaylibApi.IsSoundPlaying(Current)) return;
        DropCropped();
        ApplyMix();
        RaylibApi.PlaySound(Current);
    }

    public override void Unload()
    {
        DropCropped();
        RaylibApi.UnloadSoundAlias(alias);
    }

    /// <summary>Sounds cannot start part-way, so a seeked start plays a sound of the clip's tail.</summary>
    private void UseCropped(float offsetSeconds)
    {
        var wave = decoded.Wave;
        // The library's "sample count" of a wave counts frames (one sample per channel each).
        int frames = (int)wave.SampleCount;
        int first = (int)Math.Min(frames - 1L, (long)(offsetSeconds * wave.SampleRate));
        if (first <= 0) return;
        var tail = RaylibApi.WaveCopy(wave);
        RaylibApi.WaveCrop(&tail, first, frames);
        cropped = RaylibApi.LoadSoundFromWave(tail);
        RaylibApi.UnloadWave(tail);
        hasCropped = true;
    }

    private void DropCropped()
    {
        if (!hasCropped) return;
        RaylibApi.StopSound(cropped);
        RaylibApi.UnloadSound(cropped);
        hasCropped = false;
    }
}

/// <summary>A long clip, decoded bit by bit from the clip's native copy while it plays.</summary>
internal sealed unsafe class MusicVoice : RaylibVoice
{
    private Music music;

    public MusicVoice(AudioClip clip, DecodedClip decoded)
    {
        fixed (byte* type = DecodedClip.FileType(clip))
            music = RaylibApi.LoadMusicStreamFromMemory((sbyte*)type, (byte*)decoded.NativeBytes, decoded.NativeLength);
        if (!RaylibApi.IsMusicValid(music))
            throw new AudioFormatException(clip.Name, $"the sound device cannot stream its {clip.Encoding} data.");
    }

    protected override void Begin(float offsetSeconds)
    {
        music.Looping = Loop;
        RaylibApi.StopMusicStream(music);
        RaylibApi.PlayMusicStream(music);
        if (offsetSeconds > 0f) RaylibApi.SeekMusicStream(music, offsetSeconds);
    }

    protected override void Hold() => RaylibApi.PauseMusicStream(music);
    protected override void Continue() => RaylibApi.ResumeMusicStream(music);
    protected override void Halt() => RaylibApi.StopMusicStream(music);

    protected override void ApplyMix()
    {
        RaylibApi.SetMusicVolume(music, Volume);
        RaylibApi.SetMusicPitch(music, Pitch);
        RaylibApi.SetMusicPan(music, LibraryPan);
    }

    public override void Update() => RaylibApi.UpdateMusicStream(music);

    public override void Unload() => RaylibApi.UnloadMusicStream(music);
}

/// <summary>A generated clip: a raw stream of 32-bit float frames that the clip's reader refills whenever
/// the device has played a buffer, starting over at frame 0 when a looping clip reaches its end.</summary>
internal sealed unsafe class GeneratedVoice : RaylibVoice
{
    private readonly PcmGenerator generator;
    private readonly int length;
    private readonly float[] buffer;
    private readonly AudioStream stream;
    private float[]? partial;
    private int position;

    public GeneratedVoice(AudioClip clip, PcmGenerator generator)
    {
        this.generator = generator;
        length = clip.Samples;
        // A known buffer size, so every refill is one whole buffer.
        RaylibApi.SetAudioStreamBufferSizeDefault(PcmGenerator.ChunkFrames);
        stream = RaylibApi.LoadAudioStream((uint)clip.Frequency, 32, (uint)clip.Channels);
        buffer = new float[PcmGenerator.ChunkFrames * clip.Channels];
    }

    protected override void Begin(float offsetSeconds)
    {
        RaylibApi.StopAudioStream(stream);
        position = Math.Clamp((int)(offsetSeconds * stream.SampleRate), 0, length);
        generator.SetPosition(position);
        Refill();
        Refill();
        RaylibApi.PlayAudioStream(stream);
    }

    protected override void Hold() => RaylibApi.PauseAudioStream(stream);
    protected override void Continue() => RaylibApi.ResumeAudioStream(stream);
    protected override void Halt() => RaylibApi.StopAudioStream(stream);

    protected override void ApplyMix()
    {
        RaylibApi.SetAudioStreamVolume(stream, Volume);
        RaylibApi.SetAudioStreamPitch(stream, Pitch);
        RaylibApi.SetAudioStreamPan(stream, LibraryPan);
    }

    public override void Update()
    {
        while (RaylibApi.IsAudioStreamProcessed(stream))
            Refill();
    }

    public override void Unload() => RaylibApi.UnloadAudioStream(stream);

    private void Refill()
    {
        int channels = generator.Channels;
        int frames = buffer.Length / channels;
        int filled = 0;
        while (filled < frames)
        {
            if (position >= length)
            {
                if (!Loop)
                {
                    Array.Clear(buffer, filled * channels, (frames - filled) * channels);
                    break;
                }
                position = 0;
                generator.SetPosition(0);
            }
            int count = Math.Min(frames - filled, length - position);
            // The reader fills whole arrays: the buffer, or at the clip's end an array of what is left (kept,
            // since a looping clip ends with the same remainder every time).
            var chunk = count == frames ? buffer : partial?.Length == count * channels ? partial : partial = new float[count * channels];
            generator.Read(chunk);
            if (!ReferenceEquals(chunk, buffer)) chunk.CopyTo(buffer, filled * channels);
            filled += count;
            position += count;
        }
        fixed (float* data = buffer)
            RaylibApi.UpdateAudioStream(stream, data, frames);
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Moonhost.Engine.Raylib;

/// <summary>A clip as the device holds it: decoded samples and a sound for short clips, a native copy of the
/// file for streamed ones (music streams read from it while they play, so it must not move).</summary>
internal sealed unsafe class DecodedClip
{
    public Wave Wave;
    public Sound Sound;
    public nint NativeBytes;
    public int NativeLength;

    public static DecodedClip Decode(AudioClip clip)
    {
        var wave = LoadWave(clip);
        return new DecodedClip { Wave = wave, Sound = RaylibApi.LoadSoundFromWave(wave) };
    }

    /// <summary>Decodes the whole clip into samples (no sound device needed).</summary>
    /// <exception cref="AudioFormatException">The library's decoder refuses the bytes.</exception>
    public static Wave LoadWave(AudioClip clip)
    {
        var bytes = clip.EncodedBytes;
        Wave wave;
        fixed (byte* type = FileType(clip))
        fixed (byte* data = bytes)
            wave = RaylibApi.LoadWaveFromMemory((sbyte*)type, data, bytes.Length);
        if (!RaylibApi.IsWaveValid(wave))
            throw new AudioFormatException(clip.Name, $"the sound device cannot decode its {clip.Encoding} data.");
        return wave;
    }

    public static DecodedClip ForStreaming(AudioClip clip)
    {
        var bytes = clip.EncodedBytes;
        nint copy = (nint)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.AsSpan().CopyTo(new Span<byte>((void*)copy, bytes.Length));
        return new DecodedClip { NativeBytes = copy, NativeLength = bytes.Length };
    }

    /// <summary>The file type the library's decoders are chosen by, as a terminated string.</summary>
    public static ReadOnlySpan<byte> FileType(AudioClip clip) => clip.Encoding switch
    {
        AudioEncoding.Wav => ".wav\0"u8,
        AudioEncoding.OggVorbis => ".ogg\0"u8,
        AudioEncoding.Mp3 => ".mp3\0"u8,
        _ => throw new AudioFormatException(clip.Name, $"{clip.Encoding} clips have no file to decode."),
    };

    public void Unload()
    {
        if (NativeBytes != 0)
        {
            NativeMemory.Free((void*)NativeBytes);
            NativeBytes = 0;
            return;
        }
        RaylibApi.UnloadSound(Sound);
        RaylibApi.UnloadWave(Wave);
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Moonhost.Engine.Raylib;

public sealed unsafe partial class RaylibAudioDevice
{
    /// <summary>A clip as the device holds it: decoded samples and a sound for short clips, a native copy of
    /// the file for streamed ones (music streams read from it while they play, so it must not move).</summary>
    internal sealed class DecodedClip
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
            fixed (byte* type = FileType(clip.Encoding))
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

    /// <summary>One voice: a sound alias (plus, after a seek, a sound of the clip's tail) or a music stream.</summary>
    private sealed class Voice
    {
        private readonly DecodedClip? decoded;
        private readonly Sound alias;
        private Sound cropped;
        private bool hasCropped;

        public Voice(Music music)
        {
            Music = music;
            IsMusic = true;
        }

        public Voice(Sound alias, DecodedClip decoded)
        {
            this.alias = alias;
            this.decoded = decoded;
        }

        public bool IsMusic { get; }
        public Music Music { get; set; }
        public Sound Current => hasCropped ? cropped : alias;
        public bool Loop { get; set; }
        public bool Playing { get; set; }
        public bool Paused { get; set; }
        public float Volume { get; set; } = 1f;
        public float Pitch { get; set; } = 1f;
        public float Pan { get; set; }

        /// <summary>Sounds cannot start part-way, so a seeked start plays a sound of the clip's tail.</summary>
        public void UseCropped(float offsetSeconds)
        {
            var wave = decoded!.Wave;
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

        public void DropCropped()
        {
            if (!hasCropped) return;
            RaylibApi.StopSound(cropped);
            RaylibApi.UnloadSound(cropped);
            hasCropped = false;
        }

        public void Unload()
        {
            if (IsMusic)
            {
                RaylibApi.UnloadMusicStream(Music);
                return;
            }
            DropCropped();
            RaylibApi.UnloadSoundAlias(alias);
        }
    }
}

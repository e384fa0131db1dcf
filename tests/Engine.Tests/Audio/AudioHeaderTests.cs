/*
 * Checks that channels, sample rate and length are worked out from the bytes of Ogg Vorbis, MP3
 * and WAV sounds, and that other data is refused with the clip named. AudioHeader.Read is tested
 * on encoded fixture files and on WAV bytes put together by hand with Le16 and Le32. The clip
 * tests go through AudioClip, whose factories meet the same formats: FromSamples keeps its samples
 * as a WAV, and FromBytes rejects bad input at once.
 */
using System.Buffers.Binary;
using System.Text;
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Audio;

public sealed class AudioHeaderTests
{
    [Fact]
    public void Ogg_vorbis_length_comes_from_the_last_granule_position()
    {
        var header = AudioHeader.Read(AudioFixtures.File("tone.ogg"), "tone");
        // Frames counts samples per channel: 11025 at 22050 Hz is the half second checked below.
        Assert.Equal((AudioEncoding.OggVorbis, 1, 22050, 11025L), (header.Encoding, header.Channels, header.Frequency, header.Frames));
        Assert.Equal(0.5f, header.LengthSeconds, 4);
    }

    [Fact]
    public void Mp3_length_counts_its_audio_frames_without_the_encoders_info_frame()
    {
        var bytes = AudioFixtures.File("tone.mp3");
        var header = AudioHeader.Read(bytes, "tone");
        Assert.Equal((AudioEncoding.Mp3, 1, 22050), (header.Encoding, header.Channels, header.Frequency));
        // MPEG-2 Layer III frames hold 576 samples; the encoder pads the half second to whole frames.
        Assert.Equal(0, header.Frames % 576);
        // Whole frames can only make the sound longer: half a second is 11025 samples, or 19.1
        // frames of 576, so at least 20 are needed. Hence a range rather than an exact length.
        Assert.InRange(header.LengthSeconds, 0.5f, 0.6f);

        // Behind an ID3v2 tag (with a footer) and before an ID3v1 tag, the same frames count.
        var tag = new byte[] { (byte)'I', (byte)'D', (byte)'3', 4, 0, 0x10, 0, 0, 1, 0 }; // 128-byte body, footer
        // The tag's size bytes carry seven bits each, so 0, 0, 1, 0 means 1 × 128. That size
        // leaves out the 10-byte header and the 10-byte footer, so 138 filler bytes follow the
        // header. The closing tag is 3 + 125 = 128 bytes, its fixed size.
        var tagged = tag.Concat(new byte[128 + 10]).Concat(bytes).Concat(Encoding.ASCII.GetBytes("TAG")).Concat(new byte[125]).ToArray();
        Assert.Equal(header, AudioHeader.Read(tagged, "tagged"));
    }

    [Fact]
    public void Wav_chunks_are_walked_with_their_padding_to_the_data()
    {
        // Float stereo at 48 kHz, with an odd-sized chunk (padded to even) before the format.
        var wav = new List<byte>();
        // The RIFF size is left at 0, so the reader has to get by without it.
        wav.AddRange("RIFF"u8.ToArray()); wav.AddRange(new byte[4]); wav.AddRange("WAVE"u8.ToArray());
        // The chunk declares 3 bytes but takes up 4. A reader that skipped only 3 would start on
        // the padding byte and miss "fmt ".
        wav.AddRange("LIST"u8.ToArray()); wav.AddRange(Le32(3)); wav.AddRange(new byte[] { 1, 2, 3, 0 });
        wav.AddRange("fmt "u8.ToArray()); wav.AddRange(Le32(16));
        // In order: format 3 for float, 2 channels, 48000 frames a second, bytes a second, 8 bytes
        // a frame (2 channels × 4 bytes) and 32 bits a sample.
        wav.AddRange(Le16(3)); wav.AddRange(Le16(2)); wav.AddRange(Le32(48000)); wav.AddRange(Le32(48000 * 8)); wav.AddRange(Le16(8)); wav.AddRange(Le16(32));
        // 19200 data bytes at 8 bytes a frame are 2400 frames, which last 2400 / 48000 = 0.05 s.
        wav.AddRange("data"u8.ToArray()); wav.AddRange(Le32(8 * 2400)); wav.AddRange(new byte[8 * 2400]);
        var header = AudioHeader.Read(wav.ToArray(), "float");
        Assert.Equal(new AudioHeader(AudioEncoding.Wav, 2, 48000, 2400), header);
        Assert.Equal(0.05f, header.LengthSeconds, 5);
    }

    [Fact]
    public void Clips_made_from_samples_read_back_as_the_wav_they_are_kept_as()
    {
        // The array holds both channels together, so 882 values make 441 frames, and 441 / 44100
        // is 0.01 s.
        var clip = AudioClip.FromSamples("beep", new float[2 * 441], 2, 44100);
        Assert.Equal(new AudioHeader(AudioEncoding.Wav, 2, 44100, 441), AudioHeader.Read(clip.EncodedBytes, "beep"));
        Assert.Equal((441, 2, 44100, 0.01f, false), (clip.Samples, clip.Channels, clip.Frequency, clip.Length, clip.IsStreamed));
        // A clip exactly as long as the threshold already counts as streamed.
        Assert.True(AudioFixtures.Clip(AudioClip.StreamThresholdSeconds).IsStreamed);
    }

    /// <summary>
    /// A row holds the clip name, the bytes and a part of the expected message. The last three rows
    /// are recognisable containers, so their messages must name the actual problem: a WAV that ends
    /// after its format chunk, a WAV with format code 2, and an Ogg page that holds Opus.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "empty", [], "not a WAV, Ogg Vorbis or MP3" },
        { "text", Encoding.ASCII.GetBytes("hello, this is not a sound at all"), "not a WAV, Ogg Vorbis or MP3" },
        // One stray frame sync followed by junk is not an MP3 stream.
        { "stray sync", [0xFF, 0xFB, 0x90, 0x64, .. new byte[40], 1, 2, 3, .. new byte[400]], "not a WAV, Ogg Vorbis or MP3" },
        { "no data", [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVE"u8, .. "fmt "u8, 16, 0, 0, 0, 1, 0, 1, 0, 0x44, 0xAC, 0, 0, 0x88, 0x58, 1, 0, 2, 0, 16, 0], "no WAV data chunk" },
        { "adpcm", [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVE"u8, .. "fmt "u8, 16, 0, 0, 0, 2, 0, 1, 0, 0x44, 0xAC, 0, 0, 0x88, 0x58, 1, 0, 2, 0, 4, 0], "encoding 2" },
        { "opus", [.. "OggS"u8, 0, 2, .. new byte[20], 1, 19, .. "OpusHead"u8, .. new byte[11]], "not Vorbis" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_or_foreign_bytes_are_refused_naming_the_clip(string name, byte[] bytes, string problem)
    {
        // The refusal comes when the clip is made, so a bad sound never reaches playback.
        var e = Assert.Throws<AudioFormatException>(() => AudioClip.FromBytes(name, bytes));
        Assert.Contains($"'{name}'", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// The byte order is fixed as little-endian, as WAV requires, whatever the machine uses.
    /// </summary>
    private static byte[] Le32(int v) { var b = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); return b; }
    /// <summary>
    /// The cast keeps only the low 16 bits, so values must fit in a short; the ones used here are
    /// at most 32.
    /// </summary>
    private static byte[] Le16(int v) { var b = new byte[2]; BinaryPrimitives.WriteInt16LittleEndian(b, (short)v); return b; }
}

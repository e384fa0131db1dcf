/*
 * Checks audio clips whose samples come from a callback, filled either when the clip is made or
 * while it plays. A clip made without streaming calls its reader inside Create, so the calls can
 * be compared right after it; a streamed one is played on a source over 0.05 s frames. Parameters
 * that cannot work are refused by Create itself.
 */
using System.Buffers.Binary;
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Audio;

public sealed class GeneratedClipTests : IDisposable
{
    private readonly EngineContext _engine = new(new HeadlessBackend(frameTime: 0.05f));

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_clip_filled_up_front_asks_its_reader_chunk_by_chunk_from_position_0()
    {
        var calls = new List<string>();
        int next = 0;
        // The 100 extra frames force a second, short chunk: 100 frames × 2 channels are 200
        // values.
        var clip = AudioClip.Create("ramp", PcmGenerator.ChunkFrames + 100, 2, 8000, stream: false,
            data =>
            {
                calls.Add($"read {data.Length}");
                // The counter runs on across chunks, so 0.5 stays on the left channel and -0.25 on
                // the right in the second chunk too.
                for (int i = 0; i < data.Length; i++) data[i] = (next++ % 2 == 0) ? 0.5f : -0.25f;
            },
            position => calls.Add($"at {position}"));
        Assert.Equal(["at 0", $"read {2 * PcmGenerator.ChunkFrames}", "read 200"], calls);
        Assert.Equal((AudioEncoding.Wav, PcmGenerator.ChunkFrames + 100, false), (clip.Encoding, clip.Samples, clip.IsStreamed));
        // Kept as 16-bit samples after the 44-byte header, left and right interleaved.
        var pcm = clip.EncodedBytes.AsSpan(44);
        // 16384 and -8192 are 0.5 and -0.25 of 32768; the right sample follows two bytes after the
        // left.
        Assert.Equal((16384, -8192), (BinaryPrimitives.ReadInt16LittleEndian(pcm), BinaryPrimitives.ReadInt16LittleEndian(pcm[2..])));
        // The last four bytes are one stereo frame, so this is its left sample.
        Assert.Equal(16384, BinaryPrimitives.ReadInt16LittleEndian(pcm[^4..]));

        // Without a reader, a clip that is not streamed is silence.
        var silent = AudioClip.Create("quiet", 10, 1, 8000, stream: false);
        Assert.All(silent.EncodedBytes[44..], b => Assert.Equal(0, b));
    }

    [Fact]
    public void A_streamed_clip_is_generated_while_it_plays_and_keeps_time_like_any_other()
    {
        // 1000 frames at 1000 Hz make 1 s, which is 20 engine frames.
        var clip = AudioClip.Create("tone", 1000, 1, 1000, stream: true, data => Array.Fill(data, 0.1f));
        Assert.Equal((AudioEncoding.Generated, true, 1f), (clip.Encoding, clip.IsStreamed, clip.Length));
        var source = new SceneObject("synth").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        _engine.RunFrames(10);
        Assert.Equal((true, 0.5f), (source.IsPlaying, MathF.Round(source.Time, 3)));
        _engine.RunFrames(10);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(0, 1, 8000, true, "at least one sample frame")]
    [InlineData(10, 0, 8000, false, "1 to 8 channels")]
    [InlineData(10, 1, 10, false, "sample rate")]
    [InlineData(10, 1, 8000, true, "needs a reader")]
    public void Impossible_clips_are_refused_naming_the_clip(int frames, int channels, int frequency, bool stream, string problem)
    {
        // No reader is passed in these rows. The first row streams as well, yet must report its
        // frame count, so that check has to come before the one for the reader.
        var e = Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("odd", frames, channels, frequency, stream));
        Assert.Contains("'odd'", e.Message);
        Assert.Contains(problem, e.Message);
    }
}

using Moonhost.Engine;
using Moonhost.Engine.Raylib;
using RaylibApi = Raylib_cs.Raylib;

namespace Moonhost.Tests;

/// <summary>The library's audio device is process-wide like its window, so these share the window collection.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibAudioDeviceTests
{
    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", name));

    [Theory]
    [InlineData("tone.ogg")]
    [InlineData("tone.mp3")]
    [InlineData("wav")]
    public void The_device_decodes_what_the_header_reader_measured(string file)
    {
        var clip = file == "wav"
            ? AudioClip.FromSamples("wav", new float[2 * 11025], 2, 22050)
            : AudioClip.FromBytes(file, Fixture(file));
        var wave = DecodedClip.LoadWave(clip);
        try
        {
            Assert.Equal((clip.Frequency, clip.Channels), ((int)wave.SampleRate, (int)wave.Channels));
            // The MP3 decoder drops the encoder's start-up delay, a fraction of a frame.
            Assert.InRange(wave.SampleCount / (float)wave.SampleRate, clip.Length - 0.06f, clip.Length + 0.001f);
        }
        finally
        {
            RaylibApi.UnloadWave(wave);
        }
    }

    [Fact]
    public void Bytes_the_decoder_refuses_fail_the_voice_with_the_clip_named()
    {
        // A valid Ogg header whose packets are cut short: the header reader passes it, the decoder cannot.
        var ogg = Fixture("tone.ogg");
        var cut = AudioClip.FromBytes("cut", ogg[..200]);
        var e = Assert.Throws<AudioFormatException>(() => DecodedClip.LoadWave(cut));
        Assert.Contains("'cut'", e.Message);
    }

    [Fact]
    public void Opening_gives_the_real_device_when_there_is_one_and_otherwise_falls_back_silently_with_a_logged_line()
    {
        using var engine = new EngineContext(new HeadlessBackend(frameTime: 0.05f));
        var logged = new List<string>();
        LogMessageHandler onLog = (text, _, kind) => { if (kind == LogKind.Warning) logged.Add(text); };
        Log.MessageLogged += onLog;
        IAudioDevice device;
        try
        {
            device = RaylibAudioDevice.OpenOrSilent();
        }
        finally
        {
            Log.MessageLogged -= onLog;
        }
        using (device)
        {
            if (device is RaylibAudioDevice)
            {
                Assert.Empty(logged);
                Assert.Throws<InvalidOperationException>(() => RaylibAudioDevice.TryOpen());
            }
            else
            {
                Assert.IsType<SilentAudioDevice>(device);
                Assert.Contains("No sound device could be opened; the game runs without sound.", logged);
            }
            // Either way a source plays through it over frames: a short clip, a seek, a streamed clip, a one-shot.
            AudioSystem.For(engine).Device = device;
            var source = new SceneObject("speaker").AddComponent<AudioSource>();
            source.Clip = AudioClip.FromBytes("tone", Fixture("tone.ogg"));
            source.Play();
            source.Time = 0.2f;
            source.PlayOneShot(AudioClip.FromBytes("click", Fixture("tone.mp3")));
            var music = new SceneObject("music").AddComponent<AudioSource>();
            music.Clip = AudioClip.FromSamples("music", new float[(int)(22050 * AudioClip.StreamThresholdSeconds)], 1, 22050);
            music.Loop = true;
            music.Play();
            int reads = 0;
            var synth = new SceneObject("synth").AddComponent<AudioSource>();
            synth.Clip = AudioClip.Create("synth", 2000, 1, 22050, stream: true, data =>
            {
                reads++;
                for (int i = 0; i < data.Length; i++) data[i] = 0.2f * MathF.Sin(i * 0.1f);
            });
            synth.Loop = true;
            synth.Play();
            engine.RunFrames(4);
            // A sound device pulls generated samples as it plays them; the silent one never needs any.
            if (device is RaylibAudioDevice) Assert.True(reads >= 2, $"{reads} reads");
            else Assert.Equal(0, reads);
            Assert.True(synth.IsPlaying);
            Assert.Equal((true, 0.4f), (source.IsPlaying, MathF.Round(source.Time, 3)));
            Assert.True(music.IsPlaying);
            EngineObject.DestroyImmediate(source.Clip!);
            Assert.False(source.IsPlaying);
            EngineObject.DestroyImmediate(source.SceneObject);
            EngineObject.DestroyImmediate(music.SceneObject);
            EngineObject.DestroyImmediate(synth.SceneObject);
        }
        // Closed again: the next open works.
        using var again = RaylibAudioDevice.OpenOrSilent();
    }
}

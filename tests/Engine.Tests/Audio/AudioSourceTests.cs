/*
 * Checks audio playback by advancing an engine in fixed frames and comparing what a source reports
 * with what a silent device recorded for its voices. The constructor puts that device into the
 * engine's audio system and listens to the log, so the methods of one instance share an engine, a
 * device and a list of warnings; xUnit makes a new instance for each test case. Source builds a
 * sounding object, and OwnVoice crosses from it to its record in the device. Expected times come
 * from frame counts times 0.05 s, so frame counts and clip lengths have to be changed together.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Audio;

/// <summary>Playback over headless frames of 0.05 s on the silent device.</summary>
public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Making the context also makes it current on this thread, which is why the tests can create
    /// scene objects without passing it along.
    /// </summary>
    private readonly EngineContext _engine = new(new HeadlessBackend(frameTime: 0.05f));
    private readonly SilentAudioDevice _device = new();
    /// <summary>
    /// Tests search this list with Contains, so further warnings in it do no harm.
    /// </summary>
    private readonly List<string> _warnings = [];

    public AudioSourceTests()
    {
        AudioSystem.For(_engine).Device = _device;
        Log.MessageLogged += OnLog;
    }

    public void Dispose()
    {
        // The event is static: a handler left on it would keep this instance alive and go on
        // collecting warnings from later tests. It comes off before the engine is disposed, so
        // nothing logged during disposal is collected.
        Log.MessageLogged -= OnLog;
        _engine.Dispose();
    }

    private void OnLog(string text, string stack, LogKind kind)
    {
        if (kind == LogKind.Warning) _warnings.Add(text);
    }

    /// <summary>
    /// The component is added before its clip is set, so the play-on-awake default has nothing to
    /// start and the test decides when playback begins. The object's name matters where a warning
    /// is expected to quote it.
    /// </summary>
    private static AudioSource Source(AudioClip? clip = null, string name = "speaker")
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// Goes from the source's voice to its device handle and then to the record kept under that
    /// handle. Call it only once the source has played; a missing voice ends in an exception here.
    /// A stopped voice can still be read.
    /// </summary>
    private SilentVoice OwnVoice(AudioSource source) => _device.Voice(source.OwnVoice!.DeviceVoice)!;

    [Fact]
    public void Time_advances_with_the_frames_and_the_clip_stops_at_its_end()
    {
        var source = Source(AudioFixtures.Clip(1f));
        source.Play();
        Assert.True(source.IsPlaying);
        // 10 × 0.05 s is 0.5 s, the middle of the 1 s clip.
        _engine.RunFrames(10);
        Assert.Equal(0.5f, source.Time, 3);
        Assert.Equal(SilentVoiceState.Playing, OwnVoice(source).State);

        // The total is now 1 s, exactly the clip's length, which already counts as ended. The time
        // falls back to 0 instead of staying at 1, and the voice stays readable as Stopped
        // although no voice is active.
        _engine.RunFrames(10);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(SilentVoiceState.Stopped, OwnVoice(source).State);
        Assert.Equal(0, AudioSystem.For(_engine).ActiveVoices);
    }

    [Fact]
    public void Pause_holds_the_time_and_unpause_goes_on_from_there()
    {
        var source = Source(AudioFixtures.Clip(1f));
        source.Play();
        _engine.RunFrames(4);
        source.Pause();
        // With 0.2 s played before the pause, these ten frames would bring the time to 0.7 if it
        // still ran.
        _engine.RunFrames(10);
        Assert.Equal((false, true), (source.IsPlaying, source.IsPaused));
        Assert.Equal(0.2f, source.Time, 3);
        Assert.Equal(SilentVoiceState.Paused, OwnVoice(source).State);

        source.UnPause();
        // Two frames add 0.1 s to the held 0.2 s.
        _engine.RunFrames(2);
        Assert.Equal(0.3f, source.Time, 3);
        Assert.True(source.IsPlaying);

        // Play restarts from the top, from paused too.
        source.Pause();
        source.Play();
        Assert.Equal((true, 0f), (source.IsPlaying, source.Time));
    }

    /// <summary>
    /// The expected time is frames × 0.05 × pitch, wrapped at the 1 s clip length when looping and
    /// 0 once a clip without loop has ended. In the fourth row 50 × 0.05 × 0.5 gives 1.25, which
    /// wraps to 0.25.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 30, 0f, false)]   // ended after one second
    [InlineData(true, 1f, 30, 0.5f, true)]   // wrapped: 1.5 s into a 1 s clip
    [InlineData(false, 2f, 5, 0.5f, true)]   // double speed: 0.25 s of frames is 0.5 s of clip
    [InlineData(true, 0.5f, 50, 0.25f, true)] // half speed over 2.5 s wraps at 1
    [InlineData(false, 0f, 40, 0f, true)]    // speed 0 stands still
    public void Loop_and_pitch_decide_where_playback_is(bool loop, float pitch, int frames, float time, bool playing)
    {
        var source = Source(AudioFixtures.Clip(1f));
        source.Loop = loop;
        source.Pitch = pitch;
        source.Play();
        _engine.RunFrames(frames);
        // The tuple is compared exactly, so the time is rounded first to drop the float error of
        // many added frames.
        Assert.Equal((playing, time), (source.IsPlaying, MathF.Round(source.Time, 3)));
    }

    [Fact]
    public void Setting_the_time_seeks_the_device_voice_or_sets_where_the_next_play_starts()
    {
        var source = Source(AudioFixtures.Clip(1f));
        // Nothing plays yet, so the value is only kept, readable at once, until Play hands it to
        // the voice as its start offset.
        source.Time = 0.4f;
        Assert.Equal(0.4f, source.Time, 5);
        source.Play();
        Assert.Equal(0.4f, OwnVoice(source).StartOffset, 5);
        _engine.RunFrames(2);
        source.Time = 0.75f;
        // Seeking during playback starts the same voice again at the new offset, so the count of
        // starts rises from 1 to 2 without a frame in between.
        Assert.Equal((2, 0.75f), (OwnVoice(source).Starts, OwnVoice(source).StartOffset));
        _engine.RunFrames(1);
        Assert.Equal(0.8f, source.Time, 3);

        source.Time = 7f; // clamped to the clip: it ends on the next frame
        Assert.Equal(1f, source.Time);
        _engine.RunFrames(1);
        Assert.False(source.IsPlaying);
        // The earlier seeks are not remembered after the clip has ended: this play begins at 0.
        source.Play();
        Assert.Equal(0f, OwnVoice(source).StartOffset);
    }

    /// <summary>
    /// Starts its source from inside a frame and looks at the time one Update later. The initial -1
    /// cannot be taken for a real playback time if that second Update never comes.
    /// </summary>
    private sealed class PlaysInUpdate : Behaviour
    {
        public AudioSource? Source;
        public float TimeSeenNextFrame = -1f;
        private int frames;

        protected internal override void Update()
        {
            // The increment happens while the condition is tested. The first call compares 0 and
            // plays; the second compares 1, leaves 2 behind and so takes the other branch; later
            // calls do neither.
            if (frames++ == 0) Source!.Play();
            else if (frames == 2) TimeSeenNextFrame = Source!.Time;
        }
    }

    [Fact]
    public void A_clip_started_during_a_frame_has_not_played_any_of_that_frame()
    {
        var source = Source(AudioFixtures.Clip(1f));
        var player = source.SceneObject.AddComponent<PlaysInUpdate>();
        player.Source = source;
        _engine.RunFrame();
        Assert.Equal((true, 0f), (source.IsPlaying, source.Time));
        // When the second Update runs, the clip has played one whole frame since its start, so
        // 0.05 is seen there and not 0 or 0.1.
        _engine.RunFrame();
        Assert.Equal(0.05f, player.TimeSeenNextFrame, 4);
    }

    [Fact]
    public void One_shots_overlap_at_their_volume_scale_and_free_their_voices_when_done()
    {
        var click = AudioFixtures.Clip(0.1f, "click");
        var source = Source(AudioFixtures.Clip(1f));
        source.Volume = 0.5f;
        source.PlayOneShot(click, 0.5f);
        // This frame separates the two clicks: the first is 0.05 s ahead of the second from here
        // on.
        _engine.RunFrames(1);
        source.PlayOneShot(click);
        Assert.Equal(2, source.OneShotCount);
        Assert.False(source.IsPlaying);
        Assert.Equal(2, _device.OpenVoices);
        // The scale multiplies the source's volume: 0.5 × 0.5 is 0.25, and without a scale 0.5
        // remains. Handles 1 and 2 are the clicks in playing order, because the source's own clip
        // was never played and has opened no voice before them.
        Assert.Equal([0.25f, 0.5f], Enumerable.Range(1, 2).Select(v => _device.Voice(v)!.Volume));

        _engine.RunFrames(1);
        Assert.Equal(1, source.OneShotCount);  // the first ended at 0.1 s
        // The second click reaches its 0.1 s one frame after the first, and with it the last
        // device voice is closed.
        _engine.RunFrames(1);
        Assert.Equal((0, 0), (source.OneShotCount, _device.OpenVoices));
    }

    [Fact]
    public void Disabling_stops_everything_and_enabling_plays_again_when_set_to_play_on_awake()
    {
        var source = Source(AudioFixtures.Clip(1f));
        source.Play();
        source.PlayOneShot(AudioFixtures.Clip(1f, "shot"));
        _engine.RunFrames(4);
        // Deactivating is a stop and not a pause: the 0.2 s played so far are lost and the one
        // shot ends too.
        source.SceneObject.SetActive(false);
        Assert.Equal((false, 0, 0f), (source.IsPlaying, source.OneShotCount, source.Time));

        // Playing on an inactive object is a warning that names the object, not an exception, and
        // nothing is kept to start later.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(_warnings, w => w.Contains("'speaker'") && w.Contains("disabled or inactive"));

        // PlayOnAwake has not been set here, so this relies on its default being on. Activation
        // then starts the clip at 0 without a call to Play.
        source.SceneObject.SetActive(true);
        Assert.Equal((true, 0f), (source.IsPlaying, source.Time));
        source.PlayOnAwake = false;
        // Toggling the component while its object stays active is the other way to be enabled;
        // with PlayOnAwake off it starts nothing.
        source.Enabled = false;
        source.Enabled = true;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_source_without_a_clip_warns_and_plays_nothing()
    {
        var source = Source();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(_warnings, w => w.Contains("no clip"));
        // A null argument is an error of the caller and throws, while a source whose clip is not
        // set only warns.
        Assert.Throws<ArgumentNullException>(() => source.PlayOneShot(null!));
    }

    /// <summary>
    /// The 3D volume falls in a straight line from the minimum to the maximum distance, (11 - d) /
    /// (11 - 1), so 5 units away gives 0.6. The 3D pan is the sideways share of the direction, -3 /
    /// 5 for the fourth row. The blend mixes both with the 2D values: at 0.5 the volume is halfway
    /// between 1 and 0.6, and the pan halfway between -1 and 1.
    /// </summary>
    public static TheoryData<Vector3, float, float, float, float> Placements => new()
    {
        // position, spatial blend, 2D pan → volume, pan (listener at the origin facing +z; min 1, max 11)
        { new Vector3(5, 0, 0), 1f, 0f, 0.6f, 1f },
        { new Vector3(0.5f, 0, 0), 1f, 0f, 1f, 1f },     // inside the minimum distance: full volume
        { new Vector3(0, 0, 6), 1f, 0f, 0.5f, 0f },      // straight ahead
        { new Vector3(-3, 0, 4), 1f, 0f, 0.6f, -0.6f },  // 5 away, 3 to the left
        { new Vector3(-20, 0, 0), 1f, 0f, 0f, -1f },     // past the maximum: silent
        { new Vector3(5, 0, 0), 0.5f, -1f, 0.8f, 0f },   // half spatial: halfway to the 3D mix
        { new Vector3(5, 0, 0), 0f, -0.5f, 1f, -0.5f },  // plain 2D sound
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Spatial_sources_are_heard_from_the_listener(Vector3 position, float blend, float pan2D, float volume, float pan)
    {
        // The listener keeps its default place at the origin, which the expected distances count
        // on.
        new SceneObject("ears").AddComponent<AudioListener>();
        var source = Source(AudioFixtures.Clip(1f));
        source.Transform.Position = position;
        (source.SpatialBlend, source.PanStereo, source.MinDistance, source.MaxDistance) = (blend, pan2D, 1f, 11f);
        source.Play();
        _engine.RunFrame();
        var voice = OwnVoice(source);
        Assert.Equal((volume, pan), (MathF.Round(voice.Volume, 4), MathF.Round(voice.Pan, 4)));
    }

    [Fact]
    public void The_listener_follows_its_object_and_without_one_sounds_are_not_placed()
    {
        var source = Source(AudioFixtures.Clip(2f));
        source.Transform.Position = new Vector3(5, 0, 0);
        (source.SpatialBlend, source.MinDistance, source.MaxDistance) = (1f, 1f, 11f);
        source.Play();
        _engine.RunFrame();
        // A fully spatial source 5 units out would have volume 0.6 and pan 1 if it were placed;
        // without a listener it gets the plain mix.
        Assert.Equal((1f, 0f), (OwnVoice(source).Volume, OwnVoice(source).Pan));

        var listener = new SceneObject("ears").AddComponent<AudioListener>();
        // The source at x = 5 is now 5 units to the left of the listener, so the volume is 0.6 as
        // before but the pan is -1.
        listener.Transform.Position = new Vector3(10, 0, 0);
        _engine.RunFrame();
        Assert.Equal((0.6f, -1f), (MathF.Round(OwnVoice(source).Volume, 4), OwnVoice(source).Pan));
        source.Mute = true;
        _engine.RunFrame();
        Assert.Equal(0f, OwnVoice(source).Volume);
    }

    [Fact]
    public void Master_volume_and_pause_reach_every_voice()
    {
        var source = Source(AudioFixtures.Clip(1f));
        source.Play();
        // Volume and Pause are static, and no listener component exists in this test, so they work
        // without one. The device gets the new volume at once, with no frame needed.
        AudioListener.Volume = 0.25f;
        Assert.Equal(0.25f, _device.MasterVolume);
        // Values above 1 are clamped, so reading back gives 1 and not 3.
        AudioListener.Volume = 3f;
        Assert.Equal(1f, AudioListener.Volume);

        _engine.RunFrames(2);
        AudioListener.Pause = true;
        // The global pause holds the time at the 0.1 s of the two frames before it. The voice is
        // paused on the device, yet the source still counts as playing, unlike after its own
        // Pause.
        _engine.RunFrames(5);
        Assert.Equal(0.1f, source.Time, 3);
        Assert.Equal(SilentVoiceState.Paused, OwnVoice(source).State);
        Assert.True(source.IsPlaying);
        AudioListener.Pause = false;
        _engine.RunFrames(1);
        Assert.Equal(0.15f, source.Time, 3);
        Assert.Equal(SilentVoiceState.Playing, OwnVoice(source).State);
    }

    [Fact]
    public void Destroying_a_clip_stops_the_sources_that_play_it()
    {
        var clip = AudioFixtures.Clip(1f);
        var source = Source(clip);
        source.Play();
        source.PlayOneShot(clip);
        // The effect is immediate: the assertions follow without a frame, and both the source's
        // own voice and the one shot are already closed.
        EngineObject.DestroyImmediate(clip);
        Assert.Equal((false, 0, 0), (source.IsPlaying, source.OneShotCount, _device.OpenVoices));
        Assert.Null(source.Clip);
        // Nothing is asserted afterwards; these frames pass if updating the source after its clip
        // is gone does not throw.
        _engine.RunFrames(2);

        // Also when the source had stopped: its voice is closed, and a destroyed clip does not play.
        var stopped = Source(clip = AudioFixtures.Clip(1f));
        stopped.Play();
        stopped.Stop();
        EngineObject.DestroyImmediate(clip);
        Assert.Equal(0, _device.OpenVoices);
        // Assigning a destroyed clip is accepted, and Play then treats it like a missing one, with
        // the same warning and no voice opened.
        stopped.Clip = clip;
        stopped.Play();
        Assert.Equal((false, 0), (stopped.IsPlaying, _device.OpenVoices));
        Assert.Contains(_warnings, w => w.Contains("no clip"));
    }

    [Fact]
    public void A_new_device_takes_over_the_voices_where_they_are()
    {
        var source = Source(AudioFixtures.Clip(1f));
        source.Loop = true;
        source.Volume = 0.5f;
        source.Play();
        _engine.RunFrames(6);
        var next = new SilentAudioDevice();
        // Setting the device moves running voices over within the assignment: they start on the
        // new one at the position reached, 6 × 0.05 = 0.3 s, with loop and volume kept, and are
        // closed on the old one.
        AudioSystem.For(_engine).Device = next;
        // The handle is read after the swap because it has to name a voice of the new device.
        var voice = next.Voice(source.OwnVoice!.DeviceVoice)!;
        Assert.Equal((SilentVoiceState.Playing, 0.3f, true, 0.5f), (voice.State, MathF.Round(voice.StartOffset, 3), voice.Loop, voice.Volume));
        Assert.Equal(0, _device.OpenVoices);
    }

    /// <summary>A device whose decoder refuses one clip, as a real one refuses bytes it cannot decode.</summary>
    private sealed class Refusing(SilentAudioDevice inner, string refused) : IAudioDevice
    {
        public string Name => "refusing";
        public bool IsAudible => false;
        /// <summary>
        /// Calls are passed on unchanged, so the inner device's count of open voices covers only
        /// the clips that were let through.
        /// </summary>
        public void SetMasterVolume(float volume) => inner.SetMasterVolume(volume);
        /// <summary>
        /// Throws before the inner device is asked, so a refused clip never takes up a voice there.
        /// The choice goes by clip name, which therefore has to differ between the clips of a test.
        /// </summary>
        public int OpenVoice(AudioClip clip) =>
            clip.Name == refused ? throw new AudioFormatException(clip.Name, "it cannot be decoded here.") : inner.OpenVoice(clip);
        public void Start(int voice, float offsetSeconds, bool loop) => inner.Start(voice, offsetSeconds, loop);
        public void Pause(int voice) => inner.Pause(voice);
        public void Resume(int voice) => inner.Resume(voice);
        public void Stop(int voice) => inner.Stop(voice);
        public void SetMix(int voice, float volume, float pitch, float pan) => inner.SetMix(voice, volume, pitch, pan);
        public void CloseVoice(int voice) => inner.CloseVoice(voice);
        public void ReleaseClip(AudioClip clip) => inner.ReleaseClip(clip);
        public void Update() => inner.Update();
        public void Dispose() => inner.Dispose();
    }

    [Fact]
    public void A_clip_the_device_cannot_decode_is_logged_and_its_source_stays_stopped()
    {
        var errors = new List<string>();
        // The handler of the class keeps only warnings, so errors need one of their own.
        LogMessageHandler onError = (text, _, kind) => { if (kind == LogKind.Error) errors.Add(text); };
        Log.MessageLogged += onError;
        var inner = new SilentAudioDevice();
        var good = Source(AudioFixtures.Clip(1f, "good"));
        var bad = Source(AudioFixtures.Clip(1f, "bad"), "broken speaker");
        // Both sources start on the first device, which accepts either clip, so the refusal can
        // only come from the swap below.
        good.Play();
        bad.Play();
        _engine.RunFrames(2);
        // The voices are opened again inside this assignment. Since the handler is removed on the
        // next line, the error has to be logged by then. One refused clip must not keep the other
        // source from moving over.
        AudioSystem.For(_engine).Device = new Refusing(inner, "bad");
        Log.MessageLogged -= onError;

        Assert.Contains(errors, e => e.Contains("'bad'"));
        Assert.Equal((true, false), (good.IsPlaying, bad.IsPlaying));
        Assert.Equal(1, inner.OpenVoices);
        bad.Play(); // tried again on the same device: refused again, nothing plays
        Assert.False(bad.IsPlaying);
        // The refusal belongs to the clip and not to the source: with another clip the same source
        // plays on this device.
        bad.Clip = AudioFixtures.Clip(1f, "fine");
        bad.Play();
        Assert.True(bad.IsPlaying);
        Assert.Equal(2, inner.OpenVoices);
    }

    [Fact]
    public void Playing_sources_allocate_nothing_per_frame()
    {
        new SceneObject("ears").AddComponent<AudioListener>();
        // 100 s are 2000 frames, or 400 rounds of five, so neither sound ends while memory is
        // being measured.
        var source = Source(AudioFixtures.Clip(100f));
        source.SpatialBlend = 1f;
        source.Play();
        source.PlayOneShot(AudioFixtures.Clip(100f, "long shot"));
        Assert.Equal(0, SteadyAllocation.BytesPerRound(() =>
        {
            // Moving away from the listener changes the distance each round, so the measurement
            // covers placing the sound and not only an unchanged mix.
            source.Transform.Position += Vector3.UnitX;
            _engine.RunFrames(5);
        }));
    }
}

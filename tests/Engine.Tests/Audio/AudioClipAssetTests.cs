/*
 * Checks that sound entries in a bundle become AudioClips, loaded directly or through a request,
 * and that a prefab's AudioSource finds its clip and plays it. Bundles are packed from fixture
 * sounds, written to a temp folder and opened for real. The engine only moves on when a test runs
 * frames, so requests complete and playback time advances under the test's control.
 */
using Moonhost.Engine;
using Moonhost.Tests.Engine.Assets;

namespace Moonhost.Tests.Engine.Audio;

public sealed class AudioClipAssetTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly EngineContext _engine = TestEngine.Create();

    public void Dispose()
    {
        // Bundles are unloaded while the engine still exists, then the engine is disposed, and the
        // folder is deleted last. ToList guards the loop against the collection changing as
        // bundles unload.
        foreach (var bundle in LoadedAssets.OpenBundles.ToList())
            bundle.Unload(true);
        _engine.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public void Clips_load_from_bundles_synchronously_and_asynchronously_and_damaged_ones_name_the_bundle()
    {
        var writer = new BundleWriter();
        writer.Add("tone", AssetKinds.Audio, AudioFixtures.File("tone.ogg"));
        writer.Add("click", AssetKinds.Audio, AudioFixtures.File("tone.mp3"));
        // The bytes look like a WAV at the start but hold no usable chunk, so the bundle opens
        // normally and only loading this entry fails.
        writer.Add("broken", AssetKinds.Audio, "RIFF\0\0\0\0WAVEjunk"u8.ToArray());
        var bundle = AssetBundle.Open(_temp.File("sound.abd", writer.ToArray()))!;

        var tone = bundle.LoadAsset<AudioClip>("tone")!;
        Assert.Equal(("tone", AudioEncoding.OggVorbis, 0.5f), (tone.Name, tone.Encoding, tone.Length));
        // The clip keeps the encoded file bytes, not decoded samples.
        Assert.Equal(AudioFixtures.File("tone.ogg"), tone.EncodedBytes);

        var request = bundle.LoadAssetAsync("click", typeof(AudioClip));
        TestEngine.RunUntil(_engine, () => request.IsDone);
        Assert.Equal(AudioEncoding.Mp3, Assert.IsType<AudioClip>(request.Asset).Encoding);

        var e = Assert.Throws<AssetFormatException>(() => bundle.LoadAsset<AudioClip>("broken"));
        Assert.Contains("sound.abd", e.Message);
        Assert.Contains("'broken'", e.Message);
    }

    [Fact]
    public void A_source_from_editor_data_plays_its_clip_on_awake()
    {
        var writer = new BundleWriter();
        writer.Add("tone", AssetKinds.Audio, AudioFixtures.File("tone.ogg"));
        // "Sound/tone" leads to asset "tone" in sound.abd, so the file name below must match. The
        // JSON doesn't ask for playing on awake, which is therefore the default.
        writer.Add("Speaker", AssetKinds.Prefab, """
            { "name": "Speaker", "components": [ { "type": "AudioSource", "clip": { "asset": "Sound/tone" }, "loop": true, "volume": 0.5 } ] }
            """u8.ToArray());
        var bundle = AssetBundle.Open(_temp.File("sound.abd", writer.ToArray()))!;
        var speaker = EngineObject.Instantiate(bundle.LoadAsset<SceneObject>("Speaker")!);
        var source = speaker.GetComponent<AudioSource>()!;
        Assert.Equal(("tone", true, 0.5f, true), (source.Clip!.Name, source.Loop, source.Volume, source.IsPlaying));
        _engine.RunFrames(40); // 40 frames of 1/60 s: wrapped once around the half-second clip
        // 40 / 60 s is 0.667 s; less one 0.5 s pass of the clip, the position is about 0.167 s.
        Assert.Equal(2f / 3f - 0.5f, source.Time, 3);
    }
}

namespace Moonhost.Engine;

/// <summary>
/// Sound output of one engine context: voices (one playback of one clip each) that the
/// <see cref="AudioSystem"/> starts, mixes and stops. The engine keeps playback time, looping and
/// the end of a clip itself, so a device only has to make the sound. Called from the main thread only.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Short name for logs ("silent", "raylib").</summary>
    string Name { get; }

    /// <summary>False for a device that makes no sound.</summary>
    bool IsAudible { get; }

    /// <summary>Scales every voice; 0 to 1.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Prepares one playback of <paramref name="clip"/> and returns its voice number.</summary>
    /// <exception cref="AudioFormatException">The device cannot decode the clip.</exception>
    int OpenVoice(AudioClip clip);

    /// <summary>Plays the voice from <paramref name="offsetSeconds"/>, repeating the clip when <paramref name="loop"/>.</summary>
    void Start(int voice, float offsetSeconds, bool loop);

    void Pause(int voice);

    void Resume(int voice);

    void Stop(int voice);

    /// <summary>Volume 0 to 1, pitch as a speed factor (1 = as recorded), pan -1 (left) to 1 (right).</summary>
    void SetMix(int voice, float volume, float pitch, float pan);

    /// <summary>Stops the voice and frees it; its number may be reused.</summary>
    void CloseVoice(int voice);

    /// <summary>Frees the decoded form of a clip that was destroyed (its voices were closed first).</summary>
    void ReleaseClip(AudioClip clip);

    /// <summary>Once per frame: streamed voices refill their buffers here.</summary>
    void Update();
}

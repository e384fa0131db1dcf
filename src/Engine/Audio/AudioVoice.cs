namespace Moonhost.Engine;

internal enum VoiceState { Stopped, Playing, Paused }

/// <summary>One playback of one clip by one source: the engine's side of a device voice.</summary>
internal sealed class AudioVoice(AudioClip clip, int deviceVoice, AudioSource? source, bool oneShot, float volumeScale)
{
    /// <summary>The device voice of a voice the device could not take over; devices ignore it.</summary>
    public const int NoDeviceVoice = -1;

    public AudioClip Clip { get; } = clip;
    public int DeviceVoice { get; set; } = deviceVoice;
    public AudioSource? Source { get; } = source;
    /// <summary>A one-shot is closed when it ends; a source's own voice is kept for its next play.</summary>
    public bool OneShot { get; } = oneShot;
    public float VolumeScale { get; } = volumeScale;
    public VoiceState State { get; set; }
    public double Time { get; set; }
    public bool Loop { get; set; }
    /// <summary>The frame it was started in: that frame's time passed before it began.</summary>
    public int StartFrame { get; set; }
    /// <summary>The mix last handed to the device, so unchanged mixes are not sent again.</summary>
    public (float Volume, float Pitch, float Pan) SentMix { get; set; } = (-1f, -1f, 0f);
    /// <summary>Whether it is in the system's list of voices that advance.</summary>
    public bool Listed { get; set; }
}

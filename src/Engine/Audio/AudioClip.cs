namespace Moonhost.Engine;

/// <summary>
/// A sound asset: the encoded bytes of a WAV, Ogg Vorbis or MP3 file and what their header says. The
/// sound device decodes it on first play; clips at least <see cref="StreamThresholdSeconds"/> long are
/// streamed (decoded bit by bit while they play) instead of decoded whole.
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Clips this long or longer (music, ambience) stream rather than decode whole into memory.</summary>
    public const float StreamThresholdSeconds = 10f;

    private readonly byte[] bytes;
    private readonly AudioHeader header;

    private AudioClip(string name, byte[] bytes, AudioHeader header)
    {
        Name = name;
        this.bytes = bytes;
        this.header = header;
    }

    /// <summary>A clip from the bytes of a WAV, Ogg Vorbis or MP3 file (recognised by content).</summary>
    /// <exception cref="AudioFormatException">The bytes are not such a file.</exception>
    public static AudioClip FromBytes(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return new AudioClip(name, bytes, AudioHeader.Read(bytes, name));
    }

    /// <summary>A clip from bytes whose header was already read (off the main thread, by the asset loader).</summary>
    internal static AudioClip FromHeader(string name, byte[] bytes, AudioHeader header) => new(name, bytes, header);

    /// <summary>A clip from interleaved samples in [-1, 1] (<paramref name="channels"/> per frame), kept
    /// as 16-bit PCM.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 8)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"The audio clip '{name}' needs 1 to 8 channels.");
        if (frequency is < 1000 or > 384000)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"The audio clip '{name}' needs a sample rate of 1000 to 384000 Hz.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"The audio clip '{name}' was given {samples.Length} samples, which is not a whole number of {channels}-channel frames.", nameof(samples));
        var wav = WavWriter.Pcm16(samples, channels, frequency);
        return new AudioClip(name, wav, new AudioHeader(AudioEncoding.Wav, channels, frequency, samples.Length / channels));
    }

    /// <summary>Seconds of sound.</summary>
    public float Length => header.LengthSeconds;

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Samples => (int)Math.Min(int.MaxValue, header.Frames);

    public int Channels => header.Channels;

    /// <summary>Sample frames per second.</summary>
    public int Frequency => header.Frequency;

    public AudioEncoding Encoding => header.Encoding;

    /// <summary>Whether the device streams this clip (see <see cref="StreamThresholdSeconds"/>).</summary>
    public bool IsStreamed => Length >= StreamThresholdSeconds;

    /// <summary>The encoded file, exactly as loaded.</summary>
    internal byte[] EncodedBytes => bytes;

    /// <summary>The device's decoded form of this clip; owned by the sound device.</summary>
    internal object? DeviceState { get; set; }

    protected override void ReleaseResources() => AudioSystem.ReleaseClip(this);
}

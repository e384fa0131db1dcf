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

    /// <summary>Fills <paramref name="data"/> with the next interleaved samples, in [-1, 1].</summary>
    public delegate void PCMReaderCallback(float[] data);

    /// <summary>Told the sample frame the next read starts at (0 before the first; another after a seek or a loop).</summary>
    public delegate void PCMSetPositionCallback(int position);

    private readonly byte[] bytes;
    private readonly AudioHeader header;

    private AudioClip(string name, byte[] bytes, AudioHeader header, PcmGenerator? generator = null)
    {
        Name = name;
        this.bytes = bytes;
        this.header = header;
        Generator = generator;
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
        CheckFormat(name, channels, frequency);
        if (samples.Length % channels != 0)
            throw new ArgumentException($"The audio clip '{name}' was given {samples.Length} samples, which is not a whole number of {channels}-channel frames.", nameof(samples));
        var wav = WavWriter.Pcm16(samples, channels, frequency);
        return new AudioClip(name, wav, new AudioHeader(AudioEncoding.Wav, channels, frequency, samples.Length / channels));
    }

    /// <summary>A clip of <paramref name="lengthSamples"/> frames made by code. Not streamed, it is filled at once:
    /// <paramref name="setPosition"/> is told 0 and <paramref name="reader"/> is called with arrays of up to
    /// <see cref="PcmGenerator.ChunkFrames"/> frames until the clip is full (without a reader it is silent).
    /// Streamed, the sound device calls them while the clip plays, as its samples are needed.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream,
        PCMReaderCallback? reader = null, PCMSetPositionCallback? setPosition = null)
    {
        if (lengthSamples <= 0)
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), lengthSamples, $"The audio clip '{name}' needs at least one sample frame.");
        CheckFormat(name, channels, frequency);
        if (!stream)
            return FromSamples(name, PcmGenerator.ReadAll(lengthSamples, channels, reader, setPosition), channels, frequency);
        if (reader is null)
            throw new ArgumentNullException(nameof(reader), $"The streamed audio clip '{name}' needs a reader callback to make its samples.");
        return new AudioClip(name, [], new AudioHeader(AudioEncoding.Generated, channels, frequency, lengthSamples),
            new PcmGenerator(reader, setPosition, channels));
    }

    private static void CheckFormat(string name, int channels, int frequency)
    {
        if (channels is < 1 or > 8)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"The audio clip '{name}' needs 1 to 8 channels.");
        if (frequency is < 1000 or > 384000)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"The audio clip '{name}' needs a sample rate of 1000 to 384000 Hz.");
    }

    /// <summary>Seconds of sound.</summary>
    public float Length => header.LengthSeconds;

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Samples => (int)Math.Min(int.MaxValue, header.Frames);

    public int Channels => header.Channels;

    /// <summary>Sample frames per second.</summary>
    public int Frequency => header.Frequency;

    public AudioEncoding Encoding => header.Encoding;

    /// <summary>Whether the device streams this clip: long files (see <see cref="StreamThresholdSeconds"/>) and
    /// clips generated while they play.</summary>
    public bool IsStreamed => Generator is not null || Length >= StreamThresholdSeconds;

    /// <summary>The callbacks of a clip generated while it plays.</summary>
    internal PcmGenerator? Generator { get; }

    /// <summary>The encoded file, exactly as loaded.</summary>
    internal byte[] EncodedBytes => bytes;

    /// <summary>The device's decoded form of this clip; owned by the sound device.</summary>
    internal object? DeviceState { get; set; }

    protected override void ReleaseResources() => AudioSystem.ReleaseClip(this);
}

namespace Moonhost.Engine;

/// <summary>
/// The callbacks of a generated clip. Failures of a callback are logged and read as silence, so a faulty
/// generator cannot stop the frame that pulled samples from it.
/// </summary>
internal sealed class PcmGenerator(AudioClip.PCMReaderCallback reader, AudioClip.PCMSetPositionCallback? setPosition, int channels)
{
    /// <summary>Sample frames per reader call.</summary>
    public const int ChunkFrames = 4096;

    public int Channels { get; } = channels;

    public void SetPosition(int frame)
    {
        try { setPosition?.Invoke(frame); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Fills <paramref name="data"/> (whole frames) from the reader.</summary>
    public void Read(float[] data)
    {
        try
        {
            reader(data);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Array.Clear(data);
        }
    }

    /// <summary>The samples of a clip generated up front, chunk by chunk; silence without a reader.</summary>
    public static float[] ReadAll(int frames, int channels, AudioClip.PCMReaderCallback? reader, AudioClip.PCMSetPositionCallback? setPosition)
    {
        var all = new float[checked(frames * Math.Max(1, channels))];
        if (reader is null)
            return all;
        var generator = new PcmGenerator(reader, setPosition, channels);
        generator.SetPosition(0);
        float[]? chunk = null;
        for (int at = 0; at < frames; at += ChunkFrames)
        {
            int count = Math.Min(ChunkFrames, frames - at) * channels;
            if (chunk is null || chunk.Length != count) chunk = new float[count];
            else Array.Clear(chunk);
            generator.Read(chunk);
            chunk.CopyTo(all, at * channels);
        }
        return all;
    }
}

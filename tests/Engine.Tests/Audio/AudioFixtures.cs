using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Audio;

internal static class AudioFixtures
{
    /// <summary>Half a second of a 440 Hz tone, mono at 22050 Hz, encoded by a stock encoder.</summary>
    public static byte[] File(string name) => System.IO.File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", name));

    /// <summary>A silent clip of <paramref name="seconds"/> at 1000 frames a second.</summary>
    public static AudioClip Clip(float seconds, string name = "clip") =>
        AudioClip.FromSamples(name, new float[(int)MathF.Round(seconds * 1000)], 1, 1000);
}

namespace Moonhost.Engine;

/// <summary>The bytes given for an audio clip are not a WAV, Ogg Vorbis or MP3 file this engine can play.
/// The message names the clip so the file can be replaced.</summary>
public sealed class AudioFormatException(string clip, string problem)
    : Exception($"The audio clip '{clip}' cannot be read: {problem}")
{
    public string Clip { get; } = clip;
}

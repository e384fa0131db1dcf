namespace Moonhost.Engine;

/// <summary>How the bytes of an <see cref="AudioClip"/> are encoded.</summary>
public enum AudioEncoding
{
    /// <summary>RIFF WAVE with integer or float PCM samples.</summary>
    Wav,
    /// <summary>Vorbis in an Ogg container.</summary>
    OggVorbis,
    /// <summary>MPEG-1/2/2.5 Layer III.</summary>
    Mp3,
    /// <summary>No file: samples made while the clip plays, by its reader callback.</summary>
    Generated,
}

namespace Moonhost.Engine;

/// <summary>
/// The sound output of a back end. Called from the main thread only. A run without a sound device
/// gets <see cref="SilentAudioDevice"/>, which plays nothing.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Short name for logs ("silent", "raylib").</summary>
    string Name { get; }

    /// <summary>Whether sound reaches a real output.</summary>
    bool IsAudible { get; }
}

namespace Moonhost.Engine;

/// <summary>The audio device of headless runs and of machines without sound.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public string Name => "silent";

    public bool IsAudible => false;
}

namespace Moonhost.Engine;

/// <summary>
/// What a back end hands to an engine context: its window (or the headless stand-in), the device
/// that draws, the device that reads input, the clipboard and the audio output. The context takes
/// them once, when it is built; its subsystems reach them through it, never by probing the window.
/// </summary>
public interface IPlatformBackend
{
    IWindowBackend Window { get; }

    IRenderDevice RenderDevice { get; }

    IInputDevice InputDevice { get; }

    IClipboard Clipboard { get; }

    IAudioDevice AudioDevice { get; }
}

namespace Moonhost.Engine;

/// <summary>
/// A back end assembled from parts. Whatever is not given gets the headless part: a render device
/// that counts draws at the window's size, input that reports only what is injected, a clipboard
/// kept in memory and a silent audio device.
/// </summary>
public sealed class PlatformBackend : IPlatformBackend
{
    public PlatformBackend(IWindowBackend? window = null)
    {
        Window = window ?? new HeadlessBackend();
        // A window that draws is its own render device; anything else is drawn headless, following the
        // window's size so that a resized headless screen reads back at its new size.
        RenderDevice = Window as IRenderDevice ?? new HeadlessRenderDevice(Window.Width, Window.Height) { FollowsSizeOf = Window };
    }

    public IWindowBackend Window { get; }

    public IRenderDevice RenderDevice { get; init; }

    public IInputDevice InputDevice { get; init; } = new HeadlessInputDevice();

    public IClipboard Clipboard { get; init; } = new MemoryClipboard();

    public IAudioDevice AudioDevice { get; init; } = new SilentAudioDevice();
}

namespace Moonhost.Engine.Raylib;

/// <summary>The back end of a real window: its drawing, its keyboard, mouse and touches, the desktop clipboard,
/// and the machine's sound output (silent, with a logged line, when none opens; the caller disposes it).</summary>
public static class RaylibPlatform
{
    /// <summary>
    /// The platform of <paramref name="window"/>; <paramref name="clock"/> stands in for the window
    /// as the context's window back end when given (a wrapper that paces the clock differently).
    /// </summary>
    public static IPlatformBackend For(RaylibWindow window, IWindowBackend? clock = null) =>
        new PlatformBackend(clock ?? window)
        {
            RenderDevice = window,
            InputDevice = new RaylibInputDevice(),
            Clipboard = new RaylibClipboard(),
            AudioDevice = RaylibAudioDevice.OpenOrSilent(),
        };
}

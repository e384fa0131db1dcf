using Moonhost.Engine;
using Moonhost.Engine.Raylib;

namespace Moonhost.Player;

/// <summary>The window (or the headless stand-in) a run draws into, and its wiring into the context.</summary>
public static class PlayerBackend
{
    public const float DefaultHeadlessFrameTime = 1f / 60f;
    public const int WindowFrameRate = 60;

    /// <exception cref="PlayerBootException">No window can be opened (no display).</exception>
    public static IWindowBackend Create(PlayerOptions options, string title)
    {
        if (options.Headless)
            return new HeadlessBackend(options.Width, options.Height, options.FixedFrameTime ?? DefaultHeadlessFrameTime);
        RaylibWindow window;
        try
        {
            window = new RaylibWindow(new RaylibWindowOptions
            {
                Title = title,
                Width = options.Width,
                Height = options.Height,
                Resizable = true,
                TargetFrameRate = WindowFrameRate,
            });
        }
        catch (InvalidOperationException e)
        {
            throw new PlayerBootException(e.Message + " Or run with --headless.", e);
        }
        return options.FixedFrameTime is { } dt ? new FixedStepWindow(window, dt) : window;
    }

    /// <summary>Connects the back end's input and drawing, and the UI event system, to the context.
    /// Without a window, frames are counted, not drawn.</summary>
    public static void Attach(EngineContext context, IWindowBackend backend)
    {
        var device = backend is FixedStepWindow stepped ? stepped.Window : backend as IRenderDevice;
        RenderSystem.For(context).Device = device ?? new HeadlessRenderDevice(backend.Width, backend.Height);
        InputState.Attach(context, backend.HasWindow ? new RaylibInputDevice() : new HeadlessInputDevice());
        UIEventSystem.For(context);
    }

    /// <summary>Gives the context its sound: the machine's sound device with a window (silent, with a logged
    /// line, when none opens), a silent device without one. The caller disposes the device after the context.</summary>
    public static IAudioDevice AttachAudio(EngineContext context, IWindowBackend backend)
    {
        var device = backend.HasWindow ? RaylibAudioDevice.OpenOrSilent() : new SilentAudioDevice();
        AudioSystem.For(context).Device = device;
        return device;
    }
}

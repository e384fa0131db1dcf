using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Moonhost.Engine.Raylib;

/// <summary>
/// The native window as the engine's window back end and render device. One per process (the
/// window library keeps global state); every call comes from the thread that opened it. Escape does
/// not close it; the window's close button (or <see cref="RequestClose"/>) does. F11 toggles full
/// screen.
/// </summary>
public sealed class RaylibWindow : IWindowBackend, IRenderDevice
{
    static int s_open;
    readonly double _frameSeconds;
    double _nextFrame;
    bool _closeRequested;
    string _title;

    public RaylibWindow(RaylibWindowOptions options)
    {
        if (options.Msaa is not (0 or 4))
            throw new ArgumentOutOfRangeException(nameof(options), options.Msaa, "Msaa must be 0 (none) or 4 samples.");
        if (Interlocked.Exchange(ref s_open, 1) == 1)
            throw new InvalidOperationException("A window is already open in this process; close it before opening another.");
        RaylibApi.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = options.Msaa == 4 ? ConfigFlags.Msaa4xHint : 0;
        if (options.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        RaylibApi.SetConfigFlags(flags);
        RaylibApi.InitWindow(options.Width, options.Height, options.Title);
        if (!RaylibApi.IsWindowReady())
        {
            Interlocked.Exchange(ref s_open, 0);
            throw new InvalidOperationException($"The window '{options.Title}' could not be opened; is a display available (DISPLAY, or run under xvfb-run)?");
        }
        // The library adds each window's flags to those of the windows before it in the process; what
        // this one did not ask for is switched off again (multisampling cannot be, once the window is open).
        var unwanted = ~flags & (ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        if (unwanted != 0)
            RaylibApi.ClearWindowState(unwanted);
        RaylibApi.SetExitKey(KeyboardKey.Null);
        _title = options.Title;
        _frameSeconds = options.TargetFrameRate > 0 ? 1.0 / options.TargetFrameRate : 0;
        try
        {
            Device = new RaylibRenderDevice();
        }
        catch
        {
            RaylibApi.CloseWindow();
            Interlocked.Exchange(ref s_open, 0);
            throw;
        }
        if (options.FullScreen)
            ToggleFullScreen();
    }

    /// <summary>The GL drawing of this window.</summary>
    public RaylibRenderDevice Device { get; }

    public string Name => "raylib";

    public bool HasWindow => true;

    public string Title
    {
        get => _title;
        set
        {
            _title = value;
            RaylibApi.SetWindowTitle(value);
        }
    }

    /// <summary>Framebuffer size in pixels.</summary>
    public int Width => RaylibApi.GetRenderWidth();
    public int Height => RaylibApi.GetRenderHeight();

    public bool IsFocused => RaylibApi.IsWindowFocused();

    public bool IsMinimized => RaylibApi.IsWindowMinimized();

    public bool IsFullScreen => RaylibApi.IsWindowFullscreen();

    public bool CloseRequested => _closeRequested || RaylibApi.WindowShouldClose();

    public double ClockSeconds => RaylibApi.GetTime();

    public void RequestClose() => _closeRequested = true;

    public void ToggleFullScreen() => RaylibApi.ToggleFullscreen();

    public void SetSize(int width, int height) => RaylibApi.SetWindowSize(width, height);

    /// <summary>Reads window and input events; input state is then current for this frame.</summary>
    public void PollEvents()
    {
        RaylibApi.PollInputEvents();
        if (RaylibApi.IsKeyPressed(KeyboardKey.F11))
            ToggleFullScreen();
    }

    /// <summary>Shows the frame drawn so far (read the screen back before this, not after) and keeps the frame rate.</summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        RaylibApi.SwapScreenBuffer();
        if (_frameSeconds <= 0)
            return;
        double now = RaylibApi.GetTime();
        _nextFrame = Math.Max(_nextFrame + _frameSeconds, now);
        if (_nextFrame > now)
            RaylibApi.WaitTime(_nextFrame - now);
    }

    int IRenderDevice.FramebufferWidth => Width;
    int IRenderDevice.FramebufferHeight => Height;
    void IRenderDevice.BeginFrame() => Device.BeginFrame();
    void IRenderDevice.Execute(DrawPass pass) => Device.Execute(pass);
    void IRenderDevice.ReadPixels(RenderTarget? target, RectInt area, Span<Color32> destination) => Device.ReadPixels(target, area, destination);
    void IRenderDevice.QueueRelease(DeviceTexture texture) => Device.QueueRelease(texture);

    public void Dispose()
    {
        if (Volatile.Read(ref s_open) == 0)
            return;
        Device.Dispose();
        RaylibApi.CloseWindow();
        Interlocked.Exchange(ref s_open, 0);
    }
}

using Moonhost.Engine;
using Moonhost.Engine.Raylib;

namespace Moonhost.Player;

/// <summary>A real window whose clock advances by a fixed step per frame (--fixed-dt), so a windowed run
/// can be repeated frame for frame, while the window still paces what the eye sees.</summary>
public sealed class FixedStepWindow(RaylibWindow window, float frameSeconds) : IWindowBackend
{
    private double _clock;

    public RaylibWindow Window => window;
    public string Name => window.Name + " (fixed step)";
    public bool HasWindow => true;
    public int Width => window.Width;
    public int Height => window.Height;
    public bool IsFocused => window.IsFocused;
    public bool IsMinimized => window.IsMinimized;
    public bool CloseRequested => window.CloseRequested;
    public double ClockSeconds => _clock;

    public void PollEvents()
    {
        window.PollEvents();
        _clock += frameSeconds;
    }

    public void Present() => window.Present();

    public void Dispose() => window.Dispose();
}

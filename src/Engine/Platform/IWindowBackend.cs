namespace Moonhost.Engine;

/// <summary>
/// The window (or its absence) and the clock under one context. Called from the main thread only.
/// Screen space is framebuffer pixels, origin bottom-left, y up; the back end converts once.
/// </summary>
public interface IWindowBackend : IDisposable
{
    /// <summary>Short name for logs ("headless", "raylib").</summary>
    string Name { get; }

    bool HasWindow { get; }

    /// <summary>Framebuffer size in pixels.</summary>
    int Width { get; }

    int Height { get; }

    bool IsFocused { get; }

    bool IsMinimized { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Monotonic seconds; read once per frame after <see cref="PollEvents"/>.</summary>
    double ClockSeconds { get; }

    /// <summary>Processes window events (and, for a fixed-step back end, advances the clock by one frame).</summary>
    void PollEvents();

    /// <summary>Shows the finished frame (and waits for the frame pacing, if any).</summary>
    void Present();
}

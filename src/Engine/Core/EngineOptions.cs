namespace Moonhost.Engine;

/// <summary>How to build an <see cref="EngineContext"/>; everything is optional.</summary>
public sealed class EngineOptions
{
    /// <summary>The window back end, when no <see cref="Platform"/> is given; a <see cref="HeadlessBackend"/> when null.
    /// Its other devices are the headless ones (a window that draws is its own render device).</summary>
    public IWindowBackend? Backend { get; init; }

    /// <summary>The whole back end: window, render, input, clipboard and audio devices.</summary>
    public IPlatformBackend? Platform { get; init; }

    /// <summary>The read-only application package; the program's folder when null.</summary>
    public string? PackagePath { get; init; }

    /// <summary>The writable data folder; the platform default when null.</summary>
    public string? DataPath { get; init; }
}

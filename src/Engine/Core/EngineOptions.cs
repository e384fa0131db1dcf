namespace Moonhost.Engine;

/// <summary>How to build an <see cref="EngineContext"/>; everything is optional.</summary>
public sealed class EngineOptions
{
    /// <summary>The window back end; a <see cref="HeadlessBackend"/> when null.</summary>
    public IWindowBackend? Backend { get; init; }

    /// <summary>The read-only application package; the program's folder when null.</summary>
    public string? PackagePath { get; init; }

    /// <summary>The writable data folder; the platform default when null.</summary>
    public string? DataPath { get; init; }
}

namespace Moonhost.Engine.Raylib;

public sealed record RaylibWindowOptions
{
    public string Title { get; init; } = "Moonhost";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;
    public bool FullScreen { get; init; }
    /// <summary>Wait for the display's refresh when presenting (off for tests and benchmarks).</summary>
    public bool VSync { get; init; }
    /// <summary>Frames per second that presenting waits for; 0 presents as fast as possible.</summary>
    public int TargetFrameRate { get; init; }
}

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
    /// <summary>
    /// Samples per pixel of the framebuffer's multisampling: 0 (none) or 4. Off by default: under a
    /// software GL four samples cost tens of MiB and tens of milliseconds when the window opens. The
    /// window library keeps a request for samples for the rest of the process: a later window opened
    /// in the same process gets them too.
    /// </summary>
    public int Msaa { get; init; }
}

namespace Moonhost.Engine;

/// <summary>
/// No window: a fixed screen size and a clock that advances by exactly <see cref="FrameTime"/> per frame, so
/// headless runs and tests are deterministic. Size, focus and close can be driven from code.
/// </summary>
public sealed class HeadlessBackend : IWindowBackend
{
    private double clock;
    private float frameTime;

    public HeadlessBackend(int width = 1280, int height = 720, float frameTime = 1f / 60f)
    {
        SetSize(width, height);
        FrameTime = frameTime;
    }

    public string Name => "headless";
    public bool HasWindow => false;
    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }
    public bool CloseRequested { get; private set; }
    public double ClockSeconds => clock;

    /// <summary>Seconds the clock advances per frame.</summary>
    public float FrameTime
    {
        get => frameTime;
        set
        {
            if (!(value >= 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The headless frame time cannot be negative.");
            frameTime = value;
        }
    }

    /// <summary>Frames presented so far.</summary>
    public int PresentCount { get; private set; }

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A headless screen of {width}×{height} pixels is not possible; both sides must be positive.");
        Width = width;
        Height = height;
    }

    public void RequestClose() => CloseRequested = true;

    /// <summary>Moves the clock forward without a frame (simulates a stall).</summary>
    public void AdvanceClock(double seconds) => clock += seconds;

    public void PollEvents() => clock += frameTime;

    public void Present() => PresentCount++;

    public void Dispose() { }
}

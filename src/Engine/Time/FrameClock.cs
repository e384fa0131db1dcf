namespace Moonhost.Engine;

/// <summary>The time values of one context, advanced once per frame from the back end's clock.</summary>
public sealed class FrameClock
{
    private float fixedDeltaTime = 0.02f;
    private float timeScale = 1f;
    private float maximumDeltaTime = 1f / 3f;
    private double lastClock;
    private double fixedAccumulator;

    /// <summary>Scaled, capped duration of the last frame (the fixed step while fixed hooks run).</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }

    /// <summary>Real duration of the last frame, neither scaled nor capped.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be longer than zero seconds.");
            fixedDeltaTime = value;
        }
    }

    /// <summary>Multiplies scaled time; 0 pauses it (fixed steps and scaled waits stop).</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.");
            timeScale = value;
        }
    }

    /// <summary>Longest frame time that scaled time advances by in one frame.</summary>
    public float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum frame time must be longer than zero seconds.");
            maximumDeltaTime = value;
        }
    }

    /// <summary>Scaled seconds since the context started (at the start of this frame).</summary>
    public double ScaledTime { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Scaled time of the current or last fixed step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    public bool InFixedStep { get; private set; }

    internal void Start(double clockSeconds) => lastClock = clockSeconds;

    /// <summary>Whether a moment <paramref name="due"/> has come at <paramref name="now"/>. Times add up frame
    /// lengths given as floats; the tolerance keeps their rounding from costing a whole frame.</summary>
    internal static bool Reached(double now, double due) => now + Tolerance >= due;

    private const double Tolerance = 1e-6;

    /// <summary>Starts a frame from the clock reading (time since the previous frame, or since the start).</summary>
    internal void BeginFrame(double clockSeconds)
    {
        double raw = Math.Max(0.0, clockSeconds - lastClock);
        lastClock = clockSeconds;
        FrameCount++;
        UnscaledDeltaTime = (float)raw;
        UnscaledTime += raw;
        FrameDeltaTime = (float)Math.Min(raw, maximumDeltaTime) * timeScale;
        ScaledTime += FrameDeltaTime;
        fixedAccumulator += FrameDeltaTime;
    }

    /// <summary>Takes one due fixed step, if any; true while inside it (call <see cref="EndFixedStep"/> after).</summary>
    internal bool TryBeginFixedStep()
    {
        if (!Reached(fixedAccumulator, fixedDeltaTime)) return false;
        fixedAccumulator -= fixedDeltaTime;
        FixedTime += fixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}

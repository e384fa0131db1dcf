namespace Moonhost.Engine;

/// <summary>The screen of the current context: framebuffer size, safe area and sleep timeout.</summary>
public static class Screen
{
    public const int NeverSleep = -1;
    public const int SystemSleepSetting = -2;

    private static EngineContext Context => EngineContext.Current;

    public static int Width => Context.Backend.Width;

    public static int Height => Context.Backend.Height;

    /// <summary>The display's native size: on the desktop, the window's pixel size.</summary>
    public static int NativeWidth => Width;

    public static int NativeHeight => Height;

    /// <summary>The window rectangle minus the simulated insets, in screen pixels (origin bottom-left).</summary>
    public static Rect SafeArea
    {
        get
        {
            var (left, bottom, right, top) = Context.Platform.SafeAreaInsets;
            return new Rect(left, bottom, Math.Max(0f, Width - left - right), Math.Max(0f, Height - bottom - top));
        }
    }

    public static int SleepTimeout { get => Context.Platform.SleepTimeout; set => Context.Platform.SleepTimeout = value; }
}

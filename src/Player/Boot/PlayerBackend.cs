using Moonhost.Engine;

namespace Moonhost.Player;

/// <summary>The window (or the headless stand-in) a run draws into, and its wiring into the context.</summary>
public static class PlayerBackend
{
    public const float DefaultHeadlessFrameTime = 1f / 60f;

    public static IWindowBackend Create(PlayerOptions options, string title)
    {
        if (options.Headless)
            return new HeadlessBackend(options.Width, options.Height, options.FixedFrameTime ?? DefaultHeadlessFrameTime);
        throw new PlayerBootException("The window back end is not built into this player yet; run with --headless.");
    }

    /// <summary>Connects the back end's input and drawing to the context.</summary>
    public static void Attach(EngineContext context, IWindowBackend backend)
    {
    }
}

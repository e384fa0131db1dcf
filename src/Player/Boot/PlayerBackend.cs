using Moonhost.Engine;
using Moonhost.Engine.Raylib;

namespace Moonhost.Player;

/// <summary>The back end a run draws into: a real window with its devices, or the headless stand-in.</summary>
public static class PlayerBackend
{
    public const float DefaultHeadlessFrameTime = 1f / 60f;
    public const int WindowFrameRate = 60;

    /// <exception cref="PlayerBootException">No window can be opened (no display).</exception>
    public static IPlatformBackend Create(PlayerOptions options, GameInfo game)
    {
        // Without a window, frames are counted, not drawn.
        if (options.Headless)
            return new PlatformBackend(new HeadlessBackend(options.Width, options.Height, options.FixedFrameTime ?? DefaultHeadlessFrameTime));
        RaylibWindow window;
        try
        {
            window = new RaylibWindow(new RaylibWindowOptions
            {
                Title = game.Name,
                Width = options.Width,
                Height = options.Height,
                Resizable = true,
                TargetFrameRate = WindowFrameRate,
                Msaa = game.Msaa,
            });
        }
        catch (InvalidOperationException e)
        {
            throw new PlayerBootException(e.Message + " Or run with --headless.", e);
        }
        return RaylibPlatform.For(window, options.FixedFrameTime is { } dt ? new FixedStepWindow(window, dt) : null);
    }
}

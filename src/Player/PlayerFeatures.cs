namespace Moonhost.Player;

/// <summary>The optional parts of a run, chosen by the command line.</summary>
public static class PlayerFeatures
{
    public static void AddTo(PlayerSession session, PlayerOptions options)
    {
        if (options.Headless && (options.Frames is null || options.Watch))
            session.Add(new FramePacer(options.FixedFrameTime ?? PlayerBackend.DefaultHeadlessFrameTime));
        session.Add(new Screenshots(options.Screenshot, Screenshots.FrameFor(options)));
    }
}

/*
 * Adds the optional features to a session before it runs, and creates the script host whose
 * callbacks the error panel and debug overlay use.
 */
namespace Moonhost.Player;

/// <summary>The optional parts of a run, chosen by the command line.</summary>
public static class PlayerFeatures
{
    public static void AddTo(PlayerSession session, PlayerOptions options)
    {
        var scripts = new ScriptHost();
        // The pacer goes only to headless runs that have no frame limit or that watch the sources,
        // so --headless --frames 10 runs without one.
        if (options.Headless && (options.Frames is null || options.Watch))
            session.Add(new FramePacer(options.FixedFrameTime ?? PlayerBackend.DefaultHeadlessFrameTime));
        session.Add(new PendingCallIns(options.CallIns));
        session.Add(new Screenshots(options.Screenshot, Screenshots.FrameFor(options)));
        var errorPanel = new ErrorPanel(scripts.RequestRestart);
        session.Add(errorPanel);
        session.Add(new DebugOverlay(scripts.LuaMemoryKb));
        if (options.Watch)
        {
            if (session.Location.SourceFolder is null)
                throw new PlayerBootException("--watch needs a game source folder; an application package cannot change.");
            session.Add(new SourceWatcher(session.Location, session.StartOver, errorPanel.ShowNextInstead));
        }
    }
}

/*
 * Show installs the single keyboard that takes typing, and Feed hands it each frame's input until
 * its status leaves Visible, then drops it.
 */
namespace Moonhost.Engine;

/// <summary>Feeds the context's visible on-screen keyboard from the real keyboard, once per frame.</summary>
internal sealed class OnScreenKeyboards(EngineContext context) : IEngineSubsystem
{
    public OnScreenKeyboard? Visible { get; private set; }

    public void Show(OnScreenKeyboard keyboard)
    {
        Visible?.Close(OnScreenKeyboardStatus.LostFocus);
        Visible = keyboard;
    }

    void IEngineSubsystem.RegisterPhases(EngineContext context) => context.AddPhaseHandler(FramePhase.PollInput, Feed);

    private void Feed()
    {
        if (Visible is not { } keyboard)
            return;
        if (keyboard.Active)
            keyboard.Take(InputState.For(context));
        // Tested again because Take may just have ended it; the caller of Open still holds the
        // object with its final text.
        if (!keyboard.Active)
            Visible = null;
    }
}

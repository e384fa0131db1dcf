namespace Moonhost.Engine;

public sealed partial class InputState : IEngineSubsystem
{
    private readonly EngineContext? _context;
    private bool _windowFocus;
    private bool _seenFocus;

    /// <summary>The input of the current thread's engine context, or null on a thread without one.</summary>
    public static InputState? Current => EngineContext.CurrentOrNull?.Subsystem<InputState>();

    /// <summary>
    /// Replaces the device that <paramref name="context"/>'s input reads (the platform's one at first);
    /// polling goes on in <see cref="FramePhase.PollInput"/> with the new device.
    /// </summary>
    public static InputState Attach(EngineContext context, IInputDevice device)
    {
        var state = For(context);
        state._device = device;
        return state;
    }

    /// <summary>The context's input, polled in <see cref="FramePhase.PollInput"/>.</summary>
    public static InputState For(EngineContext context) => context.Subsystem<InputState>();

    internal InputState(EngineContext context, IInputDevice device) : this(device)
    {
        _context = context;
        _windowFocus = _seenFocus = context.IsFocused;
        ObjectExists = name => context.Scene.Find(name) is { ActiveInHierarchy: true };
        ScreenHeight = () => context.Backend.Height;
    }

    void IEngineSubsystem.RegisterPhases(EngineContext context) => context.AddPhaseHandler(FramePhase.PollInput, PollInContext);

    private void PollInContext()
    {
        var context = _context!;
        // The engine follows the window's focus itself; focus that only the injected input changes
        // (a test, an input script) reaches the behaviours' focus hooks from here, once per change.
        if (context.IsFocused != _windowFocus)
            _seenFocus = _windowFocus = context.IsFocused;
        Poll();
        if (Injector.FocusOverride is { } injected && injected != _seenFocus)
        {
            _seenFocus = injected;
            context.Behaviours.RunFocus(injected);
        }
    }
}

using System.Runtime.CompilerServices;

namespace Moonhost.Engine;

public sealed partial class InputState
{
    private static readonly ConditionalWeakTable<EngineContext, InputState> PerContext = new();

    /// <summary>The input of the current thread's engine context, or null when none was attached.</summary>
    public static InputState? Current =>
        EngineContext.CurrentOrNull is { } context && PerContext.TryGetValue(context, out var state) ? state : null;

    /// <summary>
    /// Gives <paramref name="context"/> its input from <paramref name="device"/>, polled in
    /// <see cref="FramePhase.PollInput"/>. A context has one input; attaching again replaces the device.
    /// </summary>
    public static InputState Attach(EngineContext context, IInputDevice device)
    {
        var state = new InputState(device);
        if (PerContext.TryGetValue(context, out var old))
            old._detached = true;
        PerContext.AddOrUpdate(context, state);
        // The engine follows the window's focus itself; focus that only the injected input changes
        // (a test, an input script) reaches the behaviours' focus hooks from here, once per change.
        bool windowFocus = context.IsFocused;
        bool seen = windowFocus;
        context.AddPhaseHandler(FramePhase.PollInput, () =>
        {
            if (state._detached)
                return;
            if (context.IsFocused != windowFocus)
                seen = windowFocus = context.IsFocused;
            state.Poll();
            if (state.Injector.FocusOverride is { } injected && injected != seen)
            {
                seen = injected;
                context.Behaviours.RunFocus(injected);
            }
        });
        return state;
    }

    /// <summary>The context's input, attaching a headless device (injection only) when it has none.</summary>
    public static InputState For(EngineContext context) =>
        PerContext.TryGetValue(context, out var state) ? state : Attach(context, new HeadlessInputDevice());

    private bool _detached;
}

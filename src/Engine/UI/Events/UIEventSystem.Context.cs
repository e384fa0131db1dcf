using System.Runtime.CompilerServices;

namespace Moonhost.Engine;

public sealed partial class UIEventSystem
{
    private static readonly ConditionalWeakTable<EngineContext, UIEventSystem> PerContext = new();

    /// <summary>The event system of the current thread's engine context, or null when none was attached.</summary>
    public static UIEventSystem? Current =>
        EngineContext.CurrentOrNull is { } context && PerContext.TryGetValue(context, out var system) ? system : null;

    /// <summary>
    /// The context's event system, created on first use: it reads the context's input (a headless
    /// one when none is attached), raycasts the context's canvases, and dispatches in
    /// <see cref="FramePhase.UiDispatch"/>.
    /// </summary>
    public static UIEventSystem For(EngineContext context) =>
        PerContext.GetValue(context, static c =>
        {
            var system = new UIEventSystem(InputState.For(c), static () => Time.UnscaledTime);
            system.AddRaycaster(new GraphicRaycaster(c));
            c.AddPhaseHandler(FramePhase.UiDispatch, system.Dispatch);
            return system;
        });
}

namespace Moonhost.Engine;

public sealed partial class UIEventSystem : IEngineSubsystem
{
    /// <summary>The event system of the current thread's engine context, or null on a thread without one.</summary>
    public static UIEventSystem? Current => EngineContext.CurrentOrNull?.Subsystem<UIEventSystem>();

    /// <summary>
    /// The context's event system: it reads the context's input, raycasts the context's canvases,
    /// and dispatches in <see cref="FramePhase.UiDispatch"/>.
    /// </summary>
    public static UIEventSystem For(EngineContext context) => context.Subsystem<UIEventSystem>();

    internal UIEventSystem(EngineContext context) : this(InputState.For(context), static () => Time.UnscaledTime) =>
        AddRaycaster(new GraphicRaycaster(context));

    void IEngineSubsystem.RegisterPhases(EngineContext context) => context.AddPhaseHandler(FramePhase.UiDispatch, Dispatch);
}

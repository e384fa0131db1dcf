namespace Moonhost.Engine;

/// <summary>The phases of one frame, in the order <see cref="EngineContext.RunFrame"/> runs them.</summary>
public enum FramePhase
{
    /// <summary>Queued call-ins from outside ("send this text to method M of object O"), between frames.</summary>
    CallIns,
    /// <summary>Window and input polling; focus changes.</summary>
    PollInput,
    /// <summary>Once per due fixed step, after the behaviours' fixed-step hooks.</summary>
    FixedStep,
    /// <summary>Pointer and keyboard dispatch by the UI event system.</summary>
    UiDispatch,
    /// <summary>After the start and per-frame hooks.</summary>
    Update,
    /// <summary>After due delayed calls and resumed routines.</summary>
    Routines,
    /// <summary>After the late-frame hooks.</summary>
    LateUpdate,
    /// <summary>After the immediate-mode GUI hooks.</summary>
    Gui,
    /// <summary>After the rectangle-size-changed hooks: layout, then mesh rebuilds.</summary>
    CanvasUpdate,
    /// <summary>Cameras by depth, canvases, overlays.</summary>
    Render,
    /// <summary>After end-of-frame routines, before the frame is presented.</summary>
    EndOfFrame,
    /// <summary>After deferred destroys and pending scene loads.</summary>
    Cleanup,
}

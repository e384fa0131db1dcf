namespace Moonhost.Engine;

/// <summary>
/// An engine operation that finishes later (scene or asset loads). Completion is observed on the main thread
/// only. Routines can wait on it by yielding it.
/// </summary>
public class EngineOperation
{
    private Action<EngineOperation>? completed;

    public bool IsDone { get; private set; }

    /// <summary>0..1; 1 once done.</summary>
    public float Progress { get; protected set; }

    /// <summary>When false, an operation that would activate something (a scene) stops short of it, reporting
    /// its progress as 0.9, until set true.</summary>
    public virtual bool AllowActivation { get; set; } = true;

    /// <summary>Raised once when the operation is done; subscribing after that calls the handler at once.</summary>
    public event Action<EngineOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>Marks the operation done and raises <see cref="Completed"/> (handler exceptions are logged).</summary>
    protected void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Progress = 1f;
        var handlers = completed;
        completed = null;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<EngineOperation>)handler)(this); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

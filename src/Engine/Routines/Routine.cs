using System.Collections;

namespace Moonhost.Engine;

/// <summary>
/// A running routine: a step-wise body (any <see cref="IEnumerator"/>) resumed by the engine. Each yielded
/// value says what to wait for: null (the next frame), <see cref="WaitSeconds"/>, <see cref="WaitSecondsUnscaled"/>,
/// <see cref="WaitEndOfFrame"/>, another <see cref="Routine"/>, any <see cref="IEnumerator"/> (run as a nested
/// routine), or an <see cref="EngineOperation"/>. Other values wait one frame. Yield a routine to wait for it.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        None,
        Frame,
        ScaledTime,
        UnscaledTime,
        EndOfFrame,
        Routine,
        Operation,
    }

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Behaviour Owner { get; }
    internal IEnumerator Body { get; }
    internal WaitKind Wait;
    internal int ResumeFrame;
    internal double ResumeTime;
    internal Routine? WaitedRoutine;
    internal EngineOperation? WaitedOperation;
    /// <summary>A nested routine started for a yielded enumerator; stopping this routine stops it too.</summary>
    internal Routine? NestedChild;
    /// <summary>Listed among the routines resumed in the routines phase (it stays listed while it keeps waiting there).</summary>
    internal bool InWaitingList;
    /// <summary>The routine that yielded this one, resumed the moment this one ends.</summary>
    internal Routine? Waiter;

    /// <summary>True once the body has ended, failed or the routine was stopped.</summary>
    public bool IsDone { get; internal set; }
}

using System.Collections;

namespace Moonhost.Engine;

/// <summary>Resumes the routines of one context in the routines and end-of-frame phases.</summary>
internal sealed class RoutineScheduler
{
    private readonly SnapshotList<Routine> waiting = new();
    private readonly SnapshotList<Routine> endOfFrame = new();
    private readonly FrameClock clock;

    public RoutineScheduler(FrameClock clock) => this.clock = clock;

    public int Count => waiting.Count + endOfFrame.Count;

    /// <summary>Creates the routine and runs its first step now.</summary>
    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        Step(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (routine.IsDone) return;
        Finish(routine);
        if (routine.NestedChild is { } child) Stop(child);
    }

    public void StopAll(Behaviour owner)
    {
        StopAllIn(waiting, owner);
        StopAllIn(endOfFrame, owner);
    }

    private void StopAllIn(SnapshotList<Routine> list, Behaviour owner)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var r = list.ItemAt(i);
            if (r.Owner == owner) Stop(r);
        }
    }

    /// <summary>Resumes routines waiting for a frame, for time, for another routine or for an operation.</summary>
    public void RunWaiting()
    {
        int frame = clock.FrameCount;
        foreach (var r in waiting.Snapshot())
        {
            if (r.IsDone) continue;
            if (!r.Owner.IsAlive)
            {
                Stop(r);
                continue;
            }
            bool due = r.Wait switch
            {
                Routine.WaitKind.Frame => frame >= r.ResumeFrame,
                Routine.WaitKind.ScaledTime => FrameClock.Reached(clock.ScaledTime, r.ResumeTime),
                Routine.WaitKind.UnscaledTime => FrameClock.Reached(clock.UnscaledTime, r.ResumeTime),
                Routine.WaitKind.Routine => r.WaitedRoutine!.IsDone,
                Routine.WaitKind.Operation => r.WaitedOperation!.IsDone,
                _ => false,
            };
            if (!due) continue;
            Step(r);
        }
    }

    /// <summary>Resumes routines waiting for the end of this frame.</summary>
    public void RunEndOfFrame()
    {
        var span = endOfFrame.Snapshot();
        if (span.Length == 0) return;
        endOfFrame.Clear();
        foreach (var r in span)
        {
            if (r.IsDone) continue;
            if (!r.Owner.IsAlive) Stop(r);
            else Step(r);
        }
    }

    /// <summary>Advances the body until it waits for something that is not yet there, or ends.</summary>
    private void Step(Routine r)
    {
        while (true)
        {
            r.Wait = Routine.WaitKind.None;
            r.WaitedRoutine = null;
            r.WaitedOperation = null;
            r.NestedChild = null;
            bool more;
            try { more = r.Body.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, r.Owner);
                more = false;
            }
            if (r.IsDone) return;  // stopped from inside its own step
            if (!more || !r.Owner.IsAlive)
            {
                Finish(r);
                return;
            }
            if (Park(r, r.Body.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when that is already satisfied (step again now).</summary>
    private bool Park(Routine r, object? yielded)
    {
        switch (yielded)
        {
            case WaitSeconds w:
                r.Wait = Routine.WaitKind.ScaledTime;
                r.ResumeTime = clock.ScaledTime + w.Seconds;
                break;
            case WaitSecondsUnscaled w:
                r.Wait = Routine.WaitKind.UnscaledTime;
                r.ResumeTime = clock.UnscaledTime + w.Seconds;
                break;
            case WaitEndOfFrame:
                // Yielded inside the end-of-frame pass: the live list is read again at the end of the next frame.
                r.Wait = Routine.WaitKind.EndOfFrame;
                LeaveWaitingList(r);
                endOfFrame.Add(r);
                return true;
            case Routine other:
                if (other.IsDone || other == r) return false;
                r.Wait = Routine.WaitKind.Routine;
                r.WaitedRoutine = other;
                other.Waiter ??= r;
                break;
            case EngineOperation op:
                if (op.IsDone) return false;
                r.Wait = Routine.WaitKind.Operation;
                r.WaitedOperation = op;
                break;
            case IEnumerator nested:
                var child = Start(r.Owner, nested);
                if (child.IsDone) return false;
                r.Wait = Routine.WaitKind.Routine;
                r.WaitedRoutine = child;
                r.NestedChild = child;
                child.Waiter = r;
                break;
            default:
                r.Wait = Routine.WaitKind.Frame;
                r.ResumeFrame = clock.FrameCount + 1;
                break;
        }
        if (!r.InWaitingList)
        {
            r.InWaitingList = true;
            waiting.Add(r);
        }
        return true;
    }

    private void LeaveWaitingList(Routine r)
    {
        if (!r.InWaitingList) return;
        r.InWaitingList = false;
        waiting.Remove(r);
    }

    private void Finish(Routine r)
    {
        r.IsDone = true;
        LeaveWaitingList(r);
        if (r.Wait == Routine.WaitKind.EndOfFrame) endOfFrame.Remove(r);
        // The routine that waits for this one goes on at once, in the same frame (other waiters poll).
        var waiter = r.Waiter;
        r.Waiter = null;
        if (waiter is { IsDone: false, Wait: Routine.WaitKind.Routine } && waiter.WaitedRoutine == r)
        {
            if (waiter.Owner.IsAlive) Step(waiter);
            else Stop(waiter);
        }
    }
}

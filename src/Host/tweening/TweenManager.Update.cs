namespace Moonhost.Host.Tweening;

public sealed partial class TweenManager
{
    /// <summary>
    /// One update pass: advances every playing tween of <paramref name="type"/> by <paramref name="delta"/>
    /// seconds, lane by lane (float, 2-vector, 3-vector tweens, each in registration order), then despawns
    /// the tweens that finished or were killed meanwhile. Tweens registered during the pass first move in
    /// the next one.
    /// </summary>
    public void UpdateTweens(UpdateType type, float delta)
    {
        if (CountOf(type) == 0)
        {
            return;
        }
        is_update_tweens_ = true;
        foreach (TweenLane lane in lanes_)
        {
            lane.BeginPass();
        }
        try
        {
            if (is_need_reorganize_)
            {
                ReorganizeActiveTween();
            }
            foreach (TweenLane lane in lanes_)
            {
                lane.Sweep(this, type, delta);
            }
            // Despawning is idempotent, so when an onKill throws, the entries left here are finished by
            // the next pass without a second kill of the ones already removed.
            for (int i = 0; i < kill_tweens_.Count; i++)
            {
                Despawn(kill_tweens_[i]);
            }
            kill_tweens_.Clear();
        }
        finally
        {
            is_update_tweens_ = false;
            foreach (TweenLane lane in lanes_)
            {
                lane.EndPass();
            }
        }
    }

    /// <summary>The full step of one tween in a pass of <paramref name="type"/>, for what its lane cannot move alone.</summary>
    internal void Step(Tween t, UpdateType type, float delta)
    {
        if (t.update_type_ != type)
        {
            return;
        }
        if (!t.is_active_)
        {
            MarkForKilling(t);
            return;
        }
        if (delta <= 0f || !t.is_playing_)
        {
            return;
        }
        t.is_creat_locked_ = true;
        if (!t.TryMoveWithinLoop(delta, out bool mustKill))
        {
            mustKill = Advance(t, delta);
        }
        if (mustKill)
        {
            MarkForKilling(t);
        }
    }

    /// <summary>
    /// Ends a step its lane made alone whose write ran code that touched the tween: the callbacks and
    /// checks after the value was applied run as in the full step.
    /// </summary>
    internal void FinishInterruptedStep(Tween t, float prevPosition)
    {
        if (t.FinishWithinLoopStep(prevPosition, t.complete_loops_))
        {
            MarkForKilling(t);
        }
    }

    /// <summary>
    /// The full step, for whatever the short one declines: counts down the delay, then moves the tween by
    /// what is left; true when it must be killed.
    /// </summary>
    private static bool Advance(Tween t, float delta)
    {
        float elapsed = delta;
        if (!t.is_complete_delay_)
        {
            elapsed = t.UpdateDelay(delta);
            if (elapsed <= 0f)
            {
                return false;
            }
        }
        if (!t.is_startup_)
        {
            t.Startup();
        }

        float duration = t.duration_;
        float position = t.position_;
        int completedLoops = t.complete_loops_;
        int loops = t.loops_;
        float toPosition;
        int toLoops;
        if (duration <= 0f)
        {
            toPosition = 0f;
            toLoops = loops == -1 ? completedLoops + 1 : loops;
        }
        else
        {
            float a = position + elapsed;
            int k = completedLoops;
            while (a >= duration && (loops == -1 || k < loops))
            {
                a -= duration;
                k++;
            }
            // A position equal to the duration already counted the loop it ends.
            if (position >= duration)
            {
                k--;
            }
            toLoops = k;
            toPosition = k < loops || loops == -1 ? a : duration;
        }
        return t.DoGoto(toPosition, toLoops, UpdateMode.Update);
    }

    /// <summary>Calls the kill callback, then unregisters the tween; does nothing for a tween already removed.</summary>
    internal void Despawn(Tween t)
    {
        if (t.active_id_ < 0)
        {
            return;
        }
        t.is_active_ = false;
        t.MarkStale();
        try
        {
            t.onKill?.Invoke();
        }
        finally
        {
            DelActiveTween(t);
        }
    }

    /// <summary>Deactivates the tween and queues it for removal at the end of the running pass.</summary>
    internal void MarkForKilling(Tween t)
    {
        t.is_active_ = false;
        t.MarkStale();
        kill_tweens_.Add(t);
    }
}

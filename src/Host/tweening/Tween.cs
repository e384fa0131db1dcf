using System.Runtime.CompilerServices;

namespace Moonhost.Host.Tweening;

/// <summary>
/// A scheduled animation of one value: an optional start delay, then <c>loops_</c> loops of
/// <c>duration_</c> seconds each. The tween manager owns a tween while it is active; a reference kept by
/// its creator stays valid (and harmless) after the tween was killed.
/// </summary>
/// <remarks>State is changed only through the manager and the setting calls of <see cref="TweenSettingExtensions"/>.</remarks>
public abstract class Tween : Sequentiable
{
    internal TweenCallback? onPlay;
    internal TweenCallback? onPause;
    internal TweenCallback? onRewind;
    internal TweenCallback? onUpdate;
    internal TweenCallback? onStepComplete;
    internal TweenCallback? onComplete;
    internal TweenCallback? onKill;

    /// <summary>The manager this tween was registered with; kills and control calls go there.</summary>
    internal TweenManager? manager_;

    internal int active_id_ = -1;
    internal int loops_ = 1;
    internal int complete_loops_;
    internal float delay_time_;
    internal float cur_delay_time_;
    internal float duration_;
    internal bool is_auto_kill_;
    internal bool is_active_;
    internal bool is_from_;
    internal bool is_playing_;
    internal bool is_complete_;
    internal bool is_played_once_;
    internal bool is_relative_;
    internal bool is_startup_;
    internal bool is_creat_locked_;
    internal bool is_complete_delay_ = true;
    internal Ease ease_type_;
    internal LoopType loop_type_;
    internal UpdateType update_type_;
    internal float ease_overshoot_or_amplitude_ = 1.70158f;
    internal float ease_period_;

    /// <summary>The lane that holds the tween while it is registered (none while it waits to join one).</summary>
    internal TweenLane? lane_;
    internal int lane_index_ = -1;
    private float own_position_;

    /// <summary>Time within the current loop, 0 to <see cref="duration_"/>; kept in the lane while the tween is in one.</summary>
    internal float position_
    {
        get => lane_ is null ? own_position_ : lane_.positions_[lane_index_];
        set
        {
            if (lane_ is null)
            {
                own_position_ = value;
            }
            else
            {
                lane_.positions_[lane_index_] = value;
            }
        }
    }

    /// <summary>
    /// Started, past its delay and neither complete nor out of loops: a step that stays inside the current
    /// loop crosses no boundary.
    /// </summary>
    internal bool IsRunningWithinLoop =>
        is_played_once_ && is_complete_delay_ && is_startup_ && !is_complete_ && (loops_ == -1 || complete_loops_ < loops_);

    /// <summary>Whether a step inside the current loop plays it backwards.</summary>
    internal bool IsInverseWithinLoop => loop_type_ == LoopType.Yoyo && (complete_loops_ & 1) == 1;

    /// <summary>
    /// Drops the copy the update pass keeps of this tween; every call that may change what the next step
    /// does calls this, and the pass then takes the full step and copies the tween again.
    /// </summary>
    internal void MarkStale() => lane_?.MarkStale(lane_index_);

    /// <summary>True until the tween is killed.</summary>
    public bool IsActive => is_active_;

    /// <summary>True while the tween advances with the update passes.</summary>
    public bool IsPlaying => is_playing_;

    /// <summary>True once every loop is done.</summary>
    public bool IsComplete => is_complete_;

    /// <summary>Back to the state of a fresh tween (the pause callback survives).</summary>
    internal virtual void Reset()
    {
        is_creat_locked_ = false;
        is_relative_ = false;
        is_from_ = false;
        is_playing_ = false;
        is_complete_ = false;
        onStart = null;
        onPlay = null;
        onRewind = null;
        onUpdate = null;
        onStepComplete = null;
        onComplete = null;
        onKill = null;
        position_ = 0f;
        duration_ = 0f;
        delay_time_ = 0f;
        is_complete_delay_ = true;
        loops_ = 1;
        complete_loops_ = 0;
    }

    /// <summary>Counts down the start delay; answers the part of <paramref name="elapsed"/> left for moving.</summary>
    internal virtual float UpdateDelay(float elapsed) => 0f;

    /// <summary>Applies the value at the current position; true would ask for the tween to be killed.</summary>
    internal abstract bool ApplyTween(float prevPosition, int prevCompletedLoops, int completedSteps, bool isInverse);

    /// <summary>Takes the start value and prepares the change value; runs once, before the first move.</summary>
    internal abstract void Startup();

    /// <summary>
    /// The update pass's shortcut for the common step of a started tween that stays inside its current
    /// loop: no boundary is crossed, so the loop count, completion and play state stay as they are and
    /// only the checks after the value is applied remain (<paramref name="mustKill"/> is their answer,
    /// as from <see cref="DoGoto"/>). Answers false, having changed nothing, when the step
    /// needs the full <see cref="DoGoto"/> (delay still running, first update, loop end or completion reached).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool TryMoveWithinLoop(float elapsed, out bool mustKill)
    {
        mustKill = false;
        float toPosition = position_ + elapsed;
        if (!IsRunningWithinLoop || !(toPosition > 0f && toPosition < duration_))
        {
            return false;
        }
        float prevPosition = position_;
        int completedLoops = complete_loops_;
        position_ = toPosition;
        ApplyTween(prevPosition, completedLoops, 0, IsInverseWithinLoop);
        mustKill = FinishWithinLoopStep(prevPosition, completedLoops);
        return true;
    }

    /// <summary>The checks after a step that stayed inside the current loop (see <see cref="FinishMove"/>).</summary>
    internal bool FinishWithinLoopStep(float prevPosition, int prevCompletedLoops) =>
        FinishMove(prevPosition, prevCompletedLoops, 0, false, true, UpdateMode.Update);

    /// <summary>
    /// Moves the tween to <paramref name="toPosition"/> within loop <paramref name="toCompletedLoops"/>,
    /// applies the value and fires the callbacks in their fixed order: start, play (first update only),
    /// the setter, update, rewind, step complete, complete, pause. Answers true when the tween must be killed.
    /// </summary>
    internal bool DoGoto(float toPosition, int toCompletedLoops, UpdateMode updateMode = UpdateMode.Update)
    {
        MarkStale();
        if (!is_startup_)
        {
            Startup();
        }
        if (updateMode == UpdateMode.Update && !is_played_once_)
        {
            is_played_once_ = true;
            onStart?.Invoke();
            if (!is_active_)
            {
                return true;
            }
            onPlay?.Invoke();
            if (!is_active_)
            {
                return true;
            }
        }

        float prevPosition = position_;
        int prevCompletedLoops = complete_loops_;
        bool wasComplete = is_complete_;
        bool wasPlaying = is_playing_;
        complete_loops_ = toCompletedLoops;
        if (loops_ != -1)
        {
            is_complete_ = loops_ == toCompletedLoops;
        }

        int completedSteps = updateMode == UpdateMode.Update ? Math.Max(0, toCompletedLoops - prevCompletedLoops) : 0;
        float duration = duration_;
        if (toPosition > duration)
        {
            position_ = duration;
        }
        else if (toPosition <= 0f)
        {
            // A loop boundary reached exactly shows the end of the loop just completed, not the start of the next.
            position_ = is_complete_ || toCompletedLoops >= 1 ? duration : 0f;
        }
        else
        {
            position_ = toPosition;
        }
        if (wasPlaying)
        {
            is_playing_ = !is_complete_;
        }

        bool isInverse = loop_type_ == LoopType.Yoyo && ((toCompletedLoops & 1) == 1) != (position_ >= duration);
        ApplyTween(prevPosition, prevCompletedLoops, completedSteps, isInverse);
        return FinishMove(prevPosition, prevCompletedLoops, completedSteps, wasComplete, wasPlaying, updateMode);
    }

    /// <summary>
    /// The callbacks after the value was applied, from update on. The setter and each callback may have
    /// moved, completed or paused the tween meanwhile, so the state is read afresh at each check.
    /// Inlined so that the short step's constant arguments fold its checks away.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool FinishMove(
        float prevPosition, int prevCompletedLoops, int completedSteps, bool wasComplete, bool wasPlaying, UpdateMode updateMode)
    {
        if (updateMode != UpdateMode.IgnoreOnUpdate)
        {
            onUpdate?.Invoke();
        }
        if (position_ <= 0f && complete_loops_ <= 0 && (prevPosition > 0f || prevCompletedLoops >= 1))
        {
            onRewind?.Invoke();
        }
        if (updateMode == UpdateMode.Update && completedSteps >= 1)
        {
            onStepComplete?.Invoke();
        }
        if (updateMode != UpdateMode.IgnoreOnComplete && !wasComplete && is_complete_)
        {
            onComplete?.Invoke();
        }
        if (wasPlaying && !is_playing_ && (!is_complete_ || !is_auto_kill_))
        {
            onPause?.Invoke();
        }
        return is_auto_kill_ && is_complete_;
    }
}

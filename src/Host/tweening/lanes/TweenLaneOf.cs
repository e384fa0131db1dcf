using System.Runtime.CompilerServices;

namespace Moonhost.Host.Tweening;

/// <summary>
/// The lane of the tweens of value type <typeparamref name="T"/>. A fast slot moves with no call into the
/// tween object: it advances the position, eases, and writes the element property itself or calls the
/// general setter. Every other slot, and a fast one whose step reaches a loop end, takes the full step
/// of the tween object and is copied again afterwards.
/// </summary>
internal sealed class TweenLane<T, TOptions, TValue> : TweenLane
    where T : struct
    where TOptions : struct
    where TValue : struct, ITweenValue<T, TOptions>
{
    private Slot[] slots_ = new Slot[64];

    public override void Sweep(TweenManager manager, UpdateType type, float delta)
    {
        // Nothing reallocates the arrays while a pass runs (see TweenLane), so they can be held in locals.
        Slot[] slots = slots_;
        float[] positions = positions_;
        LaneMode[] modes = modes_;
        int count = count_;
        // Fast slots hold started, playing tweens of the normal update type: any other pass leaves them
        // as they are (see Copy), and so does a step of 0 or less.
        bool moving = delta > 0f && type == UpdateType.Normal;
        for (int i = 0; i < count; i++)
        {
            LaneMode mode = modes[i];
            if (mode == LaneMode.Fast)
            {
                if (!moving)
                {
                    continue;
                }
                ref Slot slot = ref slots[i];
                float from = positions[i];
                float to = from + delta;
                if (to < slot.duration)
                {
                    positions[i] = to;
                    Apply(ref slot, slot.inverse ? slot.duration - to : to);
                    if (modes[i] != LaneMode.Fast)
                    {
                        FinishInterrupted(manager, i, from);
                    }
                    continue;
                }
            }
            else if (mode != LaneMode.Stale)
            {
                continue;
            }
            FullStep(manager, i, type, delta);
        }
    }

    /// <summary>The full step of the slot's tween object, after which the slot is copied again.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void FullStep(TweenManager manager, int i, UpdateType type, float delta)
    {
        if (owners_[i] is not TweenCore<T, T, TOptions> t)
        {
            return;
        }
        manager.Step(t, type, delta);
        // The step may have removed the tween (a kill callback of a nested pass).
        if (ReferenceEquals(owners_[i], t))
        {
            modes_[i] = Copy(t, ref slots_[i]);
        }
    }

    /// <summary>The write of a fast step ran code that touched this tween: the checks after a step must see it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void FinishInterrupted(TweenManager manager, int i, float from)
    {
        if (owners_[i] is { } t)
        {
            manager.FinishInterruptedStep(t, from);
        }
    }

    protected override void ClearSlot(int slot) => slots_[slot] = default;

    protected override void MoveSlot(int from, int to) => slots_[to] = slots_[from];

    protected override void Resize(int capacity) => Array.Resize(ref slots_, capacity);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Apply(ref Slot slot, float elapsed)
    {
        float eased = EaseManager.Evaluate(slot.ease, elapsed, slot.duration, slot.overshoot, slot.period);
        if (slot.property == TargetProperty.None)
        {
            // Only unconstrained tweens run here with a general setter, so no current value is needed.
            Unsafe.As<DOSetter<T>>(slot.sink)!(TValue.Value(default, slot.start, slot.change, eased, -1, slot.snapping));
            return;
        }
        var element = Unsafe.As<Engine.EngineObject>(slot.sink)!;
        if (!element.IsAlive)
        {
            return;
        }
        int axis = slot.axis;
        T current = axis < 0 ? default : TValue.Read(slot.property, element);
        TValue.Write(slot.property, element, TValue.Value(current, slot.start, slot.change, eased, axis, slot.snapping));
    }

    /// <summary>Copies what the step inside a loop needs and answers how the next pass treats the slot.</summary>
    private static LaneMode Copy(TweenCore<T, T, TOptions> t, ref Slot slot)
    {
        if (!t.is_active_)
        {
            return LaneMode.Stale;
        }
        if (!t.is_playing_)
        {
            return LaneMode.Idle;
        }
        // A position above 0 keeps the rewind check after a fast step independent of the completed loops.
        if (!t.IsRunningWithinLoop || t.onUpdate is not null || !(t.position_ > 0f) || t.update_type_ != UpdateType.Normal)
        {
            return LaneMode.Stale;
        }
        int axis = TValue.Axis(t.plug_options_);
        if (t.Setter?.Target is ShortcutTarget<T, TValue> target)
        {
            slot.sink = target.Element;
            slot.property = target.Property;
        }
        else if (axis < 0 && t.Setter is not null)
        {
            slot.sink = t.Setter;
            slot.property = TargetProperty.None;
        }
        else
        {
            return LaneMode.Stale;
        }
        slot.start = t.start_value_;
        slot.change = t.change_value_;
        slot.duration = t.duration_;
        slot.ease = t.ease_type_;
        slot.overshoot = t.ease_overshoot_or_amplitude_;
        slot.period = t.ease_period_;
        slot.axis = (sbyte)axis;
        slot.snapping = TValue.Snapping(t.plug_options_);
        slot.inverse = t.IsInverseWithinLoop;
        return LaneMode.Fast;
    }

    private struct Slot
    {
        /// <summary>The element whose <see cref="property"/> is written, or the general setter.</summary>
        public object? sink;
        public T start;
        public T change;
        public float duration;
        public float overshoot;
        public float period;
        public Ease ease;
        public TargetProperty property;
        public sbyte axis;
        public bool snapping;
        public bool inverse;
    }
}

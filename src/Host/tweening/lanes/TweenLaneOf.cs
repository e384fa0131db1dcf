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
        Tween?[] owners = owners_;
        int count = count_;
        bool moving = delta > 0f;
        for (int i = 0; i < count; i++)
        {
            LaneMode mode = modes[i];
            if (mode == LaneMode.Fast)
            {
                ref Slot slot = ref slots[i];
                if (!moving || slot.update != type)
                {
                    continue;
                }
                float from = positions[i];
                float to = from + delta;
                if (to < slot.duration)
                {
                    positions[i] = to;
                    Apply(ref slot, slot.inverse ? slot.duration - to : to);
                    if (modes[i] != LaneMode.Fast)
                    {
                        // The write ran code that touched this tween: the checks after a step must see it.
                        manager.FinishInterruptedStep(owners[i]!, from);
                    }
                    continue;
                }
            }
            else if (mode != LaneMode.Stale)
            {
                continue;
            }
            if (owners[i] is TweenCore<T, T, TOptions> t)
            {
                manager.Step(t, type, delta);
                // The step may have removed the tween (a kill callback of a nested pass).
                if (ReferenceEquals(owners[i], t))
                {
                    modes[i] = Copy(t, ref slots[i]);
                }
            }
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
        if (!t.IsRunningWithinLoop || t.onUpdate is not null || !(t.position_ > 0f))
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
        slot.update = t.update_type_;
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
        public UpdateType update;
        public TargetProperty property;
        public sbyte axis;
        public bool snapping;
        public bool inverse;
    }
}

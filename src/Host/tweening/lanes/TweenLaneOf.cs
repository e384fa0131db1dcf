using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Moonhost.Host.Tweening;

/// <summary>
/// The lane of the tweens of value type <typeparamref name="T"/>. A fast slot moves with no call into the
/// tween object: it advances the position, eases, and writes the element property itself or calls the
/// general setter. Every other slot, and a fast one whose step reaches a loop end, takes the full step
/// of the tween object and is copied again afterwards.
/// </summary>
internal sealed unsafe class TweenLane<T, TOptions, TValue> : TweenLane
    where T : struct
    where TOptions : struct
    where TValue : struct, ITweenValue<T, TOptions>
{
    private Slot[] slots_ = new Slot[64];

    /// <summary>
    /// How many slots ahead a sweep asks for the object a slot writes to, so that it is in the cache when
    /// the slot's turn comes: at a few nanoseconds a slot, about one trip to memory on a busy machine.
    /// </summary>
    private const int PrefetchDistance = 48;

    public override void Sweep(TweenManager manager, UpdateType type, float delta)
    {
        // Fast slots hold started, playing tweens of the normal update type: any other pass leaves them
        // as they are (see Copy), and so does a step of 0 or less.
        if (!(delta > 0f) || type != UpdateType.Normal)
        {
            SweepStale(manager, type, delta);
            return;
        }
        // Nothing reallocates or shortens the arrays while a pass runs (see TweenLane) and each holds at
        // least count_ slots, so the walk reads them without bounds checks.
        ref Slot slots = ref MemoryMarshal.GetArrayDataReference(slots_);
        ref float positions = ref MemoryMarshal.GetArrayDataReference(positions_);
        ref LaneMode modes = ref MemoryMarshal.GetArrayDataReference(modes_);
        int count = count_;
        for (int i = 0; i < count; i++)
        {
            if (Sse.IsSupported && i + PrefetchDistance < count)
            {
                // A prefetch never faults, so an address the collector has moved meanwhile is harmless.
                Sse.Prefetch0((void*)Unsafe.As<object?, nint>(ref Unsafe.Add(ref slots, i + PrefetchDistance).sink));
            }
            LaneMode mode = Unsafe.Add(ref modes, i);
            if (mode == LaneMode.Fast)
            {
                ref Slot slot = ref Unsafe.Add(ref slots, i);
                ref float position = ref Unsafe.Add(ref positions, i);
                float from = position;
                float to = from + delta;
                if (to < slot.duration)
                {
                    position = to;
                    Apply(ref slot, slot.inverse ? slot.duration - to : to);
                    if (Unsafe.Add(ref modes, i) != LaneMode.Fast)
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

    /// <summary>A pass that moves no fast slot: only the stale ones take their full step.</summary>
    private void SweepStale(TweenManager manager, UpdateType type, float delta)
    {
        for (int i = 0; i < count_; i++)
        {
            if (modes_[i] == LaneMode.Stale)
            {
                FullStep(manager, i, type, delta);
            }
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
        // A fast slot's position lies between 0 and its duration, so the duration is above 0.
        float eased = EaseManager.Curve(slot.ease, elapsed, slot.duration, slot.overshoot, slot.period);
        if (slot.direct)
        {
            ((delegate*<object, T, void>)slot.call)(slot.sink!, TValue.Value(default, slot.start, slot.change, eased, -1, false));
            return;
        }
        if (slot.property == TargetProperty.None)
        {
            // Only unconstrained tweens run here with a general setter, so no current value is needed.
            T value = TValue.Value(default, slot.start, slot.change, eased, -1, slot.snapping);
            if (slot.call != 0)
            {
                ((delegate*<object, T, void>)slot.call)(slot.sink!, value);
            }
            else
            {
                Unsafe.As<DOSetter<T>>(slot.sink)!(value);
            }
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
            slot.call = 0;
        }
        else if (axis < 0 && t.Setter is { } setter)
        {
            slot.call = t.setter_entry_;
            slot.sink = slot.call != 0 ? setter.Target : setter;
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
        slot.direct = slot.call != 0 && !slot.snapping;
        return LaneMode.Fast;
    }

    private struct Slot
    {
        /// <summary>
        /// The element whose <see cref="property"/> is written, the general setter's target to call
        /// <see cref="call"/> with, or the general setter itself when <see cref="call"/> is 0.
        /// </summary>
        public object? sink;
        public nint call;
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

        /// <summary>A general setter called through <see cref="call"/> with an unrounded value: the common case, checked first.</summary>
        public bool direct;
    }
}

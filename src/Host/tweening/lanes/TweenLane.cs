namespace Moonhost.Host.Tweening;

/// <summary>
/// The registered tweens of one value kind in registration order, held in arrays so that an update pass
/// walks contiguous memory. The tween objects stay the authority for everything but the position, which
/// lives here while the tween is registered; a slot caches what the step inside a loop needs, and every
/// call that may change that marks the slot stale (<see cref="Tween.MarkStale"/>).
/// </summary>
/// <remarks>
/// While a pass sweeps, the arrays are never reallocated or reordered: tweens registered meanwhile wait
/// in a pending list and join after the pass (so they first move in the next one, as registration order
/// wants), and removal only frees a slot; freed slots are compacted, keeping the order, before the next
/// pass or when a registration finds the arrays full.
/// </remarks>
internal abstract class TweenLane
{
    private const int InitialCapacity = 64;

    internal float[] positions_ = new float[InitialCapacity];
    internal LaneMode[] modes_ = new LaneMode[InitialCapacity];
    internal Tween?[] owners_ = new Tween?[InitialCapacity];
    internal int count_;
    private int freed_;
    private int sweep_depth_;
    private readonly List<Tween> pending_ = new();

    public void Add(Tween t)
    {
        if (sweep_depth_ > 0)
        {
            pending_.Add(t);
        }
        else
        {
            Append(t);
        }
    }

    /// <summary>Frees the tween's slot, handing its position back to the tween object.</summary>
    public void Remove(Tween t)
    {
        int slot = t.lane_index_;
        float position = positions_[slot];
        t.lane_ = null;
        t.lane_index_ = -1;
        t.position_ = position;
        owners_[slot] = null;
        modes_[slot] = LaneMode.Free;
        ClearSlot(slot);
        freed_++;
    }

    public void MarkStale(int slot) => modes_[slot] = LaneMode.Stale;

    /// <summary>Starts a pass: compacts (outside an enclosing pass) and defers registrations until <see cref="EndPass"/>.</summary>
    public void BeginPass()
    {
        if (sweep_depth_ == 0 && freed_ > 0)
        {
            Compact();
        }
        sweep_depth_++;
    }

    /// <summary>Ends a pass; the last one to end lets the tweens registered meanwhile join, unless they were removed already.</summary>
    public void EndPass()
    {
        if (--sweep_depth_ > 0)
        {
            return;
        }
        for (int i = 0; i < pending_.Count; i++)
        {
            Tween t = pending_[i];
            if (t.active_id_ >= 0)
            {
                Append(t);
            }
        }
        pending_.Clear();
    }

    /// <summary>Advances every slot by <paramref name="delta"/> seconds for a pass of <paramref name="type"/>.</summary>
    public abstract void Sweep(TweenManager manager, UpdateType type, float delta);

    /// <summary>Drops what the slot references, so that a removed tween's target and setter can be collected.</summary>
    protected abstract void ClearSlot(int slot);

    protected abstract void MoveSlot(int from, int to);

    protected abstract void Resize(int capacity);

    private void Append(Tween t)
    {
        if (count_ == owners_.Length)
        {
            if (freed_ > 0)
            {
                Compact();
            }
            else
            {
                int capacity = owners_.Length * 2;
                Array.Resize(ref positions_, capacity);
                Array.Resize(ref modes_, capacity);
                Array.Resize(ref owners_, capacity);
                Resize(capacity);
            }
        }
        int slot = count_++;
        positions_[slot] = t.position_;
        modes_[slot] = LaneMode.Stale;
        owners_[slot] = t;
        t.lane_ = this;
        t.lane_index_ = slot;
    }

    private void Compact()
    {
        int to = 0;
        for (int from = 0; from < count_; from++)
        {
            Tween? t = owners_[from];
            if (t is null)
            {
                continue;
            }
            if (from != to)
            {
                owners_[to] = t;
                positions_[to] = positions_[from];
                modes_[to] = modes_[from];
                MoveSlot(from, to);
                t.lane_index_ = to;
            }
            to++;
        }
        for (int i = to; i < count_; i++)
        {
            owners_[i] = null;
            modes_[i] = LaneMode.Free;
            ClearSlot(i);
        }
        count_ = to;
        freed_ = 0;
    }
}

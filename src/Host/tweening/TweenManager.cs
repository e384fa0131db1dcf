using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host.Tweening;

/// <summary>
/// The scheduler: keeps every registered tween in one flat array in registration order, advances them
/// once per tick of the hidden ticking component and removes the finished ones after each pass. A pass
/// walks the tweens lane by lane, one lane per value type (<see cref="TweenLane"/>), each in
/// registration order.
/// </summary>
/// <remarks>
/// There is one manager per engine context, found through the context of the calling thread; a program
/// has one main thread with one context and therefore one manager. Removal only clears a slot; the array
/// is compacted lazily at the start of the next pass or registration, grows by doubling the tweener share
/// and never shrinks, so a pass allocates nothing unless tweens are killed.
/// </remarks>
public sealed partial class TweenManager
{
    [ThreadStatic]
    private static TweenManager? _sInstance;

    internal int MAX_TWEENERS = 50;
    internal int MAX_SEQUENCES = 10;
    internal int total_active_tween_;

    /// <summary>Tweens registered and not yet despawned (for diagnostics).</summary>
    public int ActiveCount => total_active_tween_;
    internal int total_active_tweener_;
    internal int total_active_sequence_;
    internal int normal_tween_count_;
    internal int late_tween_count_;
    internal int fixed_tween_count_;
    internal bool is_update_tweens_;
    internal int max_active_id_ = -1;
    internal int reorganize_active_id_ = -1;
    internal bool is_need_reorganize_;
    internal readonly List<Tween> kill_tweens_ = new();
    internal Tween?[] active_tweens_;

    // What a pass walks: every registered tween sits in the lane of its value type.
    private readonly TweenLane float_lane_ = new TweenLane<float, FloatOptions, FloatValue>();
    private readonly TweenLane vector2_lane_ = new TweenLane<Vector2, VectorOptions, Vector2Value>();
    private readonly TweenLane vector3_lane_ = new TweenLane<Vector3, VectorOptions, Vector3Value>();
    private readonly TweenLane[] lanes_;

    private readonly EngineContext? context_;

    private TweenManager(EngineContext? context)
    {
        context_ = context;
        active_tweens_ = new Tween?[MAX_TWEENERS + MAX_SEQUENCES];
        lanes_ = [float_lane_, vector2_lane_, vector3_lane_];
    }

    /// <summary>The manager of the calling thread's engine context (a new one for each new context).</summary>
    public static TweenManager Instance
    {
        get
        {
            EngineContext? context = EngineContext.CurrentOrNull;
            TweenManager? manager = _sInstance;
            if (manager is null || manager.context_ != context)
            {
                _sInstance = manager = new TweenManager(context);
            }
            return manager;
        }
    }

    /// <summary>True while an update pass runs; kills are deferred to the end of the pass meanwhile.</summary>
    public bool IsUpdateTweens() => is_update_tweens_;

    /// <summary>A playing float tween from the getter's value to <paramref name="endValue"/>.</summary>
    public TweenCore<float, float, FloatOptions> To(
        DOGetter<float> getter, DOSetter<float> setter, float endValue, float duration) =>
        General(To<float, FloatOptions>(getter, setter, endValue, duration));

    /// <summary>A playing 2-vector tween from the getter's value to <paramref name="endValue"/>.</summary>
    public TweenCore<Vector2, Vector2, VectorOptions> To(
        DOGetter<Vector2> getter, DOSetter<Vector2> setter, Vector2 endValue, float duration) =>
        General(To<Vector2, VectorOptions>(getter, setter, endValue, duration));

    /// <summary>A playing 3-vector tween from the getter's value to <paramref name="endValue"/>.</summary>
    public TweenCore<Vector3, Vector3, VectorOptions> To(
        DOGetter<Vector3> getter, DOSetter<Vector3> setter, Vector3 endValue, float duration) =>
        General(To<Vector3, VectorOptions>(getter, setter, endValue, duration));

    internal TweenCore<T, T, TOptions> To<T, TOptions>(DOGetter<T> getter, DOSetter<T> setter, T endValue, float duration)
        where TOptions : struct
    {
        CheckTweenComp();
        TweenCore<T, T, TOptions> t = GetTweener<T, T, TOptions>();
        t.Getter = getter;
        t.Setter = setter;
        t.end_value_ = endValue;
        t.duration_ = duration;
        t.tween_plugin_ = TweenPluginManager.GetDefaultPlugin<T, T, TOptions>();
        t.ease_type_ = Ease.Linear;
        t.loop_type_ = LoopType.Restart;
        t.is_auto_kill_ = true;
        t.is_playing_ = true;
        return t;
    }

    /// <summary>A tween whose setter is the caller's: the pass calls it without its delegate where it can (<see cref="SetterEntry"/>).</summary>
    private static TweenCore<T, T, TOptions> General<T, TOptions>(TweenCore<T, T, TOptions> t)
        where TOptions : struct
    {
        t.setter_entry_ = SetterEntry.Of(t.Setter);
        return t;
    }

    /// <summary>Tweens are never reused: every request builds and registers a new one.</summary>
    private TweenCore<T1, T2, TOptions> GetTweener<T1, T2, TOptions>()
        where TOptions : struct
    {
        var t = new TweenCore<T1, T2, TOptions>();
        AddActiveTween(t);
        LaneOf<T1>().Add(t);
        CheckIncreaseCapacities(TweenType.Tweener);
        return t;
    }

    private void AddActiveTween(Tween t)
    {
        if (is_need_reorganize_)
        {
            ReorganizeActiveTween();
        }
        t.manager_ = this;
        t.is_active_ = true;
        t.update_type_ = UpdateType.Normal;
        int slot = total_active_tween_;
        max_active_id_ = slot;
        t.active_id_ = slot;
        active_tweens_[slot] = t;
        CountOf(t.update_type_)++;
        total_active_tween_++;
        CountOf(t.tween_type_)++;
    }

    /// <summary>Keeps a free slot for the next registration by doubling the share of the kind just added.</summary>
    private void CheckIncreaseCapacities(TweenType kind)
    {
        if (total_active_tween_ < MAX_TWEENERS + MAX_SEQUENCES)
        {
            return;
        }
        if (kind == TweenType.Sequence)
        {
            MAX_SEQUENCES *= 2;
        }
        else
        {
            MAX_TWEENERS *= 2;
        }
        Array.Resize(ref active_tweens_, MAX_TWEENERS + MAX_SEQUENCES);
    }

    /// <summary>The lane of a value type; only float, 2-vector and 3-vector tweens are ever created.</summary>
    private TweenLane LaneOf<T>()
    {
        if (typeof(T) == typeof(float))
        {
            return float_lane_;
        }
        return typeof(T) == typeof(Vector2) ? vector2_lane_ : vector3_lane_;
    }

    private void DelActiveTween(Tween t)
    {
        t.lane_?.Remove(t);
        CountOf(t.update_type_)--;
        int slot = t.active_id_;
        active_tweens_[slot] = null;
        t.active_id_ = -1;
        is_need_reorganize_ = true;
        if (reorganize_active_id_ == -1 || reorganize_active_id_ > slot)
        {
            reorganize_active_id_ = slot;
        }
        CountOf(t.tween_type_)--;
        total_active_tween_--;
    }

    /// <summary>Moves the tweens after the lowest freed slot down over the gaps, keeping their order.</summary>
    private void ReorganizeActiveTween()
    {
        if (total_active_tween_ <= 0)
        {
            max_active_id_ = -1;
        }
        else
        {
            int free = reorganize_active_id_;
            for (int i = reorganize_active_id_ + 1; i <= max_active_id_; i++)
            {
                Tween? t = active_tweens_[i];
                if (t is null)
                {
                    continue;
                }
                t.active_id_ = free;
                active_tweens_[free] = t;
                active_tweens_[i] = null;
                free++;
            }
            max_active_id_ = free - 1;
        }
        reorganize_active_id_ = -1;
        is_need_reorganize_ = false;
    }

    private ref int CountOf(UpdateType type)
    {
        switch (type)
        {
            case UpdateType.Late:
                return ref late_tween_count_;
            case UpdateType.Fixed:
                return ref fixed_tween_count_;
            default:
                return ref normal_tween_count_;
        }
    }

    private ref int CountOf(TweenType kind)
    {
        if (kind == TweenType.Sequence)
        {
            return ref total_active_sequence_;
        }
        return ref total_active_tweener_;
    }
}

namespace Moonhost.Host.Tweening;

/// <summary>
/// Configures and controls a tween after creation. Every call tolerates a missing or killed tween by
/// doing nothing, and all but <see cref="Restart"/> and <see cref="Kill"/> return the tween for chaining.
/// Settings that change the shape of a tween (delay, loops, auto-kill, relative, from) are refused once an
/// update pass has processed it; callbacks, easing and options may change while it runs.
/// </summary>
public static class TweenSettingExtensions
{
    public static T? OnStart<T>(this T? t, TweenCallback? action) where T : Tween
    {
        if (Takes(t))
        {
            t!.onStart = action;
        }
        return t;
    }

    public static T? OnPlay<T>(this T? t, TweenCallback? action) where T : Tween
    {
        if (Takes(t))
        {
            t!.onPlay = action;
        }
        return t;
    }

    public static T? OnPause<T>(this T? t, TweenCallback? action) where T : Tween
    {
        if (Takes(t))
        {
            t!.onPause = action;
        }
        return t;
    }

    public static T? OnRewind<T>(this T? t, TweenCallback? action) where T : Tween
    {
        if (Takes(t))
        {
            t!.onRewind = action;
        }
        return t;
    }

    public static T? OnUpdate<T>(this T? t, TweenCallback? action) where T : Tween
    {
        if (Takes(t))
        {
            t!.onUpdate = action;
        }
        return t;
    }

    public static T? OnStepComplete<T>(this T? t, TweenCallback? action) where T : Tween
    {
        if (Takes(t))
        {
            t!.onStepComplete = action;
        }
        return t;
    }

    public static T? OnComplete<T>(this T? t, TweenCallback? action) where T : Tween
    {
        if (Takes(t))
        {
            t!.onComplete = action;
        }
        return t;
    }

    public static T? OnKill<T>(this T? t, TweenCallback? action) where T : Tween
    {
        if (Takes(t))
        {
            t!.onKill = action;
        }
        return t;
    }

    /// <summary>Changes the curve; takes effect with the next value applied, also while running.</summary>
    public static T? SetEase<T>(this T? t, Ease ease) where T : Tween
    {
        if (Takes(t))
        {
            t!.ease_type_ = ease;
        }
        return t;
    }

    /// <summary>Seconds to wait before the tween starts; a delay of 0 or less means none.</summary>
    public static T? SetDelay<T>(this T? t, float delay) where T : Tween
    {
        if (TakesStructural(t))
        {
            t!.delay_time_ = delay;
            t.is_complete_delay_ = delay <= 0f;
        }
        return t;
    }

    /// <summary>Number of loops: 0 means 1, −1 or less means endless.</summary>
    public static T? SetLoops<T>(this T? t, int loops) where T : Tween
    {
        if (TakesStructural(t))
        {
            t!.loops_ = ClampLoops(loops);
        }
        return t;
    }

    /// <summary>Number of loops (0 means 1, −1 or less endless) and how each loop starts.</summary>
    public static T? SetLoops<T>(this T? t, int loops, LoopType loopType) where T : Tween
    {
        if (TakesStructural(t))
        {
            t!.loops_ = ClampLoops(loops);
            t.loop_type_ = loopType;
        }
        return t;
    }

    public static T? SetAutoKill<T>(this T? t) where T : Tween => t.SetAutoKill(true);

    /// <summary>Whether the tween is killed when it completes (otherwise it stops and stays registered).</summary>
    public static T? SetAutoKill<T>(this T? t, bool isAutoKill) where T : Tween
    {
        if (TakesStructural(t))
        {
            t!.is_auto_kill_ = isAutoKill;
        }
        return t;
    }

    public static T? SetRelative<T>(this T? t) where T : Tween => t.SetRelative(true);

    /// <summary>Makes the end value an offset from the start value taken at startup; refused in from mode.</summary>
    public static T? SetRelative<T>(this T? t, bool isRelative) where T : Tween
    {
        if (TakesStructural(t) && !t!.is_from_)
        {
            t.is_relative_ = isRelative;
        }
        return t;
    }

    public static T? From<T>(this T? t) where T : Tweener => t.From(false);

    /// <summary>
    /// Plays from the end value (an offset from the current value when <paramref name="isRelative"/>)
    /// back to the current value; the target jumps to the from value at once.
    /// </summary>
    public static T? From<T>(this T? t, bool isRelative) where T : Tweener
    {
        if (TakesStructural(t))
        {
            t!.SetFrom(isRelative);
        }
        return t;
    }

    /// <summary>Rounds every value handed to the setter to a whole number (halves to even).</summary>
    public static TweenCore<float, float, FloatOptions>? SetOptions(
        this TweenCore<float, float, FloatOptions>? t, bool snapping)
    {
        if (Takes(t))
        {
            t!.plug_options_.snapping = snapping;
        }
        return t;
    }

    /// <summary>Rounds every component handed to the setter to a whole number; the axis constraint stays.</summary>
    public static TweenCore<T1, T2, VectorOptions>? SetOptions<T1, T2>(
        this TweenCore<T1, T2, VectorOptions>? t, bool snapping)
    {
        if (Takes(t))
        {
            t!.plug_options_.snapping_ = snapping;
        }
        return t;
    }

    /// <summary>Restricts the tween to one component and sets snapping.</summary>
    public static TweenCore<T1, T2, VectorOptions>? SetOptions<T1, T2>(
        this TweenCore<T1, T2, VectorOptions>? t, AxisConstraint axisConstraint, bool snapping)
    {
        if (Takes(t))
        {
            t!.plug_options_.snapping_ = snapping;
            t.plug_options_.axis_constraint_ = axisConstraint;
        }
        return t;
    }

    public static T? Pause<T>(this T? t) where T : Tween
    {
        if (Takes(t))
        {
            TweenManager.Pause(t!);
        }
        return t;
    }

    public static T? Play<T>(this T? t) where T : Tween
    {
        if (Takes(t))
        {
            TweenManager.Play(t!);
        }
        return t;
    }

    /// <summary>Rewinds and plays again; a <paramref name="newDelayTime"/> of 0 or more replaces the delay.</summary>
    public static void Restart(this Tween? t, bool includeDelay = true, float newDelayTime = -1f)
    {
        if (Takes(t))
        {
            TweenManager.Restart(t!, includeDelay, newDelayTime);
        }
    }

    /// <summary>
    /// Kills the tween: at once (kill callback, then removal) outside an update pass; during a pass it is
    /// only deactivated, and the pass that next reaches its slot removes it and calls the kill callback.
    /// </summary>
    public static void Kill(this Tween? t)
    {
        if (!Takes(t))
        {
            return;
        }
        TweenManager manager = t!.manager_!;
        if (manager.IsUpdateTweens())
        {
            t.is_active_ = false;
        }
        else
        {
            manager.Despawn(t);
        }
    }

    private static int ClampLoops(int loops) => loops == 0 ? 1 : Math.Max(loops, -1);

    /// <summary>
    /// True when the tween takes a call (it is active). The call may change what its next step does, so the
    /// copy the update pass keeps of the tween is dropped (<see cref="Tween.MarkStale"/>).
    /// </summary>
    private static bool Takes(Tween? t)
    {
        if (t is not { is_active_: true })
        {
            return false;
        }
        t.MarkStale();
        return true;
    }

    /// <summary>True when the tween takes a structural setting: active and not yet processed by a pass.</summary>
    private static bool TakesStructural(Tween? t) => t is { is_creat_locked_: false } && Takes(t);
}

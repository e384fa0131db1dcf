/*
 * Keeps pending calls in one list, each with an absolute due time on the context's clock.
 * Scheduling by name resolves the method to a delegate first, so both ways of scheduling end in
 * the same entry. RunDue walks a snapshot, so actions may schedule or cancel while it runs.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Moonhost.Engine;

/// <summary>
/// Delayed and repeating calls of one context, due in scaled time. They keep running while their owner is
/// inactive or disabled and die with it.
/// </summary>
internal sealed class DelayedCalls
{
    private sealed class Call
    {
        public required Behaviour Owner;
        public required Action Action;
        public string? Method;
        public double Due;
        /// <summary>
        /// Zero or less means the call runs once.
        /// </summary>
        public float Rate;
        /// <summary>
        /// Set together with removal from the list, because a snapshot being run may still hold the
        /// call.
        /// </summary>
        public bool Cancelled;
    }

    // Process-wide: method lookup depends only on the type and name.
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    private readonly SnapshotList<Call> calls = new();
    private readonly FrameClock clock;

    public DelayedCalls(FrameClock clock) => this.clock = clock;

    public void Schedule(Behaviour owner, string method, float delay, float rate)
    {
        ArgumentNullException.ThrowIfNull(method);
        owner.ThrowIfDead();
        // A failed lookup is remembered as null too, so a wrong name is searched for once per type
        // but logged on each attempt.
        var info = methods.GetOrAdd((owner.GetType(), method), static key => FindMethod(key.Item1, key.Item2));
        if (info is null)
        {
            Log.Error($"Cannot invoke '{method}' on {owner.GetType().Name} '{owner.Name}': the type has no method of that name without parameters.", owner);
            return;
        }
        var action = (Action)Delegate.CreateDelegate(typeof(Action), owner, info);
        Add(owner, action, method, delay, rate);
    }

    public void Schedule(Behaviour owner, Action action, float delay, float rate) => Add(owner, action, null, delay, rate);

    private void Add(Behaviour owner, Action action, string? method, float delay, float rate) =>
        calls.Add(new Call { Owner = owner, Action = action, Method = method, Due = clock.ScaledTime + Math.Max(0f, delay), Rate = rate });

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = RootedTypes.Components)]
    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Private methods of a base type are not returned when searching a derived type, so each
        // level is searched by itself, most derived first.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                binder: null, Type.EmptyTypes, modifiers: null);
            if (m is not null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }

    /// <summary>
    /// Calls scheduled from a delegate have no method name, so this leaves them pending; CancelAll
    /// removes them.
    /// </summary>
    public void Cancel(Behaviour owner, string method) =>
        RemoveWhere(owner, method, static (c, o, m) => c.Owner == o && c.Method == m);

    public void CancelAll(Behaviour owner) =>
        RemoveWhere(owner, null, static (c, o, _) => c.Owner == o);

    public bool IsPending(Behaviour owner, string? method)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls.ItemAt(i);
            if (!c.Cancelled && c.Owner == owner && (method is null || c.Method == method)) return true;
        }
        return false;
    }

    private void RemoveWhere(Behaviour owner, string? method, Func<Call, Behaviour, string?, bool> match)
    {
        // Runs backwards so that a removal does not shift the entries still to be visited.
        for (int i = calls.Count - 1; i >= 0; i--)
        {
            var c = calls.ItemAt(i);
            if (c.Cancelled || !match(c, owner, method)) continue;
            c.Cancelled = true;
            calls.Remove(c);
        }
    }

    /// <summary>Runs every call that is due; a repeating call runs at most once per frame.</summary>
    public void RunDue()
    {
        double now = clock.ScaledTime;
        foreach (var c in calls.Snapshot())
        {
            if (c.Cancelled || !FrameClock.Reached(now, c.Due)) continue;
            if (!c.Owner.IsAlive)
            {
                c.Cancelled = true;
                calls.Remove(c);
                continue;
            }
            // Steps from the old due time, not from now, so late frames do not shift the rhythm:
            // due 1 at rate 0.5, run at 2.2, becomes 1.5 and runs again next frame.
            if (c.Rate > 0f) c.Due += c.Rate;
            else
            {
                // Retired before the action runs, so an action that schedules itself again adds a
                // new entry that this removal cannot touch.
                c.Cancelled = true;
                calls.Remove(c);
            }
            // An exception is logged against the owner and the remaining calls still run; a
            // repeating call stays scheduled.
            try { c.Action(); }
            catch (Exception e) { Log.Exception(e, c.Owner); }
        }
    }
}

using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using Moonhost.Host;
using Moonhost.Host.AssetBundles;

namespace Moonhost.Player;

/// <summary>
/// Counters of the host's managers for the debug overlay. The managers keep them in non-public
/// fields, so each getter is compiled once, at start-up, from the field; a field that is not there
/// (renamed) shows as unknown rather than failing the overlay.
/// </summary>
internal static class HostCounters
{
    private static readonly Func<int>? PendingEventsGetter = Compile<GameEventMgr>(
        "_events_", static list => ((ICollection?)list)?.Count ?? 0, () => GameEventMgr.GetInstance());

    private static readonly Func<int>? ActiveTweensGetter = Compile<Moonhost.Host.Tweening.TweenManager>(
        "total_active_tween_", static value => (int)value!, () => Moonhost.Host.Tweening.TweenManager.Instance);

    private static readonly Func<int>? OpenBundlesGetter = CompileStatic(typeof(AssetBundleManager),
        "_sABDict", static map => ((IDictionary?)map)?.Values.Cast<object?>().Count(b => b is not null) ?? 0);

    public static int? PendingEvents => Read(PendingEventsGetter);

    public static int? ActiveTweens => Read(ActiveTweensGetter);

    public static int? OpenBundles => Read(OpenBundlesGetter);

    private static int? Read(Func<int>? getter) => getter?.Invoke();

    private static Func<int>? Compile<T>(string field, Func<object?, int> count, Func<T> instance)
    {
        var info = typeof(T).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        if (info is null)
            return null;
        var target = Expression.Parameter(typeof(T));
        var read = Expression.Lambda<Func<T, object?>>(Expression.Convert(Expression.Field(target, info), typeof(object)), target).Compile();
        return () => count(read(instance()));
    }

    private static Func<int>? CompileStatic(Type type, string field, Func<object?, int> count)
    {
        var info = type.GetField(field, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public);
        if (info is null)
            return null;
        var read = Expression.Lambda<Func<object?>>(Expression.Convert(Expression.Field(null, info), typeof(object))).Compile();
        return () => count(read());
    }
}

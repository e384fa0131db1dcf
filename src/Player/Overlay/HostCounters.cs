using Moonhost.Host;
using Moonhost.Host.AssetBundles;
using Moonhost.Host.Tweening;

namespace Moonhost.Player;

/// <summary>Counters of the host's managers for the debug overlay.</summary>
internal static class HostCounters
{
    public static int PendingEvents => GameEventMgr.GetInstance().PendingCount;

    public static int ActiveTweens => TweenManager.Instance.ActiveCount;

    public static int OpenBundles => AssetBundleManager.OpenBundleCount;
}

using Moonhost.Host.AssetBundles;
using Moonhost.Host.Events;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// The one queue through which host components report to the scripts. Producers append; the
/// scripts pull everything pending with <see cref="GetAllEvents"/>. Main thread only, so no lock.
/// </summary>
[CustomLuaClass]
public sealed partial class GameEventMgr
{
    private static GameEventMgr? _sEventMgr;

    private List<GameEvent>? _events_;

    /// <summary>Events raised since the scripts last drained the queue (for diagnostics).</summary>
    [DoNotToLua]
    public int PendingCount => _events_?.Count ?? 0;

    private GameEventMgr() => InstallLoadCompleteHook();

    /// <summary>From now on every finished asynchronous load is reported as <see cref="ET_Resource"/>; replaces any earlier hook.</summary>
    internal void InstallLoadCompleteHook() =>
        AssetBundleManager.OnAssetLoadOk = (operation, asset) => GenerateEvent(ET_Resource, null, [operation, asset]);

    /// <summary>The single manager, created on first use and kept for the life of the process.</summary>
    public static GameEventMgr GetInstance() => _sEventMgr ??= new GameEventMgr();

    /// <summary>Builds an event (applying the tag rule) and queues it. Not for scripts: they cannot raise host events.</summary>
    [DoNotToLua]
    public void GenerateEvent(int eventType, object? tag, object?[]? parameters)
    {
        _AddEvent(new GameEvent(eventType, tag, parameters));
    }

    [DoNotToLua]
    public void _AddEvent(GameEvent gameEvent)
    {
        (_events_ ??= []).Add(gameEvent);
    }

    /// <summary>Every pending event, oldest first; the queue is emptied but keeps its storage. Scripts get the table form.</summary>
    [DoNotToLua]
    public GameEvent[] GetAllEvents()
    {
        if (_events_ is null || _events_.Count == 0)
            return [];
        var drained = _events_.ToArray();
        _events_.Clear();
        return drained;
    }
}

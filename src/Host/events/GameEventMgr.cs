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

    // Events the scripts have drained, for later reports: a game raises events every few frames, which must
    // not allocate. Bounded, so a burst of events leaves the rest to the collector.
    private const int MaxSpareEvents = 64;
    private readonly Stack<GameEvent> _spareEvents = new();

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
        if (_spareEvents.TryPop(out var gameEvent))
            gameEvent.Set(eventType, tag, parameters);
        else
            gameEvent = new GameEvent(eventType, tag, parameters) { Reusable = true };
        _AddEvent(gameEvent);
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

    /// <summary>
    /// The scripts' drain: <paramref name="read"/> sees every pending event, oldest first, and must not keep
    /// them; then the queue is emptied and the events this manager built wait to be used again.
    /// </summary>
    internal void DrainForScripts<TState>(TState state, Action<TState, ReadOnlySpan<GameEvent>> read)
    {
        if (_events_ is null || _events_.Count == 0)
        {
            read(state, []);
            return;
        }
        try
        {
            read(state, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_events_));
        }
        finally
        {
            foreach (var gameEvent in _events_)
            {
                if (!gameEvent.Reusable || _spareEvents.Count >= MaxSpareEvents)
                    continue;
                gameEvent.Empty();
                _spareEvents.Push(gameEvent);
            }
            _events_.Clear();
        }
    }
}

namespace Moonhost.Host.Events;

/// <summary>
/// The one queue through which host components report to the scripts. Producers append; the
/// scripts pull everything pending with <see cref="GetAllEvents"/>. Main thread only, so no lock.
/// </summary>
public sealed partial class GameEventMgr
{
    private static GameEventMgr? _sEventMgr;

    private List<GameEvent>? _events_;

    private GameEventMgr() { }

    /// <summary>The single manager, created on first use and kept for the life of the process.</summary>
    public static GameEventMgr GetInstance() => _sEventMgr ??= new GameEventMgr();

    /// <summary>Builds an event (applying the tag rule) and queues it.</summary>
    public void GenerateEvent(int eventType, object? tag, object?[]? parameters)
    {
        _AddEvent(new GameEvent(eventType, tag, parameters));
    }

    public void _AddEvent(GameEvent gameEvent)
    {
        (_events_ ??= []).Add(gameEvent);
    }

    /// <summary>Every pending event, oldest first; the queue is emptied but keeps its storage.</summary>
    public GameEvent[] GetAllEvents()
    {
        if (_events_ is null || _events_.Count == 0)
            return [];
        var drained = _events_.ToArray();
        _events_.Clear();
        return drained;
    }
}

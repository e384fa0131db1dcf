using Moonhost.Engine;

namespace Moonhost.Host.Events;

/// <summary>Lets other components report a named custom event through one listener slot.</summary>
public sealed class CustomEventTrigger : Behaviour
{
    public delegate void EventListener(string eventName);

    public EventListener? event_listerner_;

    /// <summary>Replaces the listener.</summary>
    public void AddListener(EventListener? ls) => event_listerner_ = ls;

    public void ClearListener() => event_listerner_ = null;

    public void TriggerEvent(string event_name) => event_listerner_?.Invoke(event_name);
}

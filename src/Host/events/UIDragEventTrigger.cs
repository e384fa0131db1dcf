/*
 * Passes the begin, move and end of a drag to one callback slot each, and does nothing for an
 * empty slot. GameEventMgr fills the slots when a drag event is registered and sets them to null
 * when it is undone.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host.Events;

/// <summary>Turns drags on its object into calls of its three callback slots, with delta and position.</summary>
public sealed class UIDragEventTrigger : Behaviour, IBeginDragReceiver, IDragReceiver, IEndDragReceiver
{
    public delegate void DragEventTriggerFunc(Vector2 delta, Vector2 position);

    public DragEventTriggerFunc? OnDragFunc;
    public DragEventTriggerFunc? OnBeginDragFunc;
    public DragEventTriggerFunc? OnEndDragFunc;

    /// <summary>
    /// Assignment replaces the slot's content, including a handler that RegisterUIEvent put there;
    /// null silences it.
    /// </summary>
    public void SetDragFunc(DragEventTriggerFunc? func) => OnDragFunc = func;
    public void SetBeginDragFunc(DragEventTriggerFunc? func) => OnBeginDragFunc = func;
    public void SetEndDragFunc(DragEventTriggerFunc? func) => OnEndDragFunc = func;

    public void OnBeginDrag(PointerEvent eventData) => OnBeginDragFunc?.Invoke(eventData.Delta, eventData.Position);

    public void OnDrag(PointerEvent eventData) => OnDragFunc?.Invoke(eventData.Delta, eventData.Position);

    public void OnEndDrag(PointerEvent eventData) => OnEndDragFunc?.Invoke(eventData.Delta, eventData.Position);
}

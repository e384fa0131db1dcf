/*
 * Pairs a receiver interface with the delegate that invokes it, so generic dispatch code can
 * deliver an event without naming the method behind it. The kinds are shared static instances, and
 * the event system passes one along with the target object and the event data. All state of a
 * delivery travels in that data, because the delegates here capture nothing.
 */
namespace Moonhost.Engine;

/// <summary>One kind of UI event: the receiver interface and how to call it.</summary>
public sealed class UIEventKind<TReceiver, TData>
    where TReceiver : class
{
    public UIEventKind(string name, Action<TReceiver, TData> call)
    {
        Name = name;
        Call = call;
    }

    public string Name { get; }

    /// <summary>
    /// Takes the receiver first and the data second; the first type argument also fixes which
    /// interface a component must implement.
    /// </summary>
    public Action<TReceiver, TData> Call { get; }

    public override string ToString() => Name;
}

/// <summary>The pointer event kinds, for <see cref="UIEvents.Execute"/> and friends.</summary>
public static class PointerEvents
{
    public static readonly UIEventKind<IPointerDownReceiver, PointerEvent> Down = new("PointerDown", static (r, e) => r.OnPointerDown(e));
    public static readonly UIEventKind<IPointerUpReceiver, PointerEvent> Up = new("PointerUp", static (r, e) => r.OnPointerUp(e));
    public static readonly UIEventKind<IPointerClickReceiver, PointerEvent> Click = new("PointerClick", static (r, e) => r.OnPointerClick(e));
    public static readonly UIEventKind<IPointerEnterReceiver, PointerEvent> Enter = new("PointerEnter", static (r, e) => r.OnPointerEnter(e));
    public static readonly UIEventKind<IPointerExitReceiver, PointerEvent> Exit = new("PointerExit", static (r, e) => r.OnPointerExit(e));
    public static readonly UIEventKind<IPotentialDragReceiver, PointerEvent> PotentialDrag = new("PotentialDrag", static (r, e) => r.OnPotentialDrag(e));
    /// <summary>
    /// Sent to the drag target, which is looked up by IDragReceiver, so implementing only this
    /// interface does not make an object draggable.
    /// </summary>
    public static readonly UIEventKind<IBeginDragReceiver, PointerEvent> BeginDrag = new("BeginDrag", static (r, e) => r.OnBeginDrag(e));
    public static readonly UIEventKind<IDragReceiver, PointerEvent> Drag = new("Drag", static (r, e) => r.OnDrag(e));
    public static readonly UIEventKind<IEndDragReceiver, PointerEvent> EndDrag = new("EndDrag", static (r, e) => r.OnEndDrag(e));
    public static readonly UIEventKind<IScrollReceiver, PointerEvent> Scroll = new("Scroll", static (r, e) => r.OnScroll(e));
}

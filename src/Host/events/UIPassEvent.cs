using Moonhost.Engine;

namespace Moonhost.Host.Events;

/// <summary>
/// Lets pointer events that hit an overlay reach the button underneath: each event is sent again to
/// the nearest object, from the second element under the pointer upward, that has an enabled button.
/// </summary>
public sealed class UIPassEvent : Behaviour,
    IPointerDownReceiver, IPointerUpReceiver, IPointerEnterReceiver, IPointerExitReceiver, IPointerClickReceiver
{
    /// <summary>Set while a forward runs, so that a forward reaching this overlay again stops there.</summary>
    public bool is_pass_;

    private readonly List<UIRaycastHit> _hits = new();

    public void OnPointerDown(PointerEvent eventData) => Pass(eventData, PointerEvents.Down);

    public void OnPointerUp(PointerEvent eventData) => Pass(eventData, PointerEvents.Up);

    public void OnPointerEnter(PointerEvent eventData) => Pass(eventData, PointerEvents.Enter);

    public void OnPointerExit(PointerEvent eventData) => Pass(eventData, PointerEvents.Exit);

    public void OnPointerClick(PointerEvent eventData) => Pass(eventData, PointerEvents.Click);

    private void Pass<TReceiver>(PointerEvent eventData, UIEventKind<TReceiver, PointerEvent> kind) where TReceiver : class
    {
        if (is_pass_ || UIEventSystem.Current is not { } events)
            return;
        is_pass_ = true;
        try
        {
            _hits.Clear();
            events.RaycastAll(eventData.Position, _hits);
            if (_hits.Count >= 2 && ButtonAtOrAbove(_hits[1].Object) is { } target)
                UIEvents.Execute(target, eventData, kind);
        }
        finally
        {
            is_pass_ = false;
            _hits.Clear();
        }
    }

    private static SceneObject? ButtonAtOrAbove(SceneObject start)
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Button>() is { Enabled: true })
                return t.SceneObject;
        }
        return null;
    }
}

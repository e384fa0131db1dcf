using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>Two callback slots on a control: one for clicks on it, one for each drag over it; each gets the control's object.</summary>
public sealed class UIEventListener : Behaviour, IPointerClickReceiver, IDragReceiver
{
    public delegate void VoidDelegate(SceneObject go);

    public VoidDelegate? onClick;
    public VoidDelegate? onDrag;

    public void OnPointerClick(PointerEvent e) => onClick?.Invoke(SceneObject);

    public void OnDrag(PointerEvent e) => onDrag?.Invoke(SceneObject);

    public void ClearAll()
    {
        onClick = null;
        onDrag = null;
    }
}

namespace Moonhost.Engine;

// Components implement these to receive UI events. A pointer event goes to the nearest object, from
// the one hit upward, that has a receiver of its kind; there every active, enabled receiver runs in
// component order. Up is always delivered to the object that got down; end-drag to the object that
// got begin-drag.

public interface IPointerDownReceiver
{
    void OnPointerDown(PointerEvent e);
}

public interface IPointerUpReceiver
{
    void OnPointerUp(PointerEvent e);
}

public interface IPointerClickReceiver
{
    void OnPointerClick(PointerEvent e);
}

public interface IPointerEnterReceiver
{
    void OnPointerEnter(PointerEvent e);
}

public interface IPointerExitReceiver
{
    void OnPointerExit(PointerEvent e);
}

/// <summary>Told at press time that a drag may follow (a coasting scroll view stops here).</summary>
public interface IPotentialDragReceiver
{
    void OnPotentialDrag(PointerEvent e);
}

public interface IBeginDragReceiver
{
    void OnBeginDrag(PointerEvent e);
}

/// <summary>The drag receiver of a press; only objects with one become drag targets.</summary>
public interface IDragReceiver
{
    void OnDrag(PointerEvent e);
}

public interface IEndDragReceiver
{
    void OnEndDrag(PointerEvent e);
}

public interface IScrollReceiver
{
    void OnScroll(PointerEvent e);
}

/// <summary>Keyboard focus arrived (through a press or <see cref="UIEventSystem.SetSelected"/>).</summary>
public interface ISelectReceiver
{
    void OnSelect();
}

public interface IDeselectReceiver
{
    void OnDeselect();
}

/// <summary>Called each frame on the selected object with that frame's input (text fields read keys here).</summary>
public interface ISelectedUpdateReceiver
{
    void OnSelectedUpdate(InputState input);
}

/// <summary>The submit key (Enter) was pressed while the object was selected.</summary>
public interface ISubmitReceiver
{
    void OnSubmit();
}

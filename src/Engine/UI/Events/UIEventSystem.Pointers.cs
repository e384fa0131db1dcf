/*
 * Turns one pointer's sampled position and button level into hover, press, drag, click and scroll
 * events. ProcessPointer raycasts first, then updates hover, then presses, drags and releases,
 * since the later steps read the hit and flags left by the earlier ones. What must last between
 * samples lives in the PointerEvent, while _hits and _chain are scratch lists refilled on use.
 */
using System.Numerics;

namespace Moonhost.Engine;

public sealed partial class UIEventSystem
{
    private void ProcessPointer(PointerEvent data, Vector2 position, bool down, Vector2 scroll, bool raycast)
    {
        // A finger that touches down anew has no movement yet, wherever it last lifted.
        data.Delta = data.HasPosition && (data.IsMouse || data.IsPressed) ? position - data.Position : Vector2.Zero;
        data.HasPosition = true;
        data.Position = position;
        data.ScrollDelta = scroll;
        RaycastPointer(data, raycast);

        // Edges come from comparing the level with the stored flag, so a held button gives
        // neither; both are taken before Press sets that flag.
        bool pressed = down && !data.IsPressed;
        bool released = !down && data.IsPressed;
        // The mouse hovers at all times; a finger is only over things while it touches.
        if (data.IsMouse || down)
            UpdateHover(data, data.CurrentObject);
        if (pressed)
            Press(data);
        // Also runs on the releasing sample, so the last movement reaches the drag target before
        // its end-drag.
        if (data.IsPressed)
            Drag(data);
        if (released)
            Release(data);
        // A lifted finger leaves everything only after Release, so up and click arrive before the
        // exits.
        if (!data.IsMouse && !down)
            UpdateHover(data, null);
        if (data.IsMouse && scroll != Vector2.Zero)
            UIEvents.ExecuteUpward(data.CurrentObject, data, PointerEvents.Scroll);
    }

    private void RaycastPointer(PointerEvent data, bool raycast)
    {
        _hits.Clear();
        if (raycast)
            RaycastAll(data.Position, _hits);
        data.CurrentRaycast = _hits.Count > 0 ? _hits[0] : null;
        data.EventCamera = _hits.Count > 0 ? _hits[0].EventCamera : null;
    }

    private void Press(PointerEvent data)
    {
        data.IsPressed = true;
        data.IsDragging = false;
        data.EligibleForClick = true;
        data.PressPosition = data.Position;
        data.PressRaycast = data.CurrentRaycast;
        data.PressCamera = data.EventCamera;
        var hit = data.CurrentObject;

        // A press elsewhere takes the keyboard focus away; a selectable that is pressed takes it itself.
        if (!ReferenceEquals(UIEvents.FindReceiver<ISelectReceiver>(hit), Selected))
            SetSelected(null);

        // An object that takes only clicks still becomes the press target when nothing handles
        // down.
        var target = UIEvents.ExecuteUpward(hit, data, PointerEvents.Down) ?? UIEvents.FindReceiver<IPointerClickReceiver>(hit);
        float now = _clock();
        // Compared with the previous press, not the first: with an interval of 0.3, presses at
        // 1.0, 1.2 and 1.4 on one target count 1, 2, 3.
        bool repeat = target is not null && ReferenceEquals(target, data.LastPressTarget) && now - data.PressTime < ClickInterval;
        data.ClickCount = repeat ? data.ClickCount + 1 : 1;
        data.PressTime = now;
        data.LastPressTarget = target;
        data.PressTarget = target;

        // Searched separately from the press target, so a pressed button can sit inside a dragged
        // scroll view.
        data.DragTarget = UIEvents.FindReceiver<IDragReceiver>(hit);
        UIEvents.Execute(data.DragTarget, data, PointerEvents.PotentialDrag);
    }

    private void Drag(PointerEvent data)
    {
        if (data.DragTarget is null || data.Delta == Vector2.Zero)
            return;
        // Measured from the press position, so slow movement adds up: with a threshold of 10, an
        // offset of (6, 8) starts the drag.
        if (!data.IsDragging && (data.Position - data.PressPosition).LengthSquared() >= DragThreshold * DragThreshold)
        {
            UIEvents.Execute(data.DragTarget, data, PointerEvents.BeginDrag);
            data.IsDragging = true;
            if (data.PressTarget is not null && !ReferenceEquals(data.PressTarget, data.DragTarget))
            {
                // The press target gets its up now, and clearing it keeps Release from sending a
                // second up or a click.
                UIEvents.Execute(data.PressTarget, data, PointerEvents.Up);
                data.EligibleForClick = false;
                data.PressTarget = null;
            }
        }
        if (data.IsDragging)
            UIEvents.Execute(data.DragTarget, data, PointerEvents.Drag);
    }

    private void Release(PointerEvent data)
    {
        // Resolved before the up handlers run; the click needs this to be the press target itself.
        var clickReceiver = UIEvents.FindReceiver<IPointerClickReceiver>(data.CurrentObject);
        var pressTarget = data.PressTarget;
        if (pressTarget is not null)
        {
            UIEvents.Execute(pressTarget, data, PointerEvents.Up);
            if (data.EligibleForClick && ReferenceEquals(clickReceiver, pressTarget))
                UIEvents.Execute(pressTarget, data, PointerEvents.Click);
        }
        if (data.IsDragging)
            UIEvents.Execute(data.DragTarget, data, PointerEvents.EndDrag);
        // Cleared after the handlers so they can still read the press; LastPressTarget and
        // PressTime stay for counting repeats.
        data.IsPressed = false;
        data.IsDragging = false;
        data.EligibleForClick = false;
        data.PressTarget = null;
        data.DragTarget = null;
        data.PressRaycast = null;
    }

    // Exits go to every hovered object that is not an ancestor of the new one, innermost first; then
    // enters to the new object and its ancestors up to (not including) the common ancestor.
    private void UpdateHover(PointerEvent data, SceneObject? target)
    {
        if (ReferenceEquals(target, data.EnterTarget))
            return;
        _chain.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent)
            _chain.Add(t.SceneObject);

        var hovered = data.HoveredList;
        data.EnterTarget = target;
        for (int i = 0; i < hovered.Count; i++)
        {
            // Moving from A to B under the same panel exits A and enters B; the panel is in both
            // lists and hears nothing.
            if (!_chain.Contains(hovered[i]))
                UIEvents.Execute(hovered[i], data, PointerEvents.Exit);
        }
        for (int i = 0; i < _chain.Count; i++)
        {
            if (!hovered.Contains(_chain[i]))
                UIEvents.Execute(_chain[i], data, PointerEvents.Enter);
        }
        hovered.Clear();
        hovered.AddRange(_chain);
    }
}

using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Turns the frame's pointers into UI events: press, hover, drag, release, click, wheel, and the
/// keyboard focus (the selected object). Runs once per frame in <see cref="FramePhase.UiDispatch"/>.
/// Guarantees: up goes to the object that got down (even when the pointer left it); end-drag goes to
/// the object that got begin-drag; every enter is matched by an exit.
/// </summary>
public sealed partial class UIEventSystem
{
    /// <summary>Presses on the same target closer together than this (seconds, unscaled) count up the click count.</summary>
    public const float ClickInterval = 0.3f;

    private readonly InputState _input;
    private readonly Func<float> _clock;
    private readonly List<IUIRaycaster> _raycasters = new();
    private readonly PointerEvent _mouse = new(InputState.MousePointerId) { IsMouse = true };
    private readonly Dictionary<int, PointerEvent> _touches = new();
    private readonly List<UIRaycastHit> _hits = new();
    private readonly List<SceneObject> _chain = new();

    /// <param name="input">The frame's input.</param>
    /// <param name="clock">Unscaled seconds, for click counting.</param>
    public UIEventSystem(InputState input, Func<float> clock)
    {
        _input = input;
        _clock = clock;
    }

    public InputState Input => _input;

    /// <summary>Movement from the press position (pixels) before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>The object with keyboard focus, or null.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>Raycasters are asked in the order added; all hits of an earlier one count as above a later one's.</summary>
    public void AddRaycaster(IUIRaycaster raycaster) => _raycasters.Add(raycaster);

    public void RemoveRaycaster(IUIRaycaster raycaster) => _raycasters.Remove(raycaster);

    /// <summary>Every UI element under the screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UIRaycastHit> results)
    {
        for (int i = 0; i < _raycasters.Count; i++)
            _raycasters[i].RaycastAll(screenPoint, results);
    }

    /// <summary>True when any UI element lies under the screen point.</summary>
    public bool IsScreenPointOverUI(Vector2 screenPoint)
    {
        _hits.Clear();
        RaycastAll(screenPoint, _hits);
        return _hits.Count > 0;
    }

    /// <summary>True when the pointer was over a UI element at the last dispatch.</summary>
    public bool IsPointerOverUI(int pointerId) => GetPointer(pointerId)?.CurrentRaycast is not null;

    /// <summary>
    /// The state of a pointer: while real touches are reported, the finger of that id; otherwise
    /// the mouse for <see cref="InputState.MousePointerId"/>. Null for an unknown id.
    /// </summary>
    public PointerEvent? GetPointer(int pointerId)
    {
        if (_touches.TryGetValue(pointerId, out var touch) && (_input.HasRealTouches || pointerId != InputState.MousePointerId))
            return touch;
        return pointerId == InputState.MousePointerId ? _mouse : null;
    }

    /// <summary>Moves keyboard focus: the old object is told it lost it, then the new one that it got it.</summary>
    public void SetSelected(SceneObject? target)
    {
        if (ReferenceEquals(target, Selected))
            return;
        var old = Selected;
        Selected = target;
        if (old is not null)
            UIEvents.Execute(old, 0, SelectionEvents.Deselect);
        if (target is not null && ReferenceEquals(Selected, target))
            UIEvents.Execute(target, 0, SelectionEvents.Select);
    }

    /// <summary>One frame of dispatch: pointers, wheel, then the selected object's keyboard update.</summary>
    public void Dispatch()
    {
        DispatchPointers();
        UpdateSelected();
    }

    private void DispatchPointers()
    {
        if (_input.HasRealTouches)
        {
            if (_mouse.IsPressed || _mouse.Hovered.Count > 0)
                ProcessPointer(_mouse, _mouse.Position, down: false, Vector2.Zero, raycast: false);
            var touches = _input.Touches;
            for (int i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                if (!_touches.TryGetValue(t.FingerId, out var data))
                    _touches[t.FingerId] = data = new PointerEvent(t.FingerId);
                ProcessPointer(data, t.Position, t.Phase != TouchPhase.Ended, Vector2.Zero, raycast: true);
            }
        }
        else
        {
            ProcessPointer(_mouse, _input.MousePosition, _input.HasMouse && _input.IsMouseButtonDown(MouseButton.Left), _input.ScrollDelta, raycast: _input.HasMouse);
        }
    }

    private void UpdateSelected()
    {
        var selected = Selected;
        if (selected is null)
            return;
        if (!selected.IsAlive || !selected.ActiveInHierarchy)
        {
            SetSelected(null);
            return;
        }
        UIEvents.Execute(selected, _input, SelectionEvents.SelectedUpdate);
        if (ReferenceEquals(Selected, selected) && (_input.WasKeyPressed(KeyCode.Enter) || _input.WasKeyPressed(KeyCode.KeypadEnter)))
            UIEvents.Execute(selected, 0, SelectionEvents.Submit);
    }
}

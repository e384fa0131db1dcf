using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// The state of one pointer (the mouse or a finger), handed to every pointer handler. The event
/// system owns and reuses one instance per pointer id; a handler that keeps one past its call sees
/// it change. Widgets that forward a drag to another handler pass it on unchanged.
/// </summary>
public sealed class PointerEvent
{
    private readonly List<SceneObject> _hovered = new();

    public PointerEvent(int pointerId)
    {
        PointerId = pointerId;
    }

    public int PointerId { get; }

    /// <summary>True for the mouse, which hovers; false for fingers, which enter on press.</summary>
    public bool IsMouse { get; set; }

    /// <summary>Current position in screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame in pixels.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Position where the current (or last) press started.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Wheel movement of this frame (mouse only).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Presses in a row on the same target, each within the click interval of the one before.</summary>
    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float PressTime { get; set; }

    /// <summary>The camera that saw the press (null for overlay canvases).</summary>
    public Camera? PressCamera { get; set; }

    /// <summary>The camera of the canvas under the pointer now (null for overlay or nothing).</summary>
    public Camera? EventCamera { get; set; }

    /// <summary>The topmost UI element under the pointer this frame, or null.</summary>
    public UIRaycastHit? CurrentRaycast { get; set; }

    /// <summary>The object under the pointer this frame, or null.</summary>
    public SceneObject? CurrentObject => CurrentRaycast?.Object;

    /// <summary>The element hit when the press started, or null.</summary>
    public UIRaycastHit? PressRaycast { get; set; }

    /// <summary>The object that received pointer-down (or would receive the click); null when none or after cancellation.</summary>
    public SceneObject? PressTarget { get; set; }

    /// <summary>The object that receives the drag events of the current press, or null.</summary>
    public SceneObject? DragTarget { get; set; }

    /// <summary>The innermost object the pointer is over, as far as enter and exit have been told.</summary>
    public SceneObject? EnterTarget { get; set; }

    /// <summary>Every object that was told the pointer entered and not yet that it left, innermost first.</summary>
    public IReadOnlyList<SceneObject> Hovered => _hovered;

    internal List<SceneObject> HoveredList => _hovered;

    public bool IsPressed { get; set; }

    public bool IsDragging { get; set; }

    /// <summary>False once the press can no longer become a click (a drag started elsewhere).</summary>
    public bool EligibleForClick { get; set; }

    internal SceneObject? LastPressTarget { get; set; }

    internal bool HasPosition { get; set; }
}

/*
 * Drives pointer dispatch from text steps and records the handler calls it causes. Run turns a
 * step into injected input, polls it and dispatches; RectRaycaster answers what lies under the
 * pointer, and the log components created through Make append what they receive to one list, in
 * order. A test must register its targets with the raycaster itself, since Make only creates the
 * object. The context hosts the objects, but its own frames are not run here.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.UI.Events;

/// <summary>Hits objects by screen rectangles, the first listed on top: dispatch tested without graphics.</summary>
internal sealed class RectRaycaster : IUIRaycaster
{
    private readonly List<(SceneObject Object, Vector2 Min, Vector2 Max)> _targets = new();

    public void Add(SceneObject target, float x, float y, float width, float height) =>
        _targets.Add((target, new Vector2(x, y), new Vector2(x + width, y + height)));

    public void RaycastAll(Vector2 p, List<UIRaycastHit> results)
    {
        // Hits are added in the order of registration, so a child has to be registered before its
        // parent to lie on top of it. Points on the edges count as inside on all four sides.
        foreach (var (target, min, max) in _targets)
        {
            if (target.ActiveInHierarchy && p.X >= min.X && p.Y >= min.Y && p.X <= max.X && p.Y <= max.Y)
                results.Add(new UIRaycastHit(target, null, p));
        }
    }
}

/// <summary>Writes every event it receives as "object.Kind" into the shared log.</summary>
internal class PointerLog : Behaviour, IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver, IPointerEnterReceiver, IPointerExitReceiver
{
    /// <summary>
    /// Make replaces this list with the fixture's, which is what puts the events of several objects
    /// into one order.
    /// </summary>
    public List<string> Log = new();

    protected void Write(string kind) => Log.Add($"{SceneObject.Name}.{kind}");

    public void OnPointerDown(PointerEvent e) => Write("Down");

    public void OnPointerUp(PointerEvent e) => Write("Up");

    public void OnPointerClick(PointerEvent e) => Write($"Click{e.ClickCount}");

    public void OnPointerEnter(PointerEvent e) => Write("Enter");

    public void OnPointerExit(PointerEvent e) => Write("Exit");
}

internal sealed class DragLog : PointerLog, IPotentialDragReceiver, IBeginDragReceiver, IDragReceiver, IEndDragReceiver
{
    public void OnPotentialDrag(PointerEvent e) => Write("PotentialDrag");

    public void OnBeginDrag(PointerEvent e) => Write("BeginDrag");

    /// <summary>
    /// The delta is part of the entry so that a script can check the movement of that single step.
    /// </summary>
    public void OnDrag(PointerEvent e) => Write($"Drag({e.Delta.X},{e.Delta.Y})");

    public void OnEndDrag(PointerEvent e) => Write("EndDrag");
}

/// <summary>Only receives clicks (no down handler), to test press targets found by click.</summary>
internal sealed class ClickLog : Behaviour, IPointerClickReceiver
{
    public List<string> Log = new();

    public void OnPointerClick(PointerEvent e) => Log.Add($"{SceneObject.Name}.Click{e.ClickCount}");
}

/// <summary>A headless engine with an event system over rectangles, driven one frame per input step.</summary>
internal sealed class DispatchFixture
{
    public readonly EngineContext Context;
    public readonly InputState Input;
    public readonly UIEventSystem Events;
    public readonly RectRaycaster Raycaster = new();
    public readonly List<string> Log = new();
    /// <summary>
    /// Clock in seconds, read by the event system through the lambda at each call. It moves only on
    /// "wait" steps, so clicks without a wait between them happen at the same time.
    /// </summary>
    public float Now;

    public DispatchFixture()
    {
        Context = new EngineContext(new HeadlessBackend());
        Input = new InputState(new HeadlessInputDevice());
        Events = new UIEventSystem(Input, () => Now);
        Events.AddRaycaster(Raycaster);
    }

    public SceneObject Make<T>(string name, SceneObject? parent = null)
        where T : Component
    {
        var o = new SceneObject(name);
        if (parent is not null)
            o.Transform.SetParent(parent.Transform, false);
        var c = o.AddComponent<T>();
        // DragLog matches here too, as it derives from PointerLog.
        if (c is PointerLog r)
            r.Log = Log;
        if (c is ClickLog k)
            k.Log = Log;
        return o;
    }

    /// <summary>
    /// Runs one frame per step. Steps: "move x y", "down x y", "up", "wait s" (advances the click
    /// clock), "touch id x y" (finger down or moving), "lift id".
    /// </summary>
    public List<string> Run(params string[] steps)
    {
        foreach (var step in steps)
        {
            var w = step.Split(' ');
            switch (w[0])
            {
                case "move":
                    Input.Injector.MoveMouse(new Vector2(float.Parse(w[1]), float.Parse(w[2])));
                    break;
                case "down":
                    // Moves and presses in one frame, so the Enter and Down events come out of the
                    // same dispatch.
                    Input.Injector.MoveMouse(new Vector2(float.Parse(w[1]), float.Parse(w[2])));
                    Input.Injector.SetMouseButton(MouseButton.Left, true);
                    break;
                case "up":
                    Input.Injector.SetMouseButton(MouseButton.Left, false);
                    break;
                case "wait":
                    Now += float.Parse(w[1]);
                    // Skips the poll and dispatch below: waiting passes time without a frame.
                    continue;
                case "touch":
                    Input.Injector.SetTouch(int.Parse(w[1]), new Vector2(float.Parse(w[2]), float.Parse(w[3])));
                    break;
                case "lift":
                    Input.Injector.ReleaseTouch(int.Parse(w[1]));
                    break;
                default:
                    throw new ArgumentException(step);
            }
            Input.Poll();
            Events.Dispatch();
        }
        // The list is not cleared between runs, so a second Run returns the earlier entries as
        // well.
        return Log;
    }
}

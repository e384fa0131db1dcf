using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// The input of the current frame as the engine sees it: the device's report with the injected
/// input laid over it, and the edges (pressed, released, touch phases) against the previous frame.
/// The mouse is one pointer with the fixed id <see cref="MousePointerId"/>; while its left button
/// is held (and in the frame it is released) it also appears as touch 0, unless real touches are
/// reported, which then stand alone.
/// </summary>
public sealed partial class InputState
{
    /// <summary>Pointer id of the mouse; equal to the finger id the mouse has as a touch.</summary>
    public const int MousePointerId = 0;

    private IInputDevice _device;
    private readonly InputSnapshot _deviceReport = new();
    private InputSnapshot _current = new();
    private InputSnapshot _previous = new();
    private readonly List<Touch> _touches = new();

    public InputState(IInputDevice device)
    {
        _device = device;
    }

    public IInputDevice Device => _device;

    /// <summary>Synthetic input, applied at every poll.</summary>
    public InputInjector Injector { get; } = new();

    /// <summary>Number of polls so far.</summary>
    public int PollCount { get; private set; }

    private InputScript? _script;
    private int _scriptStart;

    /// <summary>Scripted input applied by frame before each poll, or none; its frame 0 is the first poll after it is set.</summary>
    public InputScript? Script
    {
        get => _script;
        set
        {
            _script = value;
            _script?.Restart();
            _scriptStart = PollCount;
        }
    }

    /// <summary>Whether an active object of a name exists, for a script's "wait-for" lines; in a context, its scene.</summary>
    public Func<string, bool> ObjectExists { get; set; } = static _ => false;

    /// <summary>The screen height in pixels, for a script's top-left coordinates; in a context, its window's.</summary>
    public Func<int> ScreenHeight { get; set; } = static () => 0;

    /// <summary>Reads the device and the injector; called once per frame in the input phase.</summary>
    public void Poll()
    {
        _script?.ApplyFrame(PollCount - _scriptStart, Injector, ObjectExists, ScreenHeight());
        (_previous, _current) = (_current, _previous);
        _deviceReport.ClearEvents();
        _device.Poll(_deviceReport);
        _current.ClearEvents();
        _current.CopyLevelsFrom(_deviceReport);
        _current.KeyPresses.AddRange(_deviceReport.KeyPresses);
        _current.Text.Append(_deviceReport.Text);
        _current.Scroll = _deviceReport.Scroll;
        Injector.ApplyTo(_current);
        BuildTouches();
        PollCount++;
    }

    public bool HasMouse => _current.HasMouse;

    public Vector2 MousePosition => _current.MousePosition;

    /// <summary>Mouse movement since the previous frame in pixels (zero when the mouse just appeared).</summary>
    public Vector2 MouseDelta => _current.HasMouse && _previous.HasMouse ? _current.MousePosition - _previous.MousePosition : Vector2.Zero;

    public Vector2 ScrollDelta => _current.Scroll;

    public bool IsMouseButtonDown(MouseButton button) => _current.IsMouseButtonDown(button);

    public bool WasMouseButtonPressed(MouseButton button) => _current.IsMouseButtonDown(button) && !_previous.IsMouseButtonDown(button);

    public bool WasMouseButtonReleased(MouseButton button) => !_current.IsMouseButtonDown(button) && _previous.IsMouseButtonDown(button);

    public bool IsKeyDown(KeyCode key) => _current.IsKeyDown(key);

    public bool WasKeyPressed(KeyCode key) => _current.IsKeyDown(key) && !_previous.IsKeyDown(key);

    public bool WasKeyReleased(KeyCode key) => !_current.IsKeyDown(key) && _previous.IsKeyDown(key);

    /// <summary>Key presses of this frame in order, auto-repeats included.</summary>
    public IReadOnlyList<KeyCode> KeyPresses => _current.KeyPresses;

    /// <summary>Committed text typed this frame.</summary>
    public string TypedText => _current.Text.Length == 0 ? "" : _current.Text.ToString();

    /// <summary>Input-method text being composed (not yet committed); "" when none.</summary>
    public string Composition => _current.Composition;

    public bool HasFocus => _current.Focused;

    /// <summary>True in the frame the application gained or lost focus.</summary>
    public bool FocusChanged => PollCount > 1 && _current.Focused != _previous.Focused;

    /// <summary>True when the device reports real touches this frame or did last frame.</summary>
    public bool HasRealTouches => _current.Touches.Count > 0 || _previous.Touches.Count > 0;

    /// <summary>Touches of this frame, ended ones included once, ordered by finger id.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    private void BuildTouches()
    {
        _touches.Clear();
        if (HasRealTouches)
        {
            foreach (var (id, position) in _current.Touches)
                _touches.Add(MakeTouch(id, position, Find(_previous.Touches, id)));
            foreach (var (id, position) in _previous.Touches)
            {
                if (Find(_current.Touches, id) is null)
                    _touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Ended));
            }
            _touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
            return;
        }
        bool down = _current.HasMouse && _current.IsMouseButtonDown(MouseButton.Left);
        bool wasDown = _previous.HasMouse && _previous.IsMouseButtonDown(MouseButton.Left);
        if (down)
            _touches.Add(MakeTouch(MousePointerId, _current.MousePosition, wasDown ? _previous.MousePosition : null));
        else if (wasDown)
            _touches.Add(new Touch(MousePointerId, _current.HasMouse ? _current.MousePosition : _previous.MousePosition, Vector2.Zero, TouchPhase.Ended));
    }

    private static Touch MakeTouch(int id, Vector2 position, Vector2? before)
    {
        if (before is not { } previous)
            return new Touch(id, position, Vector2.Zero, TouchPhase.Began);
        var delta = position - previous;
        return new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
    }

    private static Vector2? Find(List<(int FingerId, Vector2 Position)> touches, int id)
    {
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == id)
                return touches[i].Position;
        }
        return null;
    }
}
